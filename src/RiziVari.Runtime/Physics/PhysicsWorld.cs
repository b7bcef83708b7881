using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace RiziVari.Runtime.Physics;

/// <summary>
/// The physics of the running scenes: one engine world stepped by the loop at every physics step
/// (1/100 s, 4 substeps, deterministic solve), gravity, the layer collision matrix, pairwise ignoring,
/// queries and the contact and trigger callbacks, which run after the solve.
/// </summary>
public static partial class PhysicsWorld
{
    public const int SubstepCount = 4;

    /// <summary>Every layer except "Ignore Raycast" (2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public const int AllLayers = -1;

    private static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);

    private static World? world;

    internal static World? CurrentWorld => world;
    private static Vector3 gravity = DefaultGravity;
    private static readonly int[] LayerMasks = new int[Layers.Count];
    private static readonly HashSet<(int, int)> IgnoredPairs = new();
    internal static readonly List<Collider> Colliders = new();
    internal static readonly List<Rigidbody> Bodies = new();
    internal static readonly Dictionary<ulong, Collider> ShapeOwners = new();
    private static readonly ContactFilter Filter = new();
    private static readonly ContactEvents Contacts = new();
    private static readonly TriggerEvents Triggers = new();
    private static int nextId;

    /// <summary>Bumped when a rigidbody comes or goes, so colliders look for their owner again.</summary>
    internal static int StructureVersion;
    private static bool filtersChanged;
    private static bool stepping;

    static PhysicsWorld()
    {
        Engine.ResetHooks += Reset;
        SceneObject.LayerChanged += OnLayerChanged;
        Array.Fill(LayerMasks, AllLayers);
        Engine.PhysicsEngineStep += Step;
    }

    /// <summary>World gravity in units per second squared; a change acts from the next step on, a step's gravity is added at its start.</summary>
    public static Vector3 Gravity
    {
        get => gravity;
        set
        {
            if (!JitterMath.IsFinite(value)) { Log.Error($"PhysicsWorld.Gravity: non-finite {value} refused"); return; }
            gravity = value;
        }
    }

    /// <summary>Makes the two layers pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (layerA is < 0 or >= Layers.Count || layerB is < 0 or >= Layers.Count)
        {
            Log.Error($"PhysicsWorld.IgnoreLayerCollision: layers {layerA}, {layerB} out of range");
            return;
        }
        if (ignore)
        {
            LayerMasks[layerA] &= ~(1 << layerB);
            LayerMasks[layerB] &= ~(1 << layerA);
        }
        else
        {
            LayerMasks[layerA] |= 1 << layerB;
            LayerMasks[layerB] |= 1 << layerA;
        }
        filtersChanged = true;
    }

    public static bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        if (layerA is < 0 or >= Layers.Count || layerB is < 0 or >= Layers.Count) return false;
        return (LayerMasks[layerA] & (1 << layerB)) == 0;
    }

    /// <summary>Makes two colliders pass through each other (or collide again); acts at once, also while they touch.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b) return;
        EnsureId(a);
        EnsureId(b);
        var key = Key(a.id, b.id);
        if (ignore ? IgnoredPairs.Add(key) : IgnoredPairs.Remove(key))
        {
            filtersChanged = true;
            if (ignore) RemoveFilteredArbiters();
        }
    }

    public static bool GetIgnoreCollision(Collider a, Collider b) =>
        a.id != 0 && b.id != 0 && IgnoredPairs.Contains(Key(a.id, b.id));

    /// <summary>Whether the two colliders may touch now (enabled, layers, ignore pairs, not the same body).</summary>
    internal static bool CanCollide(Collider a, Collider b)
    {
        if (!a.registered || !b.registered) return false;
        if (a.attached is not null && a.attached == b.attached) return false;
        if ((LayerMasks[a.SceneObject.Layer] & (1 << b.SceneObject.Layer)) == 0) return false;
        return IgnoredPairs.Count == 0 || !IgnoredPairs.Contains(Key(a.id, b.id));
    }

    internal static (int, int) Key(int a, int b) => a < b ? (a, b) : (b, a);

    private static void EnsureId(Collider c)
    {
        if (c.id == 0) c.id = ++nextId;
    }

    internal static World EnsureWorld()
    {
        if (world is not null) return world;
        world = new World
        {
            SubstepCount = SubstepCount,
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = true,
            CcdRelaxationFactor = 1f,
            // Bodies get gravity from us at the start of each step; the engine's own acts a step late.
            Gravity = JVector.Zero,
            NarrowPhaseFilter = Filter,
            BroadPhaseFilter = Filter,
        };
        world.PostSubStep += _ => Contacts.SubStep();
        return world;
    }

    // ----- registration -----

    internal static void Register(Collider c)
    {
        EnsureWorld();
        EnsureId(c);
        if (c.registered) return;
        c.registered = true;
        c.ForgetBuild();
        Colliders.Add(c);
        // Keep the registration order (ids) so steps and callbacks run the same way every time.
        Colliders.Sort(static (x, y) => x.id.CompareTo(y.id));
    }

    internal static void Unregister(Collider c)
    {
        if (!c.registered) return;
        c.registered = false;
        RemoveShapes(c);
        c.attached = null;
        Colliders.Remove(c);
        Contacts.Forget(c);
        Triggers.Forget(c);
    }

    internal static void ColliderChanged(Collider c)
    {
        // Shapes are rebuilt at the next sync; contacts of the old shapes go with them.
        c.geometryDirty = true;
        ShapesChanged++;
    }

    internal static void Register(Rigidbody rb)
    {
        var w = EnsureWorld();
        if (rb.registered) return;
        rb.registered = true;
        if (rb.id == 0) rb.id = ++nextId;
        rb.Attach(w.CreateRigidBody());
        StructureVersion++;
        Bodies.Add(rb);
        Bodies.Sort(static (x, y) => x.id.CompareTo(y.id));
        // Colliders below re-home to the new body at the next sync.
        foreach (var c in rb.GetComponentsInChildren<Collider>()) c.ForgetBuild();
    }

    internal static void Unregister(Rigidbody rb)
    {
        if (!rb.registered) return;
        rb.registered = false;
        StructureVersion++;
        foreach (var c in Colliders.ToArray())
            if (c.attached == rb)
            {
                RemoveShapes(c);
                c.attached = null;
                c.ForgetBuild();
            }
        var body = rb.body;
        rb.Detach();
        if (body is not null && world is not null && body.IsValid) world.Remove(body);
        Bodies.Remove(rb);
    }

    internal static void RemoveShapes(Collider c)
    {
        foreach (var s in c.shapes) ShapeOwners.Remove(s.ShapeId);
        c.shapesBuilt++;
        if (c.staticBody is not null)
        {
            if (world is not null && c.staticBody.IsValid) world.Remove(c.staticBody);
        }
        else if (c.body is not null && c.body.IsValid && c.shapes.Count > 0)
        {
            c.body.RemoveShapes(c.shapes, MassInertiaUpdateMode.Preserve);
            if (c.attached is not null) ApplyMass(c.attached);
        }
        c.shapes.Clear();
        c.body = null;
        c.staticBody = null;
    }

    internal static void RebuildShapes(Collider c, Rigidbody? newOwner, Vector3 relPos, Quaternion relRot, Vector3 scale)
    {
        var w = EnsureWorld();
        RemoveShapes(c);
        c.attached = newOwner;
        var list = new List<RigidBodyShape>();
        c.BuildShapes(list, relPos, relRot, scale);
        if (list.Count == 0) return;
        JBody body;
        if (newOwner is null)
        {
            body = w.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Position = c.Transform.Position.ToJ();
            body.Orientation = c.Transform.Rotation.ToJ();
            body.Tag = c;
            c.staticBody = body;
        }
        else
        {
            body = newOwner.body!;
            if (c is MeshCollider && !newOwner.IsKinematic)
                Log.Warning("MeshCollider on a dynamic rigidbody: triangle meshes suit static and kinematic bodies only", c);
        }
        c.body = body;
        body.AddShapes(list, MassInertiaUpdateMode.Preserve);
        c.shapesBuilt++;
        foreach (var s in list)
        {
            ShapeOwners[s.ShapeId] = c;
            c.shapes.Add(s);
        }
        if (newOwner is not null) ApplyMass(newOwner);
        // A static body asleep keeps its shapes out of the engine's per-step box updates (costly for meshes).
        else body.SetActivationState(false);
    }

    internal static void PlaceStatic(Collider c, Vector3 position, Quaternion rotation)
    {
        var b = c.staticBody!;
        b.Position = position.ToJ();
        b.Orientation = rotation.ToJ();
        var tree = world!.DynamicTree;
        foreach (var s in c.shapes) tree.Update(s);
        b.SetActivationState(false);
    }

    internal static void ApplyMass(Rigidbody rb)
    {
        var b = rb.body;
        if (b is null) return;
        var smallest = float.MaxValue;
        foreach (var s in b.Shapes)
        {
            s.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
            var half = (box.Max.ToV() - box.Min.ToV()) * 0.5f;
            smallest = MathF.Min(smallest, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        }
        rb.SweepReach = smallest < float.MaxValue ? MathF.Max(smallest * 0.9f, 1e-3f) : 0.45f;
        rb.SweepRadius = SphereRadiusOf(rb);
        try
        {
            b.SetMassInertia(rb.Mass);
        }
        catch (Exception)
        {
            // Shapes without a volume (triangles): a unit inertia at the given mass.
            b.SetMassInertia(JSymmetricMatrix.Identity, rb.Mass, false);
        }
    }

    internal static void ApplyMotionType(Rigidbody rb, Vector3 velocity)
    {
        var b = rb.body!;
        var changed = b.MotionType != rb.EngineMotionType;
        b.MotionType = rb.EngineMotionType;
        if (changed)
        {
            // The broad phase decides on pairs with other non-dynamic bodies when they first overlap:
            // new shapes make it decide afresh (a kinematic body has no contacts with static ones, and a
            // body turning dynamic gets them back).
            foreach (var c in Colliders)
                if (c.attached == rb) c.ForgetBuild();
        }
        b.AllowedMotion = rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        if (rb.IsKinematic)
        {
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            b.EnableCcd = false;
        }
        else
        {
            b.Velocity = velocity.ToJ();
            if (rb.FreezeRotation) b.AngularVelocity = JVector.Zero;
            b.EnableCcd = rb.CollisionDetection == CollisionDetection.ContinuousDynamic;
            ApplyMass(rb);
        }
    }

    private static void OnLayerChanged(SceneObject obj)
    {
        if (world is null) return;
        filtersChanged = true;
    }

    /// <summary>Drops engine contacts between colliders that may no longer touch (ignore pairs, layers).</summary>
    private static void RemoveFilteredArbiters()
    {
        filtersChanged = false;
        if (world is null) return;
        var doomed = new List<Arbiter>();
        foreach (var rb in Bodies)
        {
            if (rb.body is null) continue;
            foreach (var arb in rb.body.Contacts)
            {
                ref var cd = ref arb.Handle.Data;
                if (!ShapeOwners.TryGetValue(cd.Key.Key1, out var a) || !ShapeOwners.TryGetValue(cd.Key.Key2, out var b)) continue;
                if (!CanCollide(a, b)) doomed.Add(arb);
            }
        }
        // Remove in key order so every run leaves the engine in the same state.
        doomed = doomed.Distinct().OrderBy(a => a.Handle.Data.Key.Key1).ThenBy(a => a.Handle.Data.Key.Key2).ToList();
        foreach (var arb in doomed) world.Remove(arb);
    }

    // ----- stepping -----

    /// <summary>Brings the engine in line with the scene (moved objects, changed colliders) before a step or query.</summary>
    internal static void Sync()
    {
        if (world is null || stepping) return;
        // The ball queries several times a step: where nothing moved or changed since the last sync, every
        // body and collider would find itself in line already. A mesh collider that takes its mesh from a
        // holder cannot tell when the holder's mesh changes, so while there is one every sync is full.
        var stamp = SyncStamp();
        if (stamp == syncedAt && !filtersChanged && !meshFromHolder) return;
        var fromHolder = false;
        foreach (var rb in Bodies) rb.FollowTransform();
        foreach (var c in Colliders)
        {
            c.Sync();
            fromHolder |= c is MeshCollider { Mesh: null };
        }
        if (filtersChanged) RemoveFilteredArbiters();
        meshFromHolder = fromHolder;
        // Changes made by the sync itself leave the next one full, as colliders synced before them did not see them.
        syncedAt = SyncStamp() == stamp ? stamp : default;
    }

    /// <summary>Bumped whenever a collider's shapes are to be rebuilt or it is registered anew.</summary>
    internal static long ShapesChanged;

    private static (long Transforms, long Meshes, long Shapes, int Structure) syncedAt;
    private static bool meshFromHolder;

    private static (long, long, long, int) SyncStamp() => (Transform.ChangeCount, Mesh.ChangeCount, ShapesChanged, StructureVersion);

    private static void Step(double dt)
    {
        if (world is null || Colliders.Count == 0 && Bodies.Count == 0) return;
        Sync();
        stepping = true;
        try
        {
            var fdt = (float)dt;
            foreach (var rb in Bodies) rb.BeforeStep(fdt);
            Contacts.Begin();
            world.Step(fdt, false);
            foreach (var rb in Bodies) rb.AfterStep();
        }
        finally
        {
            stepping = false;
        }
        Contacts.Collect();
        Triggers.Collect(world);
        Contacts.Dispatch();
        Triggers.Dispatch();
    }

    private static void Reset()
    {
        world?.Dispose();
        world = null;
        gravity = DefaultGravity;
        Array.Fill(LayerMasks, AllLayers);
        IgnoredPairs.Clear();
        Colliders.Clear();
        Bodies.Clear();
        ShapeOwners.Clear();
        Contacts.Clear();
        Triggers.Clear();
        nextId = 0;
        filtersChanged = false;
        stepping = false;
        syncedAt = default;
        Engine.PhysicsEngineStep -= Step;
        Engine.PhysicsEngineStep += Step;
    }

    /// <summary>Calls handler on every live, enabled component of the collider's object and of its body's object.</summary>
    internal static void Deliver<T>(Collider receiver, Action<T> call) where T : class =>
        Deliver<T, Action<T>>(receiver, call, static (h, c) => c(h));

    /// <summary>As <see cref="Deliver{T}(Collider, Action{T})"/>, the argument passed along so the call needs no closure (stay events go out every step).</summary>
    internal static void Deliver<T, TArg>(Collider receiver, TArg arg, Action<T, TArg> call) where T : class
    {
        DeliverTo(receiver.SceneObject, arg, call);
        var rbObject = receiver.attached?.SceneObject;
        if (rbObject is not null && rbObject != receiver.SceneObject) DeliverTo(rbObject, arg, call);
    }

    /// <summary>Handler lists for reuse; a handler may cause another delivery before its own is done.</summary>
    private static readonly Stack<List<object>> HandlerLists = new();

    private static void DeliverTo<T, TArg>(SceneObject obj, TArg arg, Action<T, TArg> call) where T : class
    {
        if (!obj.IsAlive) return;
        var handlers = HandlerLists.Count > 0 ? HandlerLists.Pop() : new List<object>();
        try
        {
            // The handlers as they are now: one that adds or removes components does not change who hears this.
            obj.CollectComponents<T>(handlers);
            foreach (var o in handlers)
            {
                var handler = (T)o;
                if (handler is Behaviour { IsActiveAndEnabled: false }) continue;
                if (handler is Component { IsAlive: false }) continue;
                try
                {
                    call(handler, arg);
                }
                catch (Exception e)
                {
                    Log.Error($"{handler.GetType().Name}: {e}", handler);
                }
            }
        }
        finally
        {
            handlers.Clear();
            HandlerLists.Push(handlers);
        }
    }
}
