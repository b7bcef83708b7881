using RiziVari.Runtime;

namespace RiziVari.Game.Golf;

/// <summary>Puts the overview camera where it frames the whole level and sets its far clip from the level box.</summary>
public sealed class AutomaticCameraPlacement : Behaviour
{
    public ActionCamera? actionCamera;
    private bool placed;

    protected override void OnEnable() => actionCamera ??= GetComponent<ActionCamera>();

    protected override void Frame()
    {
        if (placed) return;
        placed = true;
        PlaceCameras();
    }

    public void PlaceCameras()
    {
        // The hole's scene marks itself with its level box; without one there is nothing to frame.
        var overview = actionCamera?.zoomVirutalCamera;
        if (overview is null || SceneObject.FindFirst<LevelBounds>() is null) return;
        var box = LevelBounds.Bounds;
        var target = CameraUtils.CalculatePositionToFocusOnSceneObject(overview, box, ActionCamera.minDistance);
        if (System.Numerics.Vector3.Distance(overview.Transform.Position, target) > 0.1f) overview.Transform.Position = target;
        var far = CameraUtils.ConvertDistanceToHorizonDistance(CameraUtils.CalculateFurthestCornerDistance(overview.Transform.Position, box), overview);
        var lens = overview.Lens;
        if (MathF.Abs(lens.FarClip - far) > 0.1f)
        {
            lens.FarClip = far;
            overview.Lens = lens;
        }
    }
}
