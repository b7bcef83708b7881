namespace RiziVari.Runtime.Physics;

/// <summary>Told when a collider stops overlapping a trigger.</summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}
