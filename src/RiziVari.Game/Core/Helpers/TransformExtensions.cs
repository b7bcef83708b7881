namespace RiziVari.Game.Core.Helpers;

public static class TransformExtensions
{
    /// <summary>Destroys every child object at the end of the frame, last child first.</summary>
    public static void DestroyAllChildren(this Transform node)
    {
        for (var i = node.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(node.GetChild(i).SceneObject);
    }

    /// <summary>Destroys every child object now, last child first; the node has no children afterwards.</summary>
    public static void DestroyAllChildrenImmediate(this Transform node)
    {
        for (var i = node.ChildCount - 1; i >= 0; i--) SceneObject.DestroyImmediate(node.GetChild(i).SceneObject);
    }
}
