/*
 * Keeps a box's centre and size and turns them into one engine shape in BuildShapes. The setters
 * refuse non-finite values and otherwise mark the geometry dirty, which makes the base class
 * rebuild at its next Sync.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace RiziVari.Runtime.Physics;

/// <summary>A box of the given full size around its centre, in the object's local frame.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 center;
    [SerializeField] private Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set
        {
            if (!JitterMath.IsFinite(value)) { Log.Error($"BoxCollider.Center: non-finite {value} refused", this); return; }
            center = value;
            MarkGeometryChanged();
        }
    }

    public Vector3 Size
    {
        get => size;
        set
        {
            if (!JitterMath.IsFinite(value)) { Log.Error($"BoxCollider.Size: non-finite {value} refused", this); return; }
            size = value;
            MarkGeometryChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 relPosition, Quaternion relRotation, Vector3 scale)
    {
        var s = Vector3.Abs(size * scale);
        // Negative sides were made positive above; a zero side becomes 0.0001 so the engine box
        // keeps some thickness.
        s = Vector3.Max(s, new Vector3(1e-4f));
        // Scale comes before the turn because it applies along the collider's own axes.
        var c = relPosition + Vector3.Transform(center * scale, relRotation);
        RigidBodyShape shape = new BoxShape(s.ToJ());
        // The wrapper is added only for a turn or an offset longer than about 1e-7.
        if (!JitterMath.IsIdentity(relRotation))
            shape = new TransformedShape(shape, c.ToJ(), JitterMath.RotationScale(relRotation, Vector3.One));
        else if (c.LengthSquared() > 1e-14f)
            shape = new TransformedShape(shape, c.ToJ());
        into.Add(shape);
    }
}
