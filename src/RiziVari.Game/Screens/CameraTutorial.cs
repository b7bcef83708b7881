using System.Collections;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Helpers;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Play;

namespace RiziVari.Game.Screens;

/// <summary>
/// The camera lesson of the second tutorial hole: the tee takes no taps until the player has double-tapped
/// twice to switch the view, shown by a hand hint.
/// </summary>
public sealed class CameraTutorial : Behaviour
{
    public SceneObject? helpingHand;
    public int doubleTap;

    private Action? tapped;

    protected override void Awake()
    {
        if (helpingHand.Exists()) helpingHand!.SetActive(false);
    }

    protected override void Start() => StartRoutine(Tutorial());

    protected override void OnEnable()
    {
        tapped ??= OnDoubleTap;
        TurnController.onDoubleTap += tapped;
    }

    protected override void OnDisable()
    {
        TurnController.onDoubleTap -= tapped;
        TutorialText.SetTutorialText("");
    }

    public void OnDoubleTap() => doubleTap++;

    public IEnumerator Tutorial()
    {
        StartPad.HelpingHandActivated = false;
        TutorialText.SetTutorialHeading("ID_TUTORIAL");
        TutorialText.SetTutorialText("");
        var tee = SceneObject.FindFirst<StartPad>();
        if (tee is not null)
        {
            tee.Enabled = false;
            // Off the tee layer, a tap on the tee finds no tee to place the ball on.
            tee.SceneObject.SetLayerRecursively(LayerManager.DefaultLayer);
        }
        yield return new WaitSeconds(1);
        if (helpingHand.Exists()) helpingHand!.SetActive(true);
        TutorialText.SetTutorialText("ID_TUTORIAL_HELP_CAMERA");
        while (doubleTap < 2) yield return null;
        if (helpingHand.Exists()) helpingHand!.SetActive(false);
        TutorialText.SetTutorialText("");
        if (tee.Exists())
        {
            tee!.Enabled = true;
            tee.SceneObject.SetLayerRecursively(LayerManager.StartPadLayer);
        }
        StartPad.HelpingHandActivated = false;
    }
}
