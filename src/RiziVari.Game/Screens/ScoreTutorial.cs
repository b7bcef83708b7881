/*
 * Start runs Tutorial, which opens the tee lesson and keeps its text until the first shot begins.
 * The shot event sets ballPutt, and the routine polls it each frame.
 */
using System.Collections;
using RiziVari.Game.Golf.Play;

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
        // Takes the text away when the hole is left before a shot.
        TutorialText.SetTutorialText("");
    }

    public void OnBallPutt() => ballPutt = true;

    public IEnumerator Tutorial()
    {
        yield return TutorialText.OpenTeeLesson("ID_TUTORIAL_HELP_SCORE_2");
        while (!ballPutt) yield return null;
        TutorialText.SetTutorialText("");
    }
}
