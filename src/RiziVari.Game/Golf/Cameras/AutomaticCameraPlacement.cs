using RiziVari.Game.Games;
using RiziVari.Runtime;

namespace RiziVari.Game.Golf.Cameras;

/// <summary>Puts the overview camera where it frames the whole level and sets its far clip from the level box.</summary>
public sealed class AutomaticCameraPlacement : Behaviour
{
    public ActionCamera? actionCamera;
    public Course? course;
    private bool placed;

    protected override void OnEnable()
    {
        actionCamera ??= GetComponent<ActionCamera>();
        course ??= SceneObject.FindFirst<Course>();
    }

    protected override void Frame()
    {
        if (placed) return;
        placed = true;
        PlaceCameras();
    }

    public void PlaceCameras()
    {
        var overview = actionCamera?.zoomVirutalCamera;
        if (overview is null || course is null) return;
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
