using System.Numerics;
using Jitter2.Dynamics;

namespace RiziVari.Runtime.Physics;

/// <summary>
/// Turns the engine's per-shape contacts (one per triangle on a mesh) into one "contact began" per
/// collider pair. A pair touches in a step when one of its contacts was pushed by the solve in any of
/// the step's substeps or lies within <see cref="Skin"/> after it; predicted contacts that never met are
/// not contacts. The engine keeps only the last substep's impulse, and a bounce off a wall is over within
/// the first: by the end of the step the ball has left it, so the substeps are looked at as they end.
/// </summary>
internal sealed class ContactEvents
{
    /// <summary>Contacts closer than this count as touching.</summary>
    internal const float Skin = 0.005f;

    /// <summary>
    /// Steps a pair stays touching after its last contact. The engine stops a landing body a hair short
    /// of the surface and lets it settle over a few steps; that is one contact, not several.
    /// </summary>
    internal const int GraceSteps = 3;

    /// <summary>Touching pairs with the step count at which each last touched.</summary>
    private readonly Dictionary<(int, int), long> touching = new();
    private readonly Dictionary<(int, int), Pair> current = new();
    private long step;
    private readonly HashSet<Arbiter> seen = new();
    private readonly List<Pair> began = new();

    /// <summary>Pairs of former steps for reuse: a ball at rest touches the green every step, and a new pair each time is garbage every frame.</summary>
    private readonly Stack<Pair> spare = new();

    private sealed class Pair
    {
        public Collider A = null!;
        public Collider B = null!;
        public Vector3 VelocityA;
        public Vector3 VelocityB;
        /// <summary>Points with normals toward B, sorted by (shape key, slot) when dispatched.</summary>
        public readonly List<(ulong k1, ulong k2, int slot, Vector3 point, Vector3 normalTowardB, float separation, float impulse)> Points = new();

        /// <summary>Adds a point, or replaces the one a former substep gave for the same contact slot.</summary>
        public void Put((ulong k1, ulong k2, int slot, Vector3 point, Vector3 normalTowardB, float separation, float impulse) p)
        {
            for (var i = 0; i < Points.Count; i++)
            {
                var q = Points[i];
                if (q.k1 != p.k1 || q.k2 != p.k2 || q.slot != p.slot) continue;
                // A point the solve pushed keeps its impulse when a later look finds it only touching.
                if (!(p.impulse > 0)) p.impulse = q.impulse;
                Points[i] = p;
                return;
            }
            Points.Add(p);
        }
    }

    public void Clear()
    {
        touching.Clear();
        current.Clear();
        seen.Clear();
        began.Clear();
        step = 0;
    }

    public void Forget(Collider c)
    {
        foreach (var key in touching.Keys.Where(k => k.Item1 == c.id || k.Item2 == c.id).ToArray()) touching.Remove(key);
    }

    /// <summary>Before the engine steps: a fresh set of the step's touching pairs.</summary>
    public void Begin()
    {
        step++;
        // The last step's events went out in its dispatch: nothing holds its pairs now.
        began.Clear();
        foreach (var p in current.Values)
        {
            p.Points.Clear();
            spare.Push(p);
        }
        current.Clear();
    }

    /// <summary>After each substep: the contacts the solve pushed in it, where they were.</summary>
    public void SubStep() => Gather(pushedOnly: true);

    /// <summary>After the step: the contacts pushed in its last substep or touching now, then the pairs that began.</summary>
    public void Collect()
    {
        Gather(pushedOnly: false);
        began.Clear();
        foreach (var (key, pair) in current)
        {
            if (!touching.TryGetValue(key, out var last) || step - last > GraceSteps) began.Add(pair);
            touching[key] = step;
        }
        began.Sort(static (x, y) => x.A.id != y.A.id ? x.A.id.CompareTo(y.A.id) : x.B.id.CompareTo(y.B.id));
        if (touching.Count > current.Count)
            foreach (var key in touching.Where(kv => step - kv.Value > GraceSteps).Select(kv => kv.Key).ToArray())
                touching.Remove(key);
    }

    private void Gather(bool pushedOnly)
    {
        seen.Clear();
        var owners = PhysicsWorld.ShapeOwners;
        foreach (var rb in PhysicsWorld.Bodies)
        {
            if (rb.body is null) continue;
            foreach (var arb in rb.body.Contacts)
            {
                if (!seen.Add(arb)) continue;
                ref var cd = ref arb.Handle.Data;
                if (!owners.TryGetValue(cd.Key.Key1, out var c1) || !owners.TryGetValue(cd.Key.Key2, out var c2)) continue;
                if (c1.body != arb.Body1) (c1, c2) = (c2, c1);
                if (c1.body != arb.Body1 || c2.body != arb.Body2) continue;
                var b1 = arb.Body1;
                var b2 = arb.Body2;
                Pair? pair = null;
                for (var slot = 0; slot < 4; slot++)
                {
                    var validOrUsed = (cd.UsageMask & (1u << slot)) != 0 || (cd.UsageMask & (1u << (slot + 4))) != 0;
                    if (!validOrUsed) continue;
                    ref var ct = ref Slot(ref cd, slot);
                    var p1 = b1.Position.ToV() + ct.RelativePosition1.ToV();
                    var p2 = b2.Position.ToV() + ct.RelativePosition2.ToV();
                    var n = ct.Normal.ToV();
                    // The normal runs from body 1 toward body 2; overlap gives a negative separation.
                    var separation = Vector3.Dot(p2 - p1, n);
                    var impulse = ct.Impulse;
                    if (!(impulse > 0) && (pushedOnly || separation > Skin)) continue;
                    pair ??= GetPair(c1, c2);
                    var flip = pair.A != c1;
                    pair.Put((cd.Key.Key1, cd.Key.Key2, slot, (p1 + p2) * 0.5f, flip ? -n : n, separation, impulse));
                }
            }
        }
    }

    private Pair GetPair(Collider c1, Collider c2)
    {
        var key = PhysicsWorld.Key(c1.id, c2.id);
        if (current.TryGetValue(key, out var p)) return p;
        var (a, b) = c1.id < c2.id ? (c1, c2) : (c2, c1);
        p = spare.Count > 0 ? spare.Pop() : new Pair();
        p.A = a;
        p.B = b;
        p.VelocityA = VelocityBefore(a);
        p.VelocityB = VelocityBefore(b);
        current[key] = p;
        return p;
    }

    private static Vector3 VelocityBefore(Collider c) => c.attached is { registered: true } rb ? rb.velocityBeforeSolve : Vector3.Zero;

    private static ref ContactData.Contact Slot(ref ContactData cd, int slot)
    {
        switch (slot)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    public void Dispatch()
    {
        if (began.Count == 0) return;
        var events = began.ToArray();
        began.Clear();
        foreach (var pair in events)
        {
            pair.Points.Sort(static (x, y) => x.k1 != y.k1 ? x.k1.CompareTo(y.k1) : x.k2 != y.k2 ? x.k2.CompareTo(y.k2) : x.slot.CompareTo(y.slot));
            Send(pair.B, pair.A, pair, towardReceiver: 1, pair.VelocityA - pair.VelocityB);
            Send(pair.A, pair.B, pair, towardReceiver: -1, pair.VelocityB - pair.VelocityA);
        }
    }

    private static void Send(Collider receiver, Collider other, Pair pair, float towardReceiver, Vector3 relative)
    {
        if (!receiver.registered) return;
        var contacts = new ContactPoint[pair.Points.Count];
        var impulse = Vector3.Zero;
        for (var i = 0; i < contacts.Length; i++)
        {
            var p = pair.Points[i];
            var n = p.normalTowardB * towardReceiver;
            contacts[i] = new ContactPoint(p.point, n, receiver, other, p.separation);
            impulse += n * p.impulse;
        }
        var collision = new Collision(receiver, other, contacts, relative, impulse);
        PhysicsWorld.Deliver<ICollisionEnterHandler>(receiver, h => h.OnCollisionEnter(collision));
    }
}
