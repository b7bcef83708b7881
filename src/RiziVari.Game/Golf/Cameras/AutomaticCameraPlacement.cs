using RiziVari.Game.Games;
using RiziVari.Game.Golf.Holes;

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
        // Placed on the first frame, and again when the window, the free part of the screen or the level's box changes.
        var view = (Input.ScreenWidth, Input.ScreenHeight, CourseViewport.Free, LevelBounds.RawBounds);
        if (placed && view == placedFor) return;
        placed = true;
        placedFor = view;
        PlaceCameras();
    }

    private (int, int, RiziVari.Runtime.UI.Rect, Bounds) placedFor;

    public void PlaceCameras()
    {
        var overview = actionCamera?.zoomVirutalCamera;
        if (overview is null || course is null) return;
        var box = LevelBounds.Bounds;
        // The course itself, not the volume the ball may fly in, fills the free part of the screen.
        var target = CameraUtils.FitBoxInView(overview.Transform, overview.Lens.FieldOfView, overview.Lens.EffectiveAspect, LevelBounds.RawBounds,
            ActionCamera.minDistance, CourseViewport.Free);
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
