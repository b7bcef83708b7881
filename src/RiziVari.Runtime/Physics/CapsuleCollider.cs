/*
 * Turns a radius, a full height and an axis into one engine shape: a capsule, or a sphere when no
 * straight part is left. Accepted changes mark the geometry dirty, so the base class calls for new
 * shapes at its next Sync.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace RiziVari.Runtime.Physics;

/// <summary>A capsule: Height is the full length including both caps, along the chosen local axis.</summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] private Vector3 center;
    [SerializeField] private float radius = 0.5f;
    [SerializeField] private float height = 2f;
    [SerializeField] private CapsuleAxis direction = CapsuleAxis.Y;

    public Vector3 Center
    {
        get => center;
        set
        {
            if (!JitterMath.IsFinite(value)) { Log.Error($"CapsuleCollider.Center: non-finite {value} refused", this); return; }
            center = value;
            MarkGeometryChanged();
        }
    }

    public float Radius
    {
        get => radius;
        set
        {
            // Zero is accepted here; BuildShapes raises the scaled radius to at least 0.0001.
            if (!float.IsFinite(value) || value < 0) { Log.Error($"CapsuleCollider.Radius: {value} refused", this); return; }
            radius = value;
            MarkGeometryChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            if (!float.IsFinite(value) || value < 0) { Log.Error($"CapsuleCollider.Height: {value} refused", this); return; }
            height = value;
            MarkGeometryChanged();
        }
    }

    public CapsuleAxis Direction
    {
        get => direction;
        set
        {
            direction = value;
            MarkGeometryChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 relPosition, Quaternion relRotation, Vector3 scale)
    {
        // Height follows the scale along the axis, and the radius follows the larger of the other
        // two, so the cross-section stays round. Scale (1, 2, 3) on axis Y gives along 2 and
        // across 3.
        var a = Vector3.Abs(scale);
        var (along, across) = direction switch
        {
            CapsuleAxis.X => (a.X, MathF.Max(a.Y, a.Z)),
            CapsuleAxis.Z => (a.Z, MathF.Max(a.X, a.Y)),
            _ => (a.Y, MathF.Max(a.X, a.Z)),
        };
        var r = MathF.Max(radius * across, 1e-4f);
        // The engine length leaves out both caps: height 2 and radius 0.5 at scale 1 give 1. With
        // radius 1 or more it is 0, and the resulting sphere can be taller than Height.
        var length = MathF.Max(height * along - 2 * r, 0);
        // The engine's capsule runs along its local y.
        var axisTurn = direction switch
        {
            CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
            CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
        // axisTurn acts first, on the engine's y axis, then relRotation. The centre takes
        // relRotation alone, as it is given in the object's frame.
        var rot = relRotation * axisTurn;
        var c = relPosition + Vector3.Transform(center * scale, relRotation);
        RigidBodyShape shape = length > 0 ? new CapsuleShape(r, length) : new SphereShape(r);
        // Testing rot rather than relRotation keeps the wrapper for an X or Z capsule on an
        // unturned object.
        if (!JitterMath.IsIdentity(rot))
            shape = new TransformedShape(shape, c.ToJ(), JitterMath.RotationScale(rot, Vector3.One));
        else if (c.LengthSquared() > 1e-14f)
            shape = new TransformedShape(shape, c.ToJ());
        into.Add(shape);
    }
}
