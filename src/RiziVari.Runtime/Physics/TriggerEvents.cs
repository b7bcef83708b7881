/*
 * Finds trigger overlaps by comparing this step's pairs with those of the step before, and reports
 * the differences to handlers on both colliders. Collect builds the current pairs, turns them into
 * sorted events and then swaps the two dictionaries, so its result becomes the next step's
 * reference. Dispatch sends the events afterwards and must run before the next Collect, which
 * clears events not yet sent.
 */
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace RiziVari.Runtime.Physics;

/// <summary>
/// Trigger overlaps, found after each solve: every trigger collider is tested against the colliders
/// near it; a pair needs a rigidbody on at least one side. Enter when a pair starts overlapping, stay
/// in every step it overlaps, exit when it stops.
/// </summary>
internal sealed class TriggerEvents
{
    private Dictionary<(int, int), (Collider trigger, Collider other)> overlapping = new();
    private Dictionary<(int, int), (Collider trigger, Collider other)> current = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    /// <summary>
    /// The kind is 0 for enter, 1 for stay and 2 for exit.
    /// </summary>
    private List<(Collider trigger, Collider other, int kind)> events = new();
    private List<(Collider trigger, Collider other, int kind)> sending = new();

    public void Clear()
    {
        overlapping.Clear();
        current.Clear();
        events.Clear();
    }

    /// <summary>
    /// Drops the remembered pairs of a collider, so the next Collect makes no exit for them and
    /// reports a pair that still overlaps as a new enter. The keys are copied to an array first, so
    /// the scan is over before the removals begin.
    /// </summary>
    public void Forget(Collider c)
    {
        foreach (var key in overlapping.Keys.Where(k => k.Item1 == c.id || k.Item2 == c.id).ToArray()) overlapping.Remove(key);
    }

    public void Collect(World world)
    {
        current.Clear();
        var owners = PhysicsWorld.ShapeOwners;
        foreach (var t in PhysicsWorld.Colliders)
        {
            if (!t.IsTrigger || t.shapes.Count == 0) continue;
            foreach (var s in t.shapes)
            {
                candidates.Clear();
                var box = s.WorldBoundingBox;
                world.DynamicTree.Query(candidates, box);
                foreach (var proxy in candidates)
                {
                    // Skips proxies that are not body shapes, shapes without a known owner, and
                    // the trigger's own shapes.
                    if (proxy is not RigidBodyShape os || !owners.TryGetValue(os.ShapeId, out var o) || o == t) continue;
                    if (t.attached is null && o.attached is null) continue;
                    var key = PhysicsWorld.Key(t.id, o.id);
                    // Colliders with several shapes can meet more than once; the first overlap
                    // settles the pair and spares the further exact tests.
                    if (current.ContainsKey(key) || !PhysicsWorld.CanCollide(t, o)) continue;
                    var ba = s.RigidBody!;
                    var bb = os.RigidBody!;
                    // The tree query only compares bounding boxes, so the real shapes are tested
                    // here at their bodies' poses.
                    if (!NarrowPhase.Overlap(s, os, ba.Orientation, bb.Orientation, ba.Position, bb.Position)) continue;
                    current[key] = (t, o);
                }
            }
        }
        events.Clear();
        foreach (var (key, pair) in current)
            events.Add((pair.trigger, pair.other, overlapping.ContainsKey(key) ? 1 : 0));
        // An exit needs both colliders still registered; otherwise the pair is dropped without an
        // event, as the swap below forgets it.
        foreach (var (key, pair) in overlapping)
            if (!current.ContainsKey(key) && pair.trigger.registered && pair.other.registered)
                events.Add((pair.trigger, pair.other, 2));
        // Ordering by pair key makes delivery independent of dictionary order. Each key occurs
        // once in the list, so the unstable sort leaves no ties.
        events.Sort(static (x, y) =>
        {
            var (ax, bx) = PhysicsWorld.Key(x.trigger.id, x.other.id);
            var (ay, by) = PhysicsWorld.Key(y.trigger.id, y.other.id);
            return ax != ay ? ax.CompareTo(ay) : bx.CompareTo(by);
        });
        (overlapping, current) = (current, overlapping);
    }

    public void Dispatch()
    {
        if (events.Count == 0) return;
        // Sent from a second list, so a handler that makes the next step's events finds an empty one; no copy per step.
        (events, sending) = (sending, events);
        events.Clear();
        try
        {
            foreach (var (trigger, other, kind) in sending)
            {
                switch (kind)
                {
                    case 0:
                        PhysicsWorld.Deliver<ITriggerEnterHandler, Collider>(trigger, other, static (h, o) => h.OnTriggerEnter(o));
                        PhysicsWorld.Deliver<ITriggerEnterHandler, Collider>(other, trigger, static (h, o) => h.OnTriggerEnter(o));
                        break;
                    case 1:
                        PhysicsWorld.Deliver<ITriggerStayHandler, Collider>(trigger, other, static (h, o) => h.OnTriggerStay(o));
                        PhysicsWorld.Deliver<ITriggerStayHandler, Collider>(other, trigger, static (h, o) => h.OnTriggerStay(o));
                        break;
                    default:
                        PhysicsWorld.Deliver<ITriggerExitHandler, Collider>(trigger, other, static (h, o) => h.OnTriggerExit(o));
                        PhysicsWorld.Deliver<ITriggerExitHandler, Collider>(other, trigger, static (h, o) => h.OnTriggerExit(o));
                        break;
                }
            }
        }
        finally
        {
            // Runs even when a handler throws, so old events are not sent again after the next
            // swap and their colliders are not kept referenced.
            sending.Clear();
        }
    }
}
