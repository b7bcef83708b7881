using System.Numerics;

namespace RiziVari.Game.Golf.Decorations;

/// <summary>A turning obstacle or ornament whose angle is a function of the hole clock.</summary>
public sealed partial class Rotate : Behaviour
{
    public float speed = 1f;
    public float offset;
    public LoopType loopType;
    /// <summary>The angle profile over one cycle; empty is the straight line from 0 to 1.</summary>
    public FloatCurve? rotation;
    public float forwardAngle;
    public float range = 360f;
    public Vector3 axis = Vector3.UnitY;

    // Runs in the physics step too, so a turning obstacle stands where the hole clock says when the ball meets it.
    protected override void PhysicsStep() => Animate((float)TimeController.HoleTime);

    protected override void Frame() => Animate((float)TimeController.HoleTime);

    public float Phase(float t)
    {
        if (loopType == LoopType.Loop)
        {
            var p = (offset + t) * speed;
            return p - MathF.Floor(p);
        }
        var x = (2 * offset + t) * speed;
        var w = x - 2f * MathF.Floor(x / 2f);
        return 1f - MathF.Abs(w - 1f);
    }

    public float AngleAt(float t)
    {
        var p = Phase(t);
        var profile = rotation is null || rotation.Keys.Count == 0 ? p : rotation.Evaluate(p);
        return forwardAngle - range / 2f + profile * range;
    }

    public void Animate(float t)
    {
        var a = MathUtil.Normalize(axis);
        if (a == Vector3.Zero) a = Vector3.UnitY;
        Transform.LocalRotation = QuaternionUtil.AngleAxis(AngleAt(t), a);
    }
}
