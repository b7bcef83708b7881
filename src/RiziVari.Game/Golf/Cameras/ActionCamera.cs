using System.Collections;
using System.Numerics;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Holes;

namespace RiziVari.Game.Golf.Cameras;

/// <summary>
/// The camera rig of a hole: an overview, a follow camera and a cup camera blended by a mixer. Zoom 0
/// is the follow camera alone, 1 the overview alone.
/// </summary>
public sealed partial class ActionCamera : Behaviour
{
    public static BallPhysics? ball;
    public static ActionCamera? instance;
    public static CalculateBoundsDelegate includeInFocusBounds = IncludeInFocusBounds;

    public StartPad? startPad;
    public Hole? hole;
    public MixingCamera? zoomMixer;
    public VirtualCamera? zoomVirutalCamera;
    public VirtualCamera? actionVirtualCamera;
    public VirtualCamera? holeVirtualCamera;
    public float initialZoom = 0.2f;

    internal Vector3 cameraVelocity;
    internal Vector3 inputOffset;
    internal Vector3 inputVector;
    internal Vector3 inputOffsetVelocity;
    internal bool hasScrollInput;
    internal float currentZoom;
    internal float holeCameraTarget;
    internal float holeCamera;
    internal float holeCameraVel;
    internal float tweenZoomTarget, tweenZoomStart;
    internal bool tweening;
    internal float tweenStartTime;
    private bool placed;

    static ActionCamera() => Engine.ResetHooks += () =>
    {
        ball = null;
        instance = null;
        includeInFocusBounds = IncludeInFocusBounds;
    };

    #pragma warning disable IDE1006 // the name its callers, records and content use
    public static float minDistance => 20f;
    #pragma warning restore IDE1006

    public float CurrentZoom => currentZoom;

    public bool Tweening => tweening;

    public float HoleCameraWeight => holeCamera;

    public Vector3 InputOffset => inputOffset;

    protected override void Awake()
    {
        ball = null;
        instance = this;
        zoomMixer ??= GetComponent<MixingCamera>();
        startPad = SceneObject.FindFirst<StartPad>();
        hole = SceneObject.FindFirst<Hole>();
        currentZoom = 1;
        tweening = false;
        if (holeVirtualCamera is not null && hole is not null)
        {
            FaceTheCupFromTheTee(holeVirtualCamera.Transform);
            holeVirtualCamera.Transform.Position = hole.Transform.Position - 15f * holeVirtualCamera.Transform.Forward;
        }
    }

    protected override void LateFrame()
    {
        if (!placed)
        {
            placed = true;
            SetActionCameraPosition();
            if (zoomVirutalCamera is not null)
            {
                var far = CameraUtils.ConvertDistanceToHorizonDistance(
                    CameraUtils.CalculateFurthestCornerDistance(zoomVirutalCamera.Transform.Position, LevelBounds.Bounds), zoomVirutalCamera);
                var lens = zoomVirutalCamera.Lens;
                lens.FarClip = MathF.Max(far, lens.NearClip + 1f);
                zoomVirutalCamera.Lens = lens;
                RenderSettings.ShadowDistance = far;
            }
        }
        Transform.LocalPosition = Vector3.Zero;
        MoveActionCamera();
        PanCamera();
        UpdateCameraMix();
    }

    public static void SetBall(BallPhysics? newBall) => ball = newBall;

    /// <summary>
    /// One rig serves every hole: the cup camera keeps its pitch and turns to look the way the hole runs,
    /// from the tee towards the cup, so the sink is seen across the green rather than into a wall.
    /// </summary>
    private void FaceTheCupFromTheTee(Transform cupCamera)
    {
        if (startPad is null || hole is null) return;
        var run = hole.Transform.Position - startPad.Transform.Position;
        run.Y = 0;
        if (run.LengthSquared() < 1e-4f) return;
        run = Vector3.Normalize(run);
        var forward = cupCamera.Forward;
        var down = Math.Clamp(-forward.Y, -1f, 1f);
        var level = MathF.Sqrt(1 - down * down);
        cupCamera.Rotation = QuaternionUtil.LookRotation(new Vector3(run.X * level, -down, run.Z * level), Vector3.UnitY);
    }

    public static void UpdateZoom(float zoomChange)
    {
        if (!instance.Exists()) return;
        var i = instance!;
        i.tweening = false;
        i.currentZoom = Math.Clamp(i.currentZoom + (i.currentZoom + 1) * zoomChange, 0f, 1f);
    }

    public static void DoubleTapZoom()
    {
        if (!instance.Exists()) return;
        var i = instance!;
        if (i.tweening) return;
        i.tweenZoomStart = i.currentZoom;
        i.tweenZoomTarget = i.currentZoom > 0.95f ? i.initialZoom : 1f;
        i.tweenStartTime = (float)Time.UnscaledTime;
        i.tweening = true;
    }

    public static void SetZoom(float setZoom)
    {
        if (!instance.Exists()) return;
        instance!.tweening = false;
        instance.currentZoom = setZoom;
    }

    public static void SetZoomAtInitialZoom()
    {
        if (instance.Exists()) SetZoom(instance!.initialZoom);
    }

    public static void SetCameraPanInput(Vector3 input)
    {
        if (!instance.Exists()) return;
        var i = instance!;
        i.hasScrollInput = true;
        i.inputVector = input;
        i.inputOffsetVelocity = Vector3.Zero;
        i.tweening = false;
    }

    /// <summary>How long the opening overview holds the whole hole, cup included, before the descent: long enough to read it.</summary>
    public const float LevelOverviewHold = 1.5f;

    /// <summary>The zoom at the start of a hole: hold the overview, then descend to the initial zoom.</summary>
    public static IEnumerator StartLevelZoom()
    {
        SetZoom(1);
        yield return new WaitSeconds(LevelOverviewHold);
        float vel = 0, zoom = 1;
        const float minZoomSpeed = 0.1f;
        while (instance.Exists() && instance!.currentZoom > instance.initialZoom)
        {
            var target = instance.initialZoom;
            var dt = TimeController.DeltaTime;
            var next = MathUtil.SmoothDamp(zoom, target, ref vel, 0.3f, dt);
            zoom = MathF.Abs(zoom - next) < minZoomSpeed * dt ? zoom - minZoomSpeed * dt : next;
            zoom = MathF.Max(zoom, target);
            SetZoom(zoom);
            yield return null;
        }
        SetZoomAtInitialZoom();
    }

    public static bool IncludeInFocusBounds(SceneObject sceneObject) =>
        sceneObject.Layer != LayerManager.AlwaysOnTopLayer && sceneObject.Layer != LayerManager.TransparentFXLayer;

    /// <summary>
    /// What the follow camera frames: the tee, or the ball once it is in play, or the cup once the ball is in
    /// it. With the tee or the ball it frames the cup and its standing flag as well, so neither the aim nor a
    /// putt ever loses the cup, and with the ball the green behind it, away from the cup, so a pull back for
    /// a full putt stays on the screen.
    /// </summary>
    public Bounds GetFocusBounds()
    {
        SceneObject? subject = startPad.Exists() ? startPad!.SceneObject : null;
        var inPlay = false;
        if (ball.Exists() && ball!.SceneObject.ActiveInHierarchy)
        {
            subject = ball.SceneObject;
            inPlay = true;
            if (hole.Exists() && ball.InHole)
            {
                subject = hole!.SceneObject;
                inPlay = false;
            }
        }
        if (subject is null) return new Bounds(Vector3.Zero, Vector3.Zero);
        var box = CalculateBoundsFromRendererBounds(subject, includeInFocusBounds);
        if (!hole.Exists() || subject == hole!.SceneObject) return box;
        // The cup's disc and its flag as it stands in the cup; a raised flag would lift the frame off the green.
        var cup = hole.Transform.Position;
        box.Encapsulate(hole.bounds);
        box.Encapsulate(cup + hole.Transform.Up * hole.FlagHeight);
        if (inPlay)
        {
            var away = ball!.Position - cup;
            away.Y = 0;
            if (away.LengthSquared() > 1e-4f) box.Encapsulate(ball.Position + Vector3.Normalize(away) * (away.Length() * PullRoomShare + PullRoomMinimum));
        }
        return box;
    }

    /// <summary>Green framed behind the ball, away from the cup, as a share of its distance to the cup, plus a minimum in world units.</summary>
    private const float PullRoomShare = 0.2f, PullRoomMinimum = 1.5f;

    public Vector3 GetActionCameraTargetPosition()
    {
        if (actionVirtualCamera is null) return Vector3.Zero;
        var lens = actionVirtualCamera.Lens;
        return CameraUtils.FitBoxInView(actionVirtualCamera.Transform, lens.FieldOfView, lens.EffectiveAspect, GetFocusBounds(), minDistance, CourseViewport.Free);
    }

    public void SetActionCameraPosition()
    {
        if (actionVirtualCamera is null) return;
        actionVirtualCamera.Transform.Position = GetActionCameraTargetPosition();
        cameraVelocity = Vector3.Zero;
    }

    public void MoveActionCamera()
    {
        if (actionVirtualCamera is null) return;
        var t = actionVirtualCamera.Transform;
        t.Position = MathUtil.SmoothDamp(t.Position, GetActionCameraTargetPosition(), ref cameraVelocity, 0.2f, TimeController.DeltaTime);
    }

    public void PanCamera()
    {
        inputOffset = MathUtil.SmoothDamp(inputOffset, Vector3.Zero, ref inputOffsetVelocity, 0.2f, TimeController.DeltaTime);
        if (hasScrollInput)
        {
            hasScrollInput = false;
            inputOffset = inputVector;
        }
        Transform.LocalPosition = -inputOffset;
    }

    public void UpdateCameraMix()
    {
        if (tweening)
        {
            var f = MathUtil.InverseLerp(tweenStartTime, tweenStartTime + 0.2f, (float)Time.UnscaledTime);
            currentZoom = MathUtil.SmoothStep(tweenZoomStart, tweenZoomTarget, f);
            if (f >= 1) tweening = false;
        }
        holeCameraTarget = !ball.Exists() || Hole.flagState != Hole.FlagState.Up ? 0f : ball!.InHole ? 20f : 1f;
        holeCamera = MathUtil.SmoothDamp(holeCamera, holeCameraTarget, ref holeCameraVel, 0.5f, TimeController.DeltaTime);
        if (zoomMixer is null) return;
        zoomMixer.SetWeight((int)CameraMixLayers.ActionCamera, 1 - currentZoom);
        zoomMixer.SetWeight((int)CameraMixLayers.ZoomCamera, currentZoom);
        zoomMixer.SetWeight((int)CameraMixLayers.HoleCamera, holeCamera);
    }

    private static readonly List<Renderer> boundsRenderers = new();

    /// <summary>The union of the world boxes of the object's renderers (and its children's) that pass the filter.</summary>
    public static Bounds CalculateBoundsFromRendererBounds(SceneObject subject, CalculateBoundsDelegate filter)
    {
        Bounds? box = null;
        // Asked every frame: one list kept, not an array each time (the game runs on the main thread only).
        subject.GetComponentsInChildren(boundsRenderers);
        foreach (var r in boundsRenderers)
        {
            if (!r.IsActiveAndEnabled || !filter(r.SceneObject)) continue;
            var b = r.WorldBounds;
            if (box is { } acc)
            {
                acc.Encapsulate(b);
                box = acc;
            }
            else box = b;
        }
        return box ?? new Bounds(subject.Transform.Position, Vector3.Zero);
    }
}
