namespace RiziVari.Runtime.Physics;

/// <summary>Told in every physics step while a collider overlaps a trigger.</summary>
public interface ITriggerStayHandler
{
    void OnTriggerStay(Collider other);
}
