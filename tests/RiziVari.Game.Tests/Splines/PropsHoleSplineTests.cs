using RiziVari.TestSupport;
using System.Numerics;
using RiziVari.Game.Golf;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Recording;
using RiziVari.Game.Splines;
using RiziVari.Game.Tests.Golf;

namespace RiziVari.Game.Tests.Splines;

/// <summary>The props hole's curved fence, row of bushes and mover, met by a ball.</summary>
public class PropsHoleSplineTests : GolfTest
{
    private static BallPhysics LoadProps()
    {
        SceneManager.LoadScene("TestProps");
        // The test level's own player would make a second ball.
        SceneObject.DestroyImmediate(SceneObject.Find("Test Level")!);
        HoleStateManager.InitialiseHoleRuntime(0);
        Engine.Tick(0);
        return NewBall();
    }

    [Fact]
    public void The_props_hole_builds_its_fence_row_and_mover_when_it_loads()
    {
        LoadProps();
        var fence = SceneObject.Find("Tee Fence")!.GetComponent<FenceBuilder>()!;
        var copies = fence.InstanceBucket!.Transform.Children.Select(c => c.SceneObject).ToList();
        Assert.InRange(copies.Count(o => o.Name == "Fence Rail"), 20, 30);
        Assert.Single(copies, o => o.GetComponent<MeshCollider>() is not null);
        var row = SceneObject.Find("Bush Row")!.GetComponent<SplineSeparationSpawner>()!;
        Assert.InRange(row.InstanceBucket!.Transform.ChildCount, 15, 20);
        var mover = SceneObject.FindFirst<MoveOnSpline>()!;
        Assert.True(mover.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.NotNull(mover.spline);
    }

    [Fact]
    public void A_ball_rolls_round_the_curved_fence_without_a_bump()
    {
        var ball = LoadProps();
        var spline = SceneObject.Find("Tee Fence Spline")!.GetComponent<SplineComponent>()!;
        // On the inside of the curve, touching the rail, rolling along it and leaning on it.
        var at = spline.GetResultAtDistance(4);
        var along = Vector3.Normalize(at.tangent with { Y = 0 });
        var inward = Vector3.Cross(Vector3.UnitY, along);
        if (Vector3.Dot(inward, new Vector3(0, 0, -17) - at.position) < 0) inward = -inward;
        ball.Spawn(at.position + inward * (0.15f + 0.5f + 0.001f) + new Vector3(0, 0.5f, 0));
        Steps(20);
        var rest = ball.Position.Y;
        ball.Putt(along * 14 - inward * 0.05f);
        float rise = 0, upward = 0, gap = 0;
        var steps = 0;
        for (; steps < 400 && ball.InMotion; steps++)
        {
            Steps(1);
            var p = ball.Position;
            var near = spline.GetResultClosestTo(p);
            // Near its far end the fence bends out toward the wall: the ball rolls on without it from there.
            if (near.t >= 0.85f) break;
            rise = MathF.Max(rise, p.Y - rest);
            upward = MathF.Max(upward, ball.Velocity.Y);
            gap = MathF.Max(gap, Vector3.Distance(p with { Y = 0 }, near.position with { Y = 0 }) - 0.15f - 0.5f);
        }
        Assert.True(spline.GetResultClosestTo(ball.Position).t >= 0.85f, $"the ball stopped at {ball.Position} after {steps} steps");
        Assert.InRange(rise, float.NegativeInfinity, 0.001f);
        Assert.InRange(upward, float.NegativeInfinity, 0.01f);
        // It stays on the rail all the way round: a bump at a post or a joint would throw it off.
        Assert.InRange(gap, float.NegativeInfinity, 0.02f);
    }

    private static readonly Vector3 BelowTheMover = new(3, 0.5f, 14);

    /// <summary>One putt up the hole from below the mover's track, played at the frame rate; the turn's keyframes.</summary>
    private static List<HoleKeyframe> RecordPuttIntoTheMover(double frame, float speed)
    {
        var ball = LoadProps();
        var script = new SceneObject("Player").AddComponent<ShotScript>();
        script.ball = ball;
        script.tee = BelowTheMover;
        script.shots.Add(_ => new Vector3(0, 0, speed));
        for (var i = 0; i < 20000 && !script.done; i++) Engine.Tick(frame);
        Assert.True(script.done, "the putt did not come to rest");
        return ball.Keyframes.ToList();
    }

    [Fact]
    public void A_putt_that_meets_the_mover_replays_the_same_at_24_fps_as_it_was_played_at_60()
    {
        // Unhindered, a putt of 12 would roll past z = 25; the mover crossing its way turns it back.
        var recorded = RecordPuttIntoTheMover(1.0 / 60, 12);
        var rest = recorded.Last(k => k.KeyframeType == KeyframeType.AtRest).ballKeyframe.Point;
        Assert.True(rest.Z < 18, $"the ball came to rest at {rest}, as if the mover were not there");

        // Sent as text to another device that runs at 24 frames a second.
        var json = ShotRecord.Write(recorded);
        GameBoot.GolfRuntime();
        var ball = LoadProps();
        var replay = new SceneObject("Replay").AddComponent<TestReplay>();
        replay.ball = ball;
        replay.keyframes = ShotRecord.Read(json);
        for (var i = 0; i < 20000 && !replay.done; i++) Engine.Tick(1.0 / 24);
        Assert.True(replay.done, "the replay did not finish");
        StepUntil(() => !ball.InMotion);

        // The ball came to rest by itself where it did when the putt was played.
        Assert.Empty(replay.missedByPhysics);
        var replayed = new List<HoleKeyframe>();
        foreach (var k in ball.Keyframes)
            if (replayed.Count == 0 || !replayed[^1].SameAs(k)) replayed.Add(k);
        Assert.Equal(recorded.Select(k => k.ToString()), replayed.Select(k => k.ToString()));
    }
}
