/*
 * Handles the end of a hole, by sinking or by running out of strokes. The OnEnterHole overload
 * taking the cup's position shows the score, then passes the ball's own motion to the other, which
 * changes the ball's state and records it. OnStrokeLimitReached only shows a score and leaves the
 * ball alone.
 */
using System.Numerics;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Pickups;
using RiziVari.Game.Golf.Recording;

namespace RiziVari.Game.Golf.Ball;

public sealed partial class BallPhysics
{
    /// <summary>The cup took the ball: the sunk-score display, then the keyframe with the ball's own motion.</summary>
    public void OnEnterHole(Vector3 holePosition)
    {
        // Stays 0 when no score is shown, so no length from an earlier display remains.
        EnterHoleEffectLength = 0;
        var strokes = HoleStateManager.StrokeCount;
        if (SpecialBonusManager.BallSunkScoreExists(strokes))
        {
            var shown = SpecialBonusManager.GetBallSunkScore(strokes, true)?.Spawn(holePosition, RiziVariScorer.GetStrokeBaseScore(strokes, true));
            if (shown is not null) EnterHoleEffectLength = shown.Duration;
        }
        OnEnterHole(Position, Velocity);
    }

    public void OnEnterHole(Vector3 point, Vector3 velocity)
    {
        var p = new KeyframeVector3(point);
        var v = new KeyframeVector3(velocity);
        ballMagnet?.SetActive(false);
        powerStrikeEffect?.SetActive(false);
        // Set before recording, so onAddKeyframe listeners find the ball already in the hole.
        InHole = true;
        Impact(p.GetVector3(), v.GetVector3());
        Record(KeyframeType.EnterHole, p, v);
    }

    public void OnStrokeLimitReached()
    {
        var strokes = HoleStateManager.StrokeCount;
        if (!SpecialBonusManager.BallSunkScoreExists(strokes)) return;
        var shown = SpecialBonusManager.GetBallSunkScore(strokes, false)?.Spawn(Transform.Position, RiziVariScorer.GetStrokeBaseScore(strokes, false));
        if (shown is not null) EnterHoleEffectLength = shown.Duration;
    }
}
