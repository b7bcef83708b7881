using System.Numerics;
using RiziVari.Game.Core.Helpers;
using RiziVari.Game.Golf.Aiming;
using RiziVari.Game.Golf.Cameras;

namespace RiziVari.Game.Golf.Play;

// How pointer input becomes a stroke and camera commands; the hole routine calls these once per frame.
public sealed partial class TurnController
{
    private const float TapWindow = 0.3f;
    private const float DegreesToRadians = 0.017453292f;

    public ClubSettings? GetClub() => (chipShot, longShot) switch
    {
        (true, true) => powerWedge,
        (true, false) => wedge,
        (false, true) => powerPutter,
        _ => putter,
    };

    /// <summary>The share of the window's height a drag covers for the club's full stroke.</summary>
    public const float FullStrokeDragShare = 1f / 3f;

    /// <summary>
    /// The world drag between two screen points: its direction runs on the plane through the ball with the
    /// given normal, its length comes from the drag on screen, as a share of the window's height, so a full
    /// stroke takes the same drag at any window size, zoom and view. A drag of
    /// <see cref="FullStrokeDragShare"/> of the height reaches the current club's limit.
    /// </summary>
    public Vector3 GetWorldStrokeVector(Vector3 inputStart, Vector3 inputEnd, Vector3 normal)
    {
        var camera = CameraController.RenderCamera;
        if (camera is null || !ballPhysics.Exists()) return Vector3.Zero;
        var ballPoint = ballPhysics!.Position;
        var a = MathHelper.LinePlaneIntersection(camera.ScreenPointToRay(new Vector2(inputStart.X, inputStart.Y)), ballPoint, normal);
        var b = MathHelper.LinePlaneIntersection(camera.ScreenPointToRay(new Vector2(inputEnd.X, inputEnd.Y)), ballPoint, normal);
        var drag = b - a;
        // A view ray parallel to the putting plane meets it nowhere; such a drag aims nothing.
        if (!float.IsFinite(drag.X) || !float.IsFinite(drag.Y) || !float.IsFinite(drag.Z) || drag.LengthSquared() < 1e-12f) return Vector3.Zero;
        var onScreen = new Vector2(inputEnd.X - inputStart.X, inputEnd.Y - inputStart.Y).Length();
        return Vector3.Normalize(drag) * (onScreen / FullStrokeDrag(camera.PixelHeight) * FullStrokeWorldLength());
    }

    /// <summary>Pixels of drag for the club's full stroke in a window of that height.</summary>
    public static float FullStrokeDrag(int windowHeight) => Math.Max(1, windowHeight) * FullStrokeDragShare;

    /// <summary>Length of the world drag that reaches the current club's limit at the ball's depth.</summary>
    private float FullStrokeWorldLength()
    {
        var sensitivity = GetInputSensitivity();
        return sensitivity > 0 ? (GetClub()?.power ?? 0f) / sensitivity : 0f;
    }

    /// <summary>Drag length to stroke speed, scaled by the ball's depth in view so a drag feels the same at any zoom.</summary>
    public float GetInputSensitivity()
    {
        var main = Camera.Main;
        if (main is null || !ballPhysics.Exists()) return inputSensitivityScalar;
        var depth = MathF.Abs(Vector3.Dot(main.Transform.Forward, ballPhysics!.Transform.Position - main.Transform.Position));
        return depth > 1e-4f ? inputSensitivityScalar * 40f / depth : inputSensitivityScalar;
    }

    public Vector3 ClampInputVectorToMaxStrokePower(Vector3 inputVector, float inputSensitivity)
    {
        var power = GetClub()?.power ?? 0f;
        if (inputSensitivity <= 0) return Vector3.Zero;
        return ClampLength(inputVector, power / inputSensitivity);
    }

    public Vector3 GetStrokeVector(Vector3 inputVector, Vector3 up, float inputSensitivity)
    {
        var settings = GetClub();
        if (settings is null) return Vector3.Zero;
        var v = -(inputVector * inputSensitivity);
        v = RotateTowards(v, up, settings.angle * DegreesToRadians);
        v = ClampLength(v, settings.power);
        var speed = v.Length();
        if (speed < deadZone) return Vector3.Zero;
        return MathUtil.Normalize(v) * (speed - deadZone + minStrokePower);
    }

    public void TapStart()
    {
        tapCount += 1;
        tapTimer = TapWindow;
        tapFrame = Time.FrameCount;
    }

    public void ResetTapTracking()
    {
        tapCount = 0;
        tapTimer = 0;
    }

    public bool DoubleTapFrame => tapCount == 2 && tapFrame == Time.FrameCount;

    private void AdvanceTapWindow()
    {
        tapTimer -= TimeController.UnscaledDeltaTime;
        if (tapCount >= 1 && tapTimer < 0) ResetTapTracking();
    }

    private void ReadZoomGestures()
    {
        float? separation = null;
        if (Input.TouchSupported)
        {
            if (Input.TouchCount == 2) separation = Vector2.Distance(Input.GetTouch(1).Position, Input.GetTouch(0).Position);
        }
        else
        {
            if (Input.MouseWheel != 0) ActionCamera.UpdateZoom(Input.MouseWheel * 0.25f);
            if (Input.GetMouseButton(2))
            {
                var centre = new Vector2(Input.ScreenWidth * 0.5f, Input.ScreenHeight * 0.5f);
                separation = 2f * Vector2.Distance(Input.MousePosition, centre);
            }
        }

        if (separation is { } d)
        {
            if (zooming) ActionCamera.UpdateZoom(-(d - lastSeparation) / Math.Max(1, Input.ScreenHeight));
            lastSeparation = d;
            zooming = true;
        }
        else
        {
            lastSeparation = 0;
            zooming = false;
        }

        if (Input.GetKey(Key.Z)) ActionCamera.UpdateZoom(TimeController.DeltaTime);
        if (Input.GetKey(Key.A)) ActionCamera.UpdateZoom(-TimeController.DeltaTime);
    }

    private void ReadPan()
    {
        if (inputState != InputState.Camera || !Input.GetMouseButton(1)) return;
        var camera = CameraController.RenderCamera;
        if (camera is null || !ballPhysics.Exists()) return;
        var ballPoint = ballPhysics!.Position;
        var first = MathHelper.LinePlaneIntersection(camera.ScreenPointToRay(new Vector2(firstCameraMovePoint.X, firstCameraMovePoint.Y)), ballPoint, Vector3.UnitY);
        var now = MathHelper.LinePlaneIntersection(camera.ScreenPointToRay(Input.MousePosition), ballPoint, Vector3.UnitY);
        var pan = now - first;
        if (float.IsFinite(pan.X) && float.IsFinite(pan.Y) && float.IsFinite(pan.Z)) ActionCamera.SetCameraPanInput(pan);
    }

    private static Vector3 ClampLength(Vector3 v, float max)
    {
        var length = v.Length();
        return length > max && length > 0 ? v * (max / length) : v;
    }

    /// <summary>Turns v toward target by at most maxRadians, keeping its length; closer than that it ends along target.</summary>
    internal static Vector3 RotateTowards(Vector3 v, Vector3 target, float maxRadians)
    {
        var length = v.Length();
        if (length <= 1e-5f) return v;
        var from = v / length;
        var to = MathUtil.Normalize(target);
        if (to == Vector3.Zero) return v;
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(from, to), -1f, 1f));
        if (angle <= maxRadians) return to * length;
        if (maxRadians <= 0) return v;
        // Axis of the turn; for opposite vectors pick any perpendicular.
        var axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-12f) axis = Vector3.Cross(from, MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ);
        axis = Vector3.Normalize(axis);
        var turned = Vector3.Transform(from, Quaternion.CreateFromAxisAngle(axis, maxRadians));
        return Vector3.Normalize(turned) * length;
    }
}
