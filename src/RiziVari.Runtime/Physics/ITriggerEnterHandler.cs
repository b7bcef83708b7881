namespace RiziVari.Runtime.Physics;

/// <summary>Told when a collider starts overlapping a trigger; the argument is the other collider.</summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}
