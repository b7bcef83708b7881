/*
 * Plays a stroke: Putt picks the effect by speed, counts the stroke and records it, then Impulse
 * frees the ball to move and records the launch itself.
 */
using System.Numerics;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Recording;

namespace RiziVari.Game.Golf.Ball;

public sealed partial class BallPhysics
{
    public void Putt(Vector3 newVelocity) => Putt(Position, newVelocity);

    public void Putt(Vector3 startPoint, Vector3 newVelocity)
    {
        var p = new KeyframeVector3(startPoint);
        var v = new KeyframeVector3(newVelocity);
        var vv = v.GetVector3();
        GolfEffects.Spawn(vv.Length() > 15f ? strokeHard : strokeSoft, Position);
        Impact(p.GetVector3(), vv);
        // Counted before the Putt keyframe is recorded, so onAddKeyframe listeners already see the
        // new stroke count.
        HoleStateManager.AddStroke(1);
        Record(KeyframeType.Putt, p, v);
        Impulse(startPoint, newVelocity);
    }

    public void Impulse(Vector3 startPoint, Vector3 newVelocity)
    {
        var p = new KeyframeVector3(startPoint);
        var v = new KeyframeVector3(newVelocity);
        IsKinematic = false;
        IsVisible = true;
        Impact(p.GetVector3(), v.GetVector3());
        Record(KeyframeType.Impulse, p, v);
        onImpulse?.Invoke();
    }
}
