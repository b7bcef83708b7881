using System.Numerics;

namespace RiziVari.Game.Core.Helpers;

public static class SceneObjectExtensions
{
    /// <summary>Decides whether an object's geometry counts toward a box.</summary>
    public delegate bool CalculateBoundsDelegate(SceneObject sceneObject);

    // Reused by every renderer-bounds call; the call is not reentrant.
    private static readonly List<Renderer> scratchRenderers = new();

    /// <summary>Sets the layer on the object and every descendant, depth first, children in order.</summary>
    public static void SetLayerRecursively(this SceneObject? sceneObject, int layer)
    {
        if (sceneObject is null) return;
        sceneObject.Layer = layer;
        foreach (var child in sceneObject.Transform.Children) SetLayerRecursively(child.SceneObject, layer);
    }

    /// <summary>False for an empty tag; otherwise the runtime's tag comparison.</summary>
    public static bool IsTaggedAs(this SceneObject? sceneObject, string? tag = "") =>
        !string.IsNullOrEmpty(tag) && sceneObject is not null && sceneObject.CompareTag(tag);

    public static bool IsTaggedAs(this Component? component, string? tag = "") =>
        !string.IsNullOrEmpty(tag) && component is not null && component.CompareTag(tag);

    /// <summary>World box around every vertex of the meshes of the object and its active descendants.</summary>
    public static Bounds CalculateBoundsFromVerticies(this SceneObject sceneObject, CalculateBoundsDelegate? includedFunction = null)
    {
        var box = new BoxBuilder();
        foreach (var holder in sceneObject.GetComponentsInChildren<MeshSource>())
        {
            if (includedFunction is not null && !includedFunction(holder.SceneObject)) continue;
            var mesh = holder.SharedMesh;
            if (mesh is null) continue;
            var toWorld = holder.Transform.LocalToWorld;
            foreach (var v in mesh.Vertices) box.Add(Vector3.Transform(v, toWorld));
        }
        return box.Result(sceneObject);
    }

    /// <summary>World box around the corners of each mesh's own box (cheaper than every vertex).</summary>
    public static Bounds CalculateBoundsFromMeshBounds(this SceneObject sceneObject, CalculateBoundsDelegate? includedFunction = null)
    {
        var box = new BoxBuilder();
        foreach (var holder in sceneObject.GetComponentsInChildren<MeshSource>())
        {
            if (includedFunction is not null && !includedFunction(holder.SceneObject)) continue;
            var mesh = holder.SharedMesh;
            if (mesh is null) continue;
            var (min, max) = mesh.LocalBounds();
            var local = Bounds.FromMinMax(min, max);
            var toWorld = holder.Transform.LocalToWorld;
            foreach (var corner in local.GetCornerPositions()) box.Add(Vector3.Transform(corner, toWorld));
        }
        return box.Result(sceneObject);
    }

    /// <summary>Union of the world boxes of the renderers of the object and its active descendants.</summary>
    public static Bounds CalculateBoundsFromRendererBounds(this SceneObject sceneObject, CalculateBoundsDelegate? includedFunction = null)
    {
        scratchRenderers.Clear();
        sceneObject.CollectComponentsInChildren(scratchRenderers);
        Bounds? result = null;
        foreach (var renderer in scratchRenderers)
        {
            if (includedFunction is not null && !includedFunction(renderer.SceneObject)) continue;
            var bounds = renderer.WorldBounds;
            if (result is { } r)
            {
                r.Encapsulate(bounds);
                result = r;
            }
            else result = bounds;
        }
        scratchRenderers.Clear();
        return result ?? new Bounds(sceneObject.Transform.Position, Vector3.Zero);
    }

    private static void CollectComponentsInChildren<T>(this SceneObject sceneObject, List<T> into) where T : class =>
        sceneObject.GetComponentsInChildren(into);

    /// <summary>A box that starts at its first point (zero size) and grows to hold each later one.</summary>
    private struct BoxBuilder
    {
        private Bounds box;
        private bool started;

        public void Add(Vector3 point)
        {
            if (!started)
            {
                box = new Bounds(point, Vector3.Zero);
                started = true;
            }
            else box.Encapsulate(point);
        }

        public readonly Bounds Result(SceneObject owner) => started ? box : new Bounds(owner.Transform.Position, Vector3.Zero);
    }
}
