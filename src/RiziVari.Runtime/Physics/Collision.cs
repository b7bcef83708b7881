using System.Numerics;

namespace RiziVari.Runtime.Physics;

/// <summary>A contact that began between two colliders, as seen by one of them.</summary>
public sealed class Collision
{
    internal Collision(Collider own, Collider other, ContactPoint[] contacts, Vector3 relativeVelocity, Vector3 impulse)
    {
        ThisCollider = own;
        Collider = other;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The receiver's own collider of the pair.</summary>
    public Collider ThisCollider { get; }

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>Every contact point of the pair in this step, normals toward the receiver.</summary>
    public ContactPoint[] Contacts { get; }

    public int ContactCount => Contacts.Length;

    public ContactPoint GetContact(int index) => Contacts[index];

    /// <summary>The other body's velocity minus the receiver's, both taken just before the step's solve (after its gravity and velocity changes).</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>Total impulse the solve applied to the receiver in this step.</summary>
    public Vector3 Impulse { get; }
}
