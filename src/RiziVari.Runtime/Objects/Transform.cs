/*
 * Stores a pose relative to the parent and derives world values from it. The local fields are the
 * source of truth; the world matrix is a cache that LocalToWorld rebuilds on demand through the
 * parent chain. Each change of pose must end in MarkDirty, which invalidates the cache of the
 * whole subtree and raises its versions, and UiMoved tells the UI. SetParent also keeps the
 * scene's root list, the subtree's scene and its active state in step with the parent link.
 */
using System.Numerics;

namespace RiziVari.Runtime.Objects;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, with its ordered children.
/// Frame: y up, +z forward, +x right. World matrices use System.Numerics' row-vector order
/// (local * parent).
/// </summary>
public sealed class Transform : Component
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private readonly List<Transform> children = new();
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// True when localToWorld is out of date. Since MarkDirty reaches all descendants, a transform
    /// with a valid cache has ancestors with valid caches too.
    /// </summary>
    private bool worldDirty = true;

    /// <summary>Raised after the transform or one of its parents moved (renderers and colliders watch it).</summary>
    internal int version;

    /// <summary>Counts every move of any transform, so a caller can tell that nothing moved at all.</summary>
    internal static long ChangeCount;

    public Transform? Parent => parent;

    /// <summary>
    /// This is the live list. Loops whose callbacks may attach, detach or destroy children need
    /// ChildrenSnapshot instead.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// DestroyNow relies on the copy, because each destroyed child removes itself from the live
    /// list during the loop.
    /// </summary>
    internal Transform[] ChildrenSnapshot() => children.ToArray();

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            // Runs before the assignment, so a rejected value leaves the old pose in place.
            Guard(value);
            localPosition = value;
            MarkDirty();
            UiMoved();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            // Unlike a position, an unusable rotation does not throw; it becomes the identity.
            localRotation = SafeNormalize(value);
            MarkDirty();
            UiMoved();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            Guard(value);
            localScale = value;
            MarkDirty();
            UiMoved();
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            Guard(value);
            // With an unrotated parent at x = 10 and scale 2, setting world x = 14 stores local x
            // = (14 - 10) / 2 = 2.
            localPosition = parent is null ? value : parent.InverseTransformPoint(value);
            MarkDirty();
            UiMoved();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            var r = localRotation;
            // The right-hand factor of a quaternion product applies first, so each ancestor is
            // multiplied in on the left. Scale plays no part.
            for (var p = parent; p is not null; p = p.parent) r = p.localRotation * r;
            return r;
        }
        set
        {
            var v = SafeNormalize(value);
            // Removes the parent's rotation from the left: for a parent turned 90 degrees about y,
            // a world turn of 120 about y is stored as 30.
            localRotation = parent is null ? v : SafeNormalize(Quaternion.Inverse(parent.Rotation) * v);
            MarkDirty();
            UiMoved();
        }
    }

    /// <summary>World scale ignoring skew from rotated parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            // Multiplies axis by axis: local scale 2 under a parent of scale 3 gives 6.
            for (var p = parent; p is not null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// With row vectors the leftmost factor applies first: scale, then rotation, then translation.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (worldDirty)
            {
                // Reading the parent's matrix refreshes outdated ancestors first, so one read
                // brings the whole chain up to the root up to date.
                localToWorld = parent is null ? LocalMatrix : LocalMatrix * parent.LocalToWorld;
                worldDirty = false;
            }
            return localToWorld;
        }
    }

    /// <summary>
    /// Inverted again on each read, not cached. A matrix that cannot be inverted, such as one with
    /// a zero scale, yields the identity, so world points then pass through unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Sets both parts before a single MarkDirty, so version rises once instead of twice.
    /// </summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Guard(position);
        localPosition = position;
        localRotation = SafeNormalize(rotation);
        MarkDirty();
        UiMoved();
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);

    /// <summary>
    /// Uses the rotation alone, so the length of the vector is kept whatever the scale;
    /// TransformVector is the one that scales.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    /// <summary>Direction including scale (the matrix without translation).</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorld);

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>
    /// Multiplying on the left turns the object about world axes; on the right it would turn about
    /// its own.
    /// </summary>
    public void Rotate(Quaternion worldRotation) => Rotation = worldRotation * Rotation;

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        // A target closer than about 1e-6 gives no usable direction, so the rotation stays as it
        // was.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(dir, up);
    }

    /// <summary>Re-parents; keeps the world placement unless told otherwise.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // Checked before any link changes. A cycle would make each walk up the parents, such as
        // Root or Rotation, run forever.
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"{Name} cannot become a child of its own descendant");
        var owner = SceneObject;
        // The canvas it leaves is laid out again, and the one it joins.
        UiMoved();
        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        // The world pose must be read while the old parent is still linked. When it is not kept,
        // the local values stay and the object moves with its new parent.
        if (worldPositionStays)
        {
            wp = Position;
            wr = Rotation;
            ws = LossyScale;
        }
        // An object is listed either among its parent's children or among its scene's roots, so it
        // leaves one list before joining the other.
        if (parent is not null) parent.children.Remove(this);
        else owner.scene?.RemoveRoot(owner);
        parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            if (!newParent.SceneObject.isTemplate) owner.scene = newParent.SceneObject.scene;
        }
        else if (!owner.isTemplate)
        {
            // An object that becomes a root stays in the scene it had, and joins the active scene
            // only if it had none.
            owner.scene ??= SceneManager.ActiveScene;
            owner.scene?.AddRoot(owner);
        }
        if (worldPositionStays)
        {
            localPosition = newParent is null ? wp : newParent.InverseTransformPoint(wp);
            localRotation = newParent is null ? wr : SafeNormalize(Quaternion.Inverse(newParent.Rotation) * wr);
            var ps = newParent?.LossyScale ?? Vector3.One;
            // World scale 2 under a parent of world scale 4 becomes local scale 0.5.
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        MarkDirty();
        SetSceneRecursive(owner.scene);
        // Comes after the links, scene and pose are set, because the active state is computed from
        // parent and scene, and the callbacks it fires should see the final placement.
        owner.RefreshActiveInHierarchy();
        UiMoved();
    }

    private void SetSceneRecursive(Scene? s)
    {
        foreach (var c in children)
        {
            // A template child keeps its own scene value, but the walk still goes on below it.
            if (!c.SceneObject.isTemplate) c.SceneObject.scene = s;
            c.SetSceneRecursive(s);
        }
    }

    /// <summary>Attaches without moving or firing callbacks (template copies and content loading).</summary>
    internal void AttachChildSilently(Transform child)
    {
        child.parent = this;
        children.Add(child);
        child.MarkDirty();
        // UiChanged would stay silent for a child that is not yet active in the hierarchy, so the
        // call without that condition is used.
        child.owner?.UiShownOrHidden();
    }

    /// <summary>
    /// Covers the parent link only; DestroyNow takes the object out of the scene's root list
    /// itself.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        if (parent is not null)
        {
            parent.children.Remove(this);
            parent = null;
        }
    }

    public int GetSiblingIndex() => parent is null
        ? SceneObject.scene?.RootIndexOf(SceneObject) ?? 0
        : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            SceneObject.scene?.MoveRoot(SceneObject, index);
            return;
        }
        parent.children.Remove(this);
        // The clamp uses the count after removal: with three children two remain, so int.MaxValue
        // becomes 2 and the child goes last.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        UiMoved();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Looks at direct children only and returns the first match in sibling order.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var c in children)
            if (c.Name == name) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so a transform counts as a child of itself.
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>A UI element's placement or order changed: its canvas is laid out again.</summary>
    private void UiMoved() => owner?.UiChanged();

    internal void MarkDirty()
    {
        version++;
        ChangeCount++;
        // A dirty transform still passes the call on, because watchers compare versions: moving a
        // parent twice with no matrix read between must raise each child's version by two.
        if (worldDirty) { PropagateVersion(); return; }
        worldDirty = true;
        foreach (var c in children) c.MarkDirty();
    }

    private void PropagateVersion()
    {
        foreach (var c in children) c.MarkDirty();
    }

    internal void CopyLocalFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        MarkDirty();
        UiMoved();
    }

    /// <summary>Rotation whose +z looks along forward with +y as close to up as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up) => QuaternionUtil.LookRotation(forward, up);

    /// <summary>
    /// Dividing by a parent scale near zero would give a huge or infinite result, so the world
    /// scale is used as it is: 6 over 3 gives 2, 6 over 0 gives 6.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private static Quaternion SafeNormalize(Quaternion q)
    {
        var l = q.LengthSquared();
        // NaN, infinite and near-zero quaternions cannot be normalized, so they become the
        // identity; this includes a default, all-zero one. A quaternion already within 1e-6 of
        // unit squared length is returned unchanged.
        if (!float.IsFinite(l) || l < 1e-12f) return Quaternion.Identity;
        return MathF.Abs(l - 1f) < 1e-6f ? q : Quaternion.Normalize(q);
    }

    private static void Guard(Vector3 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"non-finite vector {v}");
    }
}
