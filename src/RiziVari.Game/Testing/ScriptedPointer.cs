using System.Numerics;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Cameras;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Play;

namespace RiziVari.Game.Testing;

/// <summary>
/// A development aid for looking at play without a hand on the mouse (screenshots under a virtual
/// screen): replays pointer steps aimed at world points, in place of the host's pointer.
/// </summary>
public sealed partial class ScriptedPointer : Behaviour
{
    public List<Step> steps = new();
    public int startFrame = 30;

    private int index, frameInStep, frameCount;
    private Vector2 from, pressPoint;
    private InputFrame last = new();
    private Action? feed;

    protected override void OnEnable()
    {
        feed ??= Feed;
        Engine.FrameBegin += feed;
    }

    protected override void OnDisable()
    {
        if (feed is not null) Engine.FrameBegin -= feed;
    }

    /// <summary>
    /// A pull from the ball towards a world point, as long as the given share of a full stroke, or else read
    /// as a drag on the putting plane (the stroke that distance asks for at the ball's depth), with the drag
    /// on screen that the turn controller turns into it.
    /// </summary>
    private static Vector2 AsStrokeDrag(Camera camera, BallPhysics ball, Vector3 world, Vector2 target, Vector2 from, float power)
    {
        var turn = SceneObject.FindFirst<TurnController>();
        var clubPower = turn?.GetClub()?.power ?? 0f;
        var b = camera.WorldToScreenPoint(ball.Position);
        var along = target - new Vector2(b.X, b.Y);
        if (turn is null || clubPower <= 0 || along.LengthSquared() < 1e-6f) return target;
        var share = power > 0 ? MathF.Min(1f, power) : MathF.Min(1f, Vector3.Distance(world, ball.Position) * turn.GetInputSensitivity() / clubPower);
        return from + Vector2.Normalize(along) * share * TurnController.FullStrokeDrag(camera.PixelHeight);
    }

    private void Feed()
    {
        if (++frameCount < startFrame || index >= steps.Count) return;
        var step = steps[index];
        var ball = TurnController.ballPhysics;
        if (step.waitForRest && frameInStep == 0 && !(ball.Exists() && ball!.AtRest)) return;
        var camera = CameraController.RenderCamera;
        if (camera is null) return;
        if (frameInStep == 0 && step.armChipShot) TurnController.ChipShot();
        var world = step.fromBall && ball.Exists() ? ball!.Position + step.point : step.point;
        if (step.dragFromCup > 0 && ball.Exists() && Hole.Current is { } cup)
        {
            var away = ball!.Position - cup.Transform.Position;
            away.Y = 0;
            world = ball.Position + MathUtil.Normalize(away) * step.dragFromCup;
        }
        var s = camera.WorldToScreenPoint(world);
        var target = new Vector2(s.X, s.Y);
        if (last.ButtonsHeld[0] && (step.fromBall || step.dragFromCup > 0) && ball.Exists()) target = AsStrokeDrag(camera, ball!, world, target, pressPoint, step.power);
        if (frameInStep == 0 && index == 0) from = target;
        frameInStep++;
        var f = Math.Clamp(frameInStep / (float)Math.Max(1, step.frames), 0f, 1f);
        var frame = last.Clone();
        frame.ScreenWidth = Input.ScreenWidth;
        frame.ScreenHeight = Input.ScreenHeight;
        frame.PointerPosition = Vector2.Lerp(from, target, f);
        frame.ButtonsHeld[0] = step.held;
        // The turn controller measures a drag from where the press began.
        if (step.held && !last.ButtonsHeld[0]) pressPoint = frame.PointerPosition;
        // Fed twice so that presses and releases are seen against the script's own previous frame.
        Input.Feed(last);
        Input.Feed(frame);
        last = frame;
        if (frameInStep >= step.frames)
        {
            from = frame.PointerPosition;
            frameInStep = 0;
            index++;
        }
    }
}
