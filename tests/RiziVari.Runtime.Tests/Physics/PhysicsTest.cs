/*
 * Gives physics tests game gravity, a list of logged errors and helpers that build balls, boxes
 * and mesh objects. The constructor hooks a sink into the shared log and Dispose unhooks it, so
 * each test sees errors from its own lifetime. Objects act only when a test ticks the engine or
 * queries the world.
 */
using System.Numerics;

namespace RiziVari.Runtime.Tests.Physics;

/// <summary>Physics tests at the game's scale: gravity (0, -50, 0), ball radius 0.5.</summary>
public abstract class PhysicsTest : RuntimeTest
{
    protected static readonly Vector3 GameGravity = new(0, -50, 0);
    protected readonly List<LogEntry> Errors = new();
    /// <summary>
    /// Kept in a field because removal needs the same delegate that was added.
    /// </summary>
    private readonly Action<LogEntry> sink;

    protected PhysicsTest()
    {
        sink = e => { if (e.Level == LogLevel.Error) Errors.Add(e); };
        Log.AddSink(sink);
        PhysicsWorld.Gravity = GameGravity;
    }

    public override void Dispose()
    {
        Log.RemoveSink(sink);
        base.Dispose();
    }

    /// <summary>Runs whole physics steps (one step per tick).</summary>
    protected static void Steps(int n)
    {
        for (var i = 0; i < n; i++) Engine.Tick(Time.FixedDeltaTime);
    }

    protected static Rigidbody Ball(Vector3 position, float bounciness = 0, float friction = 0, bool ccd = true, string name = "ball")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var col = o.AddComponent<SphereCollider>();
        col.Radius = 0.5f;
        // With these modes a ball of bounciness 0.3 leaves a 0.8 wall with 0.8, and a ball of
        // friction 0 slides without friction on anything.
        col.Material = new PhysicsMaterial(bounciness, friction) { BounceCombine = PhysicsMaterialCombine.Maximum, FrictionCombine = PhysicsMaterialCombine.Minimum };
        var rb = o.AddComponent<Rigidbody>();
        rb.FreezeRotation = true;
        if (ccd) rb.CollisionDetection = CollisionDetection.ContinuousDynamic;
        return rb;
    }

    /// <summary>
    /// Size is the full edge length: centre y 0.5 with height 1 stands on y = 0.
    /// </summary>
    protected static BoxCollider Box(Vector3 centre, Vector3 size, string name = "box")
    {
        var o = new SceneObject(name);
        o.Transform.Position = centre;
        var b = o.AddComponent<BoxCollider>();
        b.Size = size;
        return b;
    }

    protected static MeshCollider MeshObject(Mesh mesh, string name = "mesh")
    {
        var o = new SceneObject(name);
        var m = o.AddComponent<MeshCollider>();
        m.Mesh = mesh;
        return m;
    }
}
