/*
 * Lends an element its own canvas sorting and raycaster while its tutorial step is active, and
 * takes them back afterwards. While enabled it listens to onTutorialChanged; each change goes
 * through UpdateTutorialMode, which calls SetupTutorialMode or CleanupTutorialMode. The first
 * saves the canvas settings that the second restores, and inTutorialMode keeps them from being
 * saved twice.
 */
namespace RiziVari.Game.Screens;

/// <summary>
/// A screen element the tutorial points at: while its step runs it is drawn on a layer of its own above
/// the darkening overlay, and stays touchable there.
/// </summary>
public sealed class TutorialUIElement : Behaviour
{
    public bool tutorialElementEnabled = true;
    public TutorialId tutorialId = TutorialId.None;
    public int sortOrder = 2;
    public SceneObject? tutorialOnlyElement;
    public bool createdCanvas;
    public bool defaultOverrideSorting;
    public int defaultSortingOrder;
    public bool inTutorialMode;
    public Canvas? tutorialCanvas;
    public UiRaycaster? tutorialRaycaster;

    private Action? follow;

    protected override void Awake() => CleanupTutorialMode();

    protected override void OnEnable()
    {
        follow ??= UpdateTutorialMode;
        TutorialFlowController.onTutorialChanged += follow;
        UpdateTutorialMode();
    }

    protected override void OnDisable()
    {
        if (follow is not null) TutorialFlowController.onTutorialChanged -= follow;
        CleanupTutorialMode();
    }

    /// <summary>
    /// An element marked Any is raised whatever step is active, even with tutorialElementEnabled
    /// false.
    /// </summary>
    public void UpdateTutorialMode()
    {
        if (tutorialElementEnabled && tutorialId == TutorialFlowController.activeTutorial) SetupTutorialMode();
        else if (tutorialId == TutorialId.Any) SetupTutorialMode();
        else if (inTutorialMode) CleanupTutorialMode();
    }

    public void SetupTutorialMode()
    {
        // Recording progress also raises onTutorialChanged, so this can be called again while the
        // element is already raised. With a canvas at order 0 and sortOrder 2, a second pass would
        // save 2 as the default, and cleanup would leave the canvas at 2.
        if (inTutorialMode) return;
        inTutorialMode = true;
        createdCanvas = false;
        tutorialCanvas = GetComponent<Canvas>();
        if (tutorialCanvas is not null)
        {
            defaultOverrideSorting = tutorialCanvas.OverrideSorting;
            defaultSortingOrder = tutorialCanvas.SortOrder;
        }
        else
        {
            tutorialCanvas = SceneObject.AddComponent<Canvas>();
            createdCanvas = true;
        }
        tutorialCanvas.OverrideSorting = true;
        tutorialCanvas.SortOrder = sortOrder;
        tutorialRaycaster = SceneObject.AddComponent<UiRaycaster>();
        if (tutorialOnlyElement.Exists()) tutorialOnlyElement!.SetActive(true);
    }

    public void CleanupTutorialMode()
    {
        if (tutorialOnlyElement.Exists()) tutorialOnlyElement!.SetActive(false);
        inTutorialMode = false;
        if (tutorialRaycaster.Exists()) SceneObject.DestroyImmediate(tutorialRaycaster!);
        tutorialRaycaster = null;
        if (tutorialCanvas.Exists())
        {
            // A canvas added by the setup is removed whole; one the element already had stays and
            // gets its saved sorting back.
            if (createdCanvas) SceneObject.DestroyImmediate(tutorialCanvas!);
            else
            {
                tutorialCanvas!.OverrideSorting = defaultOverrideSorting;
                tutorialCanvas.SortOrder = defaultSortingOrder;
            }
        }
        tutorialCanvas = null;
        defaultSortingOrder = 0;
        createdCanvas = false;
        defaultOverrideSorting = false;
    }
}
