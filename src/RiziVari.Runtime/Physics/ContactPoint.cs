using System.Numerics;

namespace RiziVari.Runtime.Physics;

/// <summary>One point of a contact; the normal points toward the collider that receives the callback.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider, float Separation);
