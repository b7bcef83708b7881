/*
 * Keeps a generator's copies as children of one object and uses their active flag to tell old from
 * new. A rebuild calls DeactivateInstances, then GetInstance for each copy, which the builder
 * switches on, then CleanUpUnusedInstances to destroy what is still off. Any other child put here
 * would be treated as a copy and destroyed too.
 */
using System.Numerics;

namespace RiziVari.Game.Splines;

/// <summary>The container of a generator's copies: every child of its object is one copy. Copies are never reused.</summary>
public sealed class TemplateInstanceBucket : Component
{
    public static TemplateInstanceBucket Instantiate(SceneObject parent)
    {
        var obj = new SceneObject(parent.Name + "-InstanceBucket");
        obj.Layer = parent.Layer;
        var bucket = obj.AddComponent<TemplateInstanceBucket>();
        obj.Transform.SetParent(parent.Transform, true);
        obj.Transform.Position = Vector3.Zero;
        return bucket;
    }

    public bool IsClear() => Transform.ChildCount == 0;

    public void Clear()
    {
        // Walks an array copy, so destroying children cannot disturb the loop.
        foreach (var child in Transform.Children.ToArray()) DestroyInstance(child.SceneObject);
    }

    /// <summary>Removes the copies left inactive by a rebuild, last first.</summary>
    public void CleanUpUnusedInstances()
    {
        // Counting down keeps the indexes still to visit valid if a child leaves the list.
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i).SceneObject;
            // Tests the copy's own flag, so copies in use survive when a parent is switched off.
            if (!child.ActiveSelf) DestroyInstance(child);
        }
    }

    /// <summary>
    /// Hides the old copies at once and marks them for the clean-up, as destruction waits for the
    /// end of the frame.
    /// </summary>
    public void DeactivateInstances()
    {
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Null comes back for a null template, and the spawner's loop stops on it.
    /// </summary>
    public SceneObject? GetInstance(SceneObject? templateOrObject)
    {
        if (templateOrObject is null)
        {
            Log.Warning("Trying to instantiate null object.", this);
            return null;
        }
        return FindUnusedInstanceInPool(templateOrObject) ?? InstantiateTemplateOrObject(templateOrObject, Transform);
    }

    /// <summary>
    /// Finds nothing for any template, so rebuilding 10 copies adds 10 new children beside the 10
    /// old ones until those are destroyed.
    /// </summary>
    private SceneObject? FindUnusedInstanceInPool(SceneObject templateOrObject) => null;

    /// <summary>Gone at the end of the frame: the game is always playing.</summary>
    public static void DestroyInstance(SceneObject destroyMe) => SceneObject.Destroy(destroyMe);

    public static SceneObject? InstantiateTemplateOrObject(SceneObject? templateOrObject, Transform parent)
    {
        if (templateOrObject is null)
        {
            Log.Warning("Trying to instantiate null object.");
            return null;
        }
        return SceneObject.Instantiate(templateOrObject, parent);
    }

    public static T? InstantiateTemplateOrObject<T>(T? templateOrObject, Transform parent) where T : Component
    {
        if (templateOrObject is null)
        {
            Log.Warning("Trying to instantiate null object.");
            return null;
        }
        return SceneObject.Instantiate(templateOrObject, parent);
    }
}
