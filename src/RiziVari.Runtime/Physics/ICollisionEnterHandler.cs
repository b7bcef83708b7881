namespace RiziVari.Runtime.Physics;

/// <summary>Told when one of the object's colliders (or its body's) starts touching another collider.</summary>
public interface ICollisionEnterHandler
{
    void OnCollisionEnter(Collision collision);
}
