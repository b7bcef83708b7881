using System.Collections;

namespace RiziVari.Game.Screens;

/// <summary>The scoring lesson of the last tutorial hole: what the strokes and the pickups count for.</summary>
public sealed class ScoreTutorial : Behaviour
{
    public bool ballPutt;

    private Action? putt;

    protected override void Start() => StartRoutine(Tutorial());

    protected override void OnEnable()
    {
        putt ??= OnBallPutt;
        TurnController.onShotBegin += putt;
    }

    protected override void OnDisable()
    {
        TurnController.onShotBegin -= putt;
        TutorialText.SetTutorialText("");
    }

    public void OnBallPutt() => ballPutt = true;

    public IEnumerator Tutorial()
    {
        TutorialText.SetTutorialHeading("ID_TUTORIAL");
        TutorialText.SetTutorialText("");
        var tee = SceneObject.FindFirst<StartPad>();
        if (tee is not null) tee.Enabled = false;
        yield return new WaitSeconds(1);
        if (tee.Exists()) tee!.Enabled = true;
        TutorialText.SetTutorialText("ID_TUTORIAL_HELP_SCORE_2");
        while (!ballPutt) yield return null;
        TutorialText.SetTutorialText("");
    }
}
