using System.Numerics;

namespace RiziVari.Runtime.Physics;

/// <summary>One hit of a ray or sphere cast.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The point on the obstacle's surface.</summary>
    public Vector3 Point { get; }

    /// <summary>The surface normal, facing the caster (length 1).</summary>
    public Vector3 Normal { get; }

    /// <summary>How far along the cast the hit lies (0 when a sphere cast starts touching).</summary>
    public float Distance { get; }

    /// <summary>Null for an empty hit (a cleared buffer entry).</summary>
    public Collider? Collider { get; }

    public SceneObject? SceneObject => Collider?.SceneObject;

    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    public int Layer => Collider?.SceneObject.Layer ?? 0;

    public string Tag => Collider?.SceneObject.Tag ?? "";

    public Transform? Transform => Collider?.Transform;

    public override string ToString() => Collider is null ? "no hit" : $"{Collider} at {Point} d={Distance}";
}
