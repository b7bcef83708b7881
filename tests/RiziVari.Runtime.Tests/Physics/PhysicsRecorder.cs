/*
 * Appends the argument of each callback to the list for its kind, in order of arrival, so a test
 * can run ticks first and check afterwards. The recorder itself clears nothing, so counts run from
 * the moment it is attached.
 */
namespace RiziVari.Runtime.Tests.Physics;

/// <summary>Records every physics callback its object receives.</summary>
internal sealed class PhysicsRecorder : Behaviour, ICollisionEnterHandler, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler, IColliderPressHandler
{
    public readonly List<Collision> Collisions = new();
    public readonly List<Collider> Enters = new();
    public readonly List<Collider> Stays = new();
    public readonly List<Collider> Exits = new();
    public readonly List<RaycastHit> Presses = new();

    public void OnCollisionEnter(Collision collision) => Collisions.Add(collision);

    public void OnTriggerEnter(Collider other) => Enters.Add(other);

    /// <summary>
    /// One entry per callback, so the same collider can appear repeatedly.
    /// </summary>
    public void OnTriggerStay(Collider other) => Stays.Add(other);

    public void OnTriggerExit(Collider other) => Exits.Add(other);

    public void OnColliderPressed(RaycastHit hit) => Presses.Add(hit);
}
