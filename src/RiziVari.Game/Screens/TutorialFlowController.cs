using RiziVari.Game.Core.Helpers;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Core.Singletons;
using RiziVari.Game.Golf.Play;

namespace RiziVari.Game.Screens;

/// <summary>
/// The first-run tutorial: a fixed sequence of steps, each recorded in the preferences once done, so the
/// flow resumes where it stopped after a restart. The sequence is in TutorialFlowController.Sequence.cs,
/// the tutorial holes in .Holes.cs, the menu steps in .Steps.cs and the skip in .Skip.cs.
/// </summary>
public sealed partial class TutorialFlowController : SingletonComponent<TutorialFlowController>
{
    public SceneObject? darken;
    public Menu? mainManu;
    public Menu? modeMenu;
    public Menu? worldMenu;
    public Menu? loadingMenu;
    public Menu? splashScreen;
    public Menu? tutorialHUD;
    public TurnController? turnController;
    public Popup? setupProfilePopup;
    public SceneObject? continueButton;

    private bool screensFound;
    public UniversalPopup? tutorialPopup;

    private bool tutorialContinue;
    private bool sequenceRunning;

    public static TutorialId activeTutorial = TutorialId.None;

    public static event Action? onTutorialChanged;

    static TutorialFlowController() => Engine.ResetHooks += () =>
    {
        activeTutorial = TutorialId.None;
        onTutorialChanged = null;
    };

    public static TutorialId ActiveTutorial
    {
        get => activeTutorial;
        set
        {
            if (activeTutorial == value) return;
            activeTutorial = value;
            OnTutorialChanged();
        }
    }

    /// <summary>The tutorial is finished (its preference exists); clearing it deletes the preference.</summary>
    public static bool TutorialComplete
    {
        get => Preferences.HasKey(PreferenceKeys.TUTORIAL_COMPLETE);
        set
        {
            if (value) Preferences.SetInt(PreferenceKeys.TUTORIAL_COMPLETE, 1);
            else Preferences.DeleteKey(PreferenceKeys.TUTORIAL_COMPLETE);
            Preferences.Save();
            OnTutorialChanged();
        }
    }

    /// <summary>The recorded steps, each after a "|".</summary>
    public static string TutorialProgress
    {
        get => Preferences.GetString(PreferenceKeys.TUTORIAL_PROGRESS, "");
        set
        {
            if (string.IsNullOrEmpty(value)) Preferences.DeleteKey(PreferenceKeys.TUTORIAL_PROGRESS);
            else Preferences.SetString(PreferenceKeys.TUTORIAL_PROGRESS, value);
            // Written at once: a step recorded must survive the app being closed right after it.
            Preferences.Save();
            OnTutorialChanged();
        }
    }

    public static void CompleteTutorial(TutorialId id)
    {
        if (HasCompletedTutorial(id)) return;
        TutorialProgress += "|" + id;
    }

    public static bool HasCompletedTutorial(TutorialId id) =>
        TutorialProgress.Split('|').Contains(id.ToString());

    public static void Clear()
    {
        TutorialComplete = false;
        TutorialProgress = "";
    }

    public static void OnTutorialChanged() => onTutorialChanged?.Invoke();

    /// <summary>The start-up flow's entry after login while the tutorial is not complete.</summary>
    public static void StartTutorial()
    {
        if (Instance is not { } c) return;
        c.StopAllRoutines();
        c.StartRoutine(c.RunTutorial());
    }

    /// <summary>Starts the notifications tutorial; the single-player controller calls it after a finished turn.</summary>
    public static void StartNotificationsTutorialStatic() => Instance?.StartRoutine(Instance.NotificationsTutorial());

    protected override void OnAwake()
    {
        if (!TutorialComplete) return;
        foreach (var id in Enum.GetValues<TutorialId>()) CompleteTutorial(id);
    }

    protected override void Start()
    {
        // A player past the tutorial needs none of its screens, so they stay unbuilt until first use.
        if (!TutorialComplete) FindScreens();
    }

    /// <summary>The screens made from their own templates, found once by type or name.</summary>
    private void FindScreens()
    {
        if (screensFound) return;
        screensFound = true;
        var menus = SceneObject.FindAll<Menu>(includeInactive: true);
        if (!modeMenu.Exists()) modeMenu = menus.OfType<GameModeMenu>().FirstOrDefault();
        if (!worldMenu.Exists()) worldMenu = menus.OfType<WorldSelectMenu>().FirstOrDefault();
        if (!tutorialHUD.Exists()) tutorialHUD = menus.FirstOrDefault(m => m.MenuName == TutorialHudName);
        if (!continueButton.Exists() && tutorialHUD.Exists())
            continueButton = tutorialHUD!.SceneObject.GetComponentsInChildren<Button>(includeInactive: true)
                .FirstOrDefault(b => b.SceneObject.Name == "ContinueButton")?.SceneObject;
        if (continueButton.Exists())
        {
            continueButton!.GetComponent<Button>()?.OnClick.AddListener(OnTutorialContinue);
            continueButton.SetActive(false);
        }
    }

    public const string TutorialHudName = "TutorialHUD";

    protected override void OnEnable()
    {
        if (darken.Exists()) darken!.SetActive(false);
        if (continueButton.Exists()) continueButton!.SetActive(false);
    }

    /// <summary>The continue button of a tutorial hole's closing message.</summary>
    public void OnTutorialContinue() => tutorialContinue = true;
}
