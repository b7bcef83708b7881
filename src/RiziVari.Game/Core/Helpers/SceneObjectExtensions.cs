using RiziVari.Runtime;

namespace RiziVari.Game.Core;

public static class SceneObjectExtensions
{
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
}
