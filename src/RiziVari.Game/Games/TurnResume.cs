using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Recording;

namespace RiziVari.Game.Games;

/// <summary>
/// Taking up a turn left part-way at its last safe keyframe, in the shot record's calling order (history,
/// reset at the keyframe, re-enactment, then the turn's hole state). The ball waits still at the keyframe's
/// point while the hole is shown and the camera zooms; the keyframe is re-enacted only as the hole loop
/// starts, so whatever the ball does next (a putt rolling on, sinking) happens while the turn records it.
/// </summary>
public sealed class TurnResume
{
    private readonly Turn turn;
    private readonly BallPhysics ball;
    private readonly HoleKeyframe restart;

    private TurnResume(Turn turn, BallPhysics ball, HoleKeyframe restart)
    {
        this.turn = turn;
        this.ball = ball;
        this.restart = restart;
    }

    /// <summary>Places the ball for an interrupted turn and shows the turn's score state; none for a fresh turn.</summary>
    public static TurnResume? Prepare(Turn turn, BallPhysics? ball)
    {
        if (ball is null || turn.GetLastSafeSpawnKeyframe() is not { } restart) return null;
        // What the ball did after that keyframe (a roll the close cut short) is played again from it, so the
        // record keeps it once, as it happens now.
        var safeIndex = turn.GetLastSafeKeyframeIndex();
        turn.keyframes.RemoveRange(safeIndex + 1, turn.keyframes.Count - safeIndex - 1);
        ball.SetKeyframeHistory(turn.GetSafeKeyframeHistory());
        restart.InitialiseState(ball);
        // Shown during the zoom: the strokes taken, and the tokens already collected gone from the course.
        HoleStateManager.SetHoleState(turn.HoleState);
        return new TurnResume(turn, ball, restart);
    }

    /// <summary>Right before the hole loop starts: re-enacts the keyframe, then restores the saved state over what that re-enactment counted.</summary>
    public void Enact()
    {
        restart.SetState(ball);
        HoleStateManager.SetHoleState(turn.HoleState);
    }
}
