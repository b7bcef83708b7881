using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace RiziVari.Runtime.Physics;

/// <summary>
/// A collision volume on a scene object. It belongs to the nearest enabled <see cref="Rigidbody"/> on
/// the object or a parent (a compound body); without one it is static and follows its transform.
/// Scaled by the transform's lossy scale.
/// </summary>
public abstract class Collider : Behaviour
{
    [SerializeField] private bool isTrigger;
    [SerializeField] private PhysicsMaterial? material;

    /// <summary>Registration number; orders pairs and callbacks the same way in every run.</summary>
    internal int id;
    internal bool registered;
    internal readonly List<RigidBodyShape> shapes = new();
    internal JBody? body;
    internal Rigidbody? attached;
    /// <summary>Own static body when no rigidbody owns the collider.</summary>
    internal JBody? staticBody;
    internal bool geometryDirty = true;
    /// <summary>Bumped whenever the shapes are rebuilt or removed; keys the cached world box.</summary>
    internal int shapesBuilt;
    private int boxBuilt = -1;
    private Vector3 boxAt;
    private Quaternion boxTurn;
    private Vector3 boxMin, boxMax;
    private Vector3 builtRelPosition;
    private Quaternion builtRelRotation = Quaternion.Identity;
    private Vector3 builtScale;
    private int seenVersion = -1;
    private int seenStructure = -1;

    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            MarkGeometryChanged();
        }
    }

    /// <summary>The surface values; null uses the defaults (bounciness 0, friction 0.6).</summary>
    public PhysicsMaterial? Material
    {
        get => material;
        set => material = value;
    }

    internal PhysicsMaterial EffectiveMaterial => material ?? PhysicsMaterial.Default;

    /// <summary>The rigidbody this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => FindOwner();

    public int Layer => SceneObject.Layer;

    /// <summary>World-space axis-aligned box around the collider; an empty box at the object while not enabled.</summary>
    public Bounds Bounds
    {
        get
        {
            if (registered) PhysicsWorld.Sync();
            if (!registered || shapes.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var s in shapes)
            {
                var b = s.RigidBody!;
                s.CalculateBoundingBox(b.Orientation, b.Position, out var box);
                min = Vector3.Min(min, box.Min.ToV());
                max = Vector3.Max(max, box.Max.ToV());
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>
    /// The world box round the shapes as they stand, kept while neither they nor their body moved; queries
    /// test it to pass over colliders a cast cannot reach. Only for a collider with shapes.
    /// </summary>
    internal void WorldBox(out Vector3 min, out Vector3 max)
    {
        var b = body!;
        var at = b.Position.ToV();
        var turn = b.Orientation.ToQ();
        if (boxBuilt != shapesBuilt || at != boxAt || turn != boxTurn)
        {
            min = new Vector3(float.MaxValue);
            max = new Vector3(float.MinValue);
            foreach (var s in shapes)
            {
                s.CalculateBoundingBox(b.Orientation, b.Position, out var box);
                min = Vector3.Min(min, box.Min.ToV());
                max = Vector3.Max(max, box.Max.ToV());
            }
            boxMin = min;
            boxMax = max;
            boxAt = at;
            boxTurn = turn;
            boxBuilt = shapesBuilt;
        }
        min = boxMin;
        max = boxMax;
    }

    protected override void OnEnable() => PhysicsWorld.Register(this);

    protected override void OnDisable() => PhysicsWorld.Unregister(this);

    /// <summary>Geometry fields changed: the shapes are rebuilt before the next step or query.</summary>
    protected void MarkGeometryChanged()
    {
        geometryDirty = true;
        PhysicsWorld.ShapesChanged++;
        if (registered) PhysicsWorld.ColliderChanged(this);
    }

    /// <summary>Adds the engine shapes for the given pose relative to the owning body and world scale.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 relPosition, Quaternion relRotation, Vector3 scale);

    /// <summary>True when the geometry source changed outside the setters (a mesh's data).</summary>
    internal virtual bool SourceChanged() => false;

    internal Rigidbody? FindOwner()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb is { registered: true }) return rb;
        }
        return null;
    }

    /// <summary>
    /// Brings the engine shapes in line with the scene: owner, pose relative to the owner, scale and geometry.
    /// Returns true when the shapes were rebuilt.
    /// </summary>
    internal bool Sync()
    {
        var t = Transform;
        // Cheap test first: queries sync every collider each time.
        if (!geometryDirty && t.version == seenVersion && seenStructure == PhysicsWorld.StructureVersion && !SourceChanged()) return false;
        seenVersion = t.version;
        seenStructure = PhysicsWorld.StructureVersion;
        var newOwner = FindOwner();
        var ownerChanged = newOwner != attached;

        Vector3 relPos;
        Quaternion relRot;
        var scale = t.LossyScale;
        if (newOwner is null)
        {
            relPos = Vector3.Zero;
            relRot = Quaternion.Identity;
        }
        else if (newOwner.Transform == t)
        {
            relPos = Vector3.Zero;
            relRot = Quaternion.Identity;
        }
        else
        {
            var bt = newOwner.Transform;
            var inv = Quaternion.Inverse(bt.Rotation);
            relPos = Vector3.Transform(t.Position - bt.Position, inv);
            relRot = Quaternion.Normalize(inv * t.Rotation);
        }

        var rebuild = ownerChanged || geometryDirty || SourceChanged() || body is null
                      || !Near(scale, builtScale) || !Near(relPos, builtRelPosition) || !Near(relRot, builtRelRotation);
        if (!rebuild)
        {
            // Only the pose of a static collider moved: carry its body along.
            if (staticBody is not null) PhysicsWorld.PlaceStatic(this, t.Position, t.Rotation);
            return false;
        }
        PhysicsWorld.RebuildShapes(this, newOwner, relPos, relRot, scale);
        builtRelPosition = relPos;
        builtRelRotation = relRot;
        builtScale = scale;
        geometryDirty = false;
        return true;
    }

    internal void ForgetBuild()
    {
        seenVersion = -1;
        geometryDirty = true;
        PhysicsWorld.ShapesChanged++;
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-12f;

    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1 - 1e-7f;
}
