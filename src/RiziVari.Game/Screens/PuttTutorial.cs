/*
 * Tutorial runs as a routine from Start and polls two flags, which the TurnController events set
 * while the component is enabled. The flags are not reset, so an event that comes before its wait
 * still counts.
 */
using System.Collections;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Play;

namespace RiziVari.Game.Screens;

/// <summary>The putting lesson of the first tutorial hole: place the ball on the tee, then putt it.</summary>
public sealed class PuttTutorial : Behaviour
{
    public bool ballPlaced;
    public bool ballPutt;

    private Action<BallPhysics>? placed;
    private Action? putt;

    protected override void Start() => StartRoutine(Tutorial());

    protected override void OnEnable()
    {
        // Created once and kept, so OnDisable removes the same delegate that was added here.
        placed ??= OnBallPlaced;
        putt ??= OnBallPutt;
        TurnController.onBallPlaced += placed;
        TurnController.onShotBegin += putt;
    }

    protected override void OnDisable()
    {
        TurnController.onBallPlaced -= placed;
        TurnController.onShotBegin -= putt;
        // Clears the help text if the lesson is left halfway.
        TutorialText.SetTutorialText("");
    }

    public void OnBallPlaced(BallPhysics ball) => ballPlaced = true;

    public void OnBallPutt() => ballPutt = true;

    public IEnumerator Tutorial()
    {
        yield return TutorialText.OpenTeeLesson("ID_TUTORIAL_HELP_PLACE");
        while (!ballPlaced) yield return null;
        // The putt help waits for the placed ball.
        TutorialText.SetTutorialText("ID_TUTORIAL_HELP_PUTT");
        while (!ballPutt) yield return null;
        TutorialText.SetTutorialText("");
    }
}
