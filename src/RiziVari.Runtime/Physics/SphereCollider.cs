/*
 * Turns a local centre and radius into one engine sphere placed relative to its body. The setters
 * refuse bad values, keeping the old ones, and otherwise mark the geometry changed; BuildShapes
 * reads both fields and appends a single shape to the caller's list.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace RiziVari.Runtime.Physics;

/// <summary>A sphere; under uneven scale the largest axis scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private Vector3 center;
    [SerializeField] private float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set
        {
            if (!JitterMath.IsFinite(value)) { Log.Error($"SphereCollider.Center: non-finite {value} refused", this); return; }
            center = value;
            MarkGeometryChanged();
        }
    }

    /// <summary>Radius in local units (the collider's own value, not scaled).</summary>
    public float Radius
    {
        get => radius;
        set
        {
            // Zero is accepted here; BuildShapes raises it to a tiny positive radius.
            if (!float.IsFinite(value) || value < 0) { Log.Error($"SphereCollider.Radius: {value} refused", this); return; }
            radius = value;
            MarkGeometryChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 relPosition, Quaternion relRotation, Vector3 scale)
    {
        // Radius 0.5 under scale (1, 2, 3) gives 1.5; the floor keeps the radius above zero when
        // radius or scale is zero.
        var r = MathF.Max(radius * JitterMath.MaxAbs(scale), 1e-4f);
        var c = relPosition + Vector3.Transform(center * scale, relRotation);
        RigidBodyShape shape = new SphereShape(r);
        // An offset of 1e-7 or less counts as centred and needs no wrapper.
        if (c.LengthSquared() > 1e-14f) shape = new TransformedShape(shape, c.ToJ());
        into.Add(shape);
    }
}
