/*
 * Works out the box that decides whether the ball is still in play. Start calls UpdateLevelBounds,
 * which takes RawBounds from the manual box or from the scene's colliders, then pads it into
 * Bounds, the box that IsInside tests. Both boxes are static, so instances write the same pair,
 * and a later change to the colliders counts only after another UpdateLevelBounds call.
 */
using System.Numerics;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Helpers;

namespace RiziVari.Game.Golf.Holes;

/// <summary>The playing volume of the hole: outside it the ball is out of bounds; the cameras frame it.</summary>
public sealed class LevelBounds : Behaviour
{
    public float boundsAdditionalHeight = 10f;
    public float boundsInflation = 4f;
    public bool manualLevelBounds;
    public BoxCollider? manualBounds;

    private static int levelBoundsLayerMask;

    static LevelBounds() => Engine.ResetHooks += () =>
    {
        RawBounds = default;
        Bounds = default;
        levelBoundsLayerMask = 0;
    };

    public static Bounds RawBounds { get; private set; }

    public static Bounds Bounds { get; private set; }

    public static int LevelBoundsLayerMask
    {
        get
        {
            if (levelBoundsLayerMask == 0) levelBoundsLayerMask = Layers.GetMask(Constants.Layers.Green);
            return levelBoundsLayerMask;
        }
    }

    protected override void Start() => UpdateLevelBounds();

    protected override void Frame()
    {
        // Filling manualBounds makes this condition false, so the capture does not repeat and hand
        // edits to the box are kept.
        if (manualLevelBounds && manualBounds is null) CaptureManualBox();
    }

    public static bool IsInside(Vector3 position, float radius)
    {
        var b = Bounds;
        if (b.Contains(position)) return true;
        // A ball whose centre is outside still counts while it overlaps the box: with radius 0.5,
        // a centre 0.4 beyond a face is inside and one 0.5 beyond is not.
        return Vector3.Distance(b.ClosestPoint(position), position) < radius;
    }

    public static bool IsIncludedInLevelBounds(SceneObject sceneObject)
    {
        for (var t = sceneObject.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.IsTaggedAs(Constants.Tags.IncludeInLevelBounds)) return true;
        return LevelBoundsLayerMask.Contains(sceneObject.Layer);
    }

    public static bool IsIncludedInLevelBounds(Component component) => IsIncludedInLevelBounds(component.SceneObject);

    public void UpdateLevelBounds()
    {
        if (manualLevelBounds && manualBounds is not null)
        {
            RawBounds = new Bounds(Transform.Position + manualBounds.Center, manualBounds.Size);
        }
        else
        {
            var found = false;
            var raw = RawBounds;
            foreach (var c in SceneObject.FindAll<Collider>())
            {
                if (!c.IsActiveAndEnabled || !IsIncludedInLevelBounds(c)) continue;
                var box = c.Bounds;
                // The first box replaces the old value instead of growing it; if no collider
                // qualifies, the previous RawBounds stays.
                if (!found) raw = box;
                else raw.Encapsulate(box);
                found = true;
            }
            RawBounds = raw;
        }
        var b = RawBounds;
        b.Max += Vector3.UnitY * boundsAdditionalHeight;
        b.Expand(boundsInflation);
        Bounds = b;
    }

    /// <summary>Keeps the computed box as a disabled box collider, so it can be placed by hand.</summary>
    private void CaptureManualBox()
    {
        var box = SceneObject.AddComponent<BoxCollider>();
        // Takes the padding off again so that the box matches RawBounds. With the defaults, raw y
        // from −1 to 1 was padded to −3 to 13 (centre 5, size 16); removing 5 and 14 gives back
        // centre 0, size 2.
        box.Center = Bounds.Center - Transform.Position - new Vector3(0, boundsAdditionalHeight / 2, 0);
        box.Size = Bounds.Size - new Vector3(boundsInflation, boundsInflation + boundsAdditionalHeight, boundsInflation);
        box.Enabled = false;
        manualBounds = box;
    }
}
