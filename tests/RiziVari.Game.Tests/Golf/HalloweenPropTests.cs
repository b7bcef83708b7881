/*
 * Plays the coffins, skulls, portals and ghosts of the Halloween scenes with real physics steps.
 * Each test starts a HoleRun, places the ball relative to the prop or at a listed point, and sends
 * it off through Roll. StepUntil then advances the engine until the ball's visibility, rest,
 * velocity or keyframes show the expected result, or its step limit runs out. The waits follow the
 * order of events, so each one relies on the state in which the one before it stopped.
 */
using System.Numerics;
using RiziVari.Game.Golf.Props;
using RiziVari.Game.Golf.Recording;
using RiziVari.Game.Splines;
using RiziVari.Game.Testing;
using CoffinState = RiziVari.Game.Golf.Props.CoffinController.CoffinState;

namespace RiziVari.Game.Tests.Golf;

/// <summary>The Halloween holes' props acting on a real ball where they stand on their holes.</summary>
public class HalloweenPropTests : GolfTest
{
    /// <summary>
    /// Places the ball, runs one physics step with it there, and only then putts it.
    /// </summary>
    private static void Roll(HoleRun run, Vector3 from, Vector3 velocity)
    {
        run.Ball.Spawn(from);
        Steps(1);
        run.Ball.Putt(velocity);
    }

    public static TheoryData<string, string> Coffins() => new()
    {
        { "Halloween_1_b", "Coffin" }, { "Halloween_5", "Coffin 1" }, { "Halloween_5", "Coffin 2" }, { "Halloween_5", "Coffin 3" }, { "Halloween_8", "Coffin" },
        { "Halloween_10", "Coffin" }, { "Halloween_11", "Coffin" },
    };

    [Theory]
    [MemberData(nameof(Coffins))]
    public void A_ball_rolled_into_a_coffin_s_mouth_is_sprung_eaten_and_burped_back_where_it_was_putt(string scene, string name)
    {
        var run = HoleRun.Start(scene);
        var coffin = SceneObject.Find(name)!.GetComponent<CoffinController>()!;
        // The coffin's forward axis points out of its mouth, so the ball starts 4.5 units in front
        // and is putt back along that axis.
        var from = coffin.Transform.Position + coffin.Transform.Forward * 4.5f + new Vector3(0, 0.5f, 0);
        Roll(run, from, -coffin.Transform.Forward * 7);
        var seen = new List<CoffinState>();
        // Arguments are evaluated in order, so the message is built after the wait and lists the
        // states gathered up to then.
        Assert.True(StepUntil(() =>
        {
            // The condition runs before each step, so the starting state is recorded too; repeats
            // are dropped, leaving only the changes.
            if (seen.Count == 0 || seen[^1] != coffin.state) seen.Add(coffin.state);
            // A closed coffin alone proves nothing, as it is closed at the start; the Death
            // keyframe shows that the ball was eaten first.
            return run.Ball.Keyframes.Any(k => k.KeyframeType == KeyframeType.Death) && coffin.state == CoffinState.Closed && run.Ball.AtRest;
        }, 900), $"{scene} {name}: states {string.Join(", ", seen)}");
        Assert.Equal([CoffinState.Closed, CoffinState.Open, CoffinState.Eating, CoffinState.Closed], seen);
        Assert.True(Vector3.Distance(run.Ball.Position, from) < 0.6f, $"{scene} {name}: burped back to {run.Ball.Position}, putt from {from}");
    }

    [Theory]
    [InlineData("Halloween_3")]
    [InlineData("Halloween_7")]
    [InlineData("Halloween_12")]
    public void A_skull_swallows_a_ball_into_its_mouth_and_lets_it_out_beyond_its_wall_onto_the_green(string scene)
    {
        var run = HoleRun.Start(scene);
        var skull = SceneObject.FindFirst<SkullEntrance>()!;
        var exit = skull.teleport!.destination!.Position;
        Roll(run, skull.Transform.Position + skull.Transform.Forward * 3.5f + new Vector3(0, 0.5f, 0), -skull.Transform.Forward * 6);
        Assert.True(StepUntil(() => !run.Ball.IsVisible, 300), scene + ": never swallowed");
        // Checked on the very step the ball vanishes: the skull must have stopped turning while it
        // holds the ball.
        Assert.False(skull.rotate!.Enabled);
        Assert.True(StepUntil(() => run.Ball.IsVisible, 300), scene + ": never let out");
        // The ball is measured as soon as it shows again, before it has rolled far from the exit.
        Assert.True(Vector3.Distance(run.Ball.Position, exit) < 2.5f, $"{scene}: out at {run.Ball.Position}, exit {exit}");
        Assert.True(StepUntil(() => run.Ball.AtRest, 1500));
        // Passing through the skull must not count as a death, unlike being eaten by a coffin.
        Assert.DoesNotContain(run.Ball.Keyframes, k => k.KeyframeType == KeyframeType.Death);
        // Beyond the wall: farther from the skull along its back than the exit ring's own start.
        Assert.True(Vector3.Dot(run.Ball.Position - skull.Transform.Position, -skull.Transform.Forward) > 2, $"{scene}: rests at {run.Ball.Position}");
    }

    /// <summary>
    /// The end boxes lie out of reach of a plain roll. With ground friction of 5 u/s^2, a ball at 5
    /// u/s stops after about 2.5 units, so the first row would end near z = 13, well short of 23.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3> Portals() => new()
    {
        // Scene, ball from, its velocity, and the box where it must come to rest (min, max).
        { "Halloween_4", new(0, 0.5f, 10.5f), new(0, 0, 5), new(-4, -1, 23), new(4, 1, 33) },
        { "Halloween_10_b", new(1.5f, 0.5f, 6.5f), new(0, 0, 5), new(-17, -1, 18), new(-11, 1, 28) },
    };

    [Theory]
    [MemberData(nameof(Portals))]
    public void A_portal_carries_the_ball_across_to_its_exit(string scene, Vector3 from, Vector3 velocity, Vector3 min, Vector3 max)
    {
        var run = HoleRun.Start(scene);
        Roll(run, from, velocity);
        Assert.True(StepUntil(() => !run.Ball.IsVisible, 300), scene + ": the portal never took the ball");
        // Both conditions are needed, so that a ball at rest while still hidden does not end the
        // wait.
        Assert.True(StepUntil(() => run.Ball.IsVisible && run.Ball.AtRest, 1500));
        var p = run.Ball.Position;
        Assert.True(p.X > min.X && p.X < max.X && p.Z > min.Z && p.Z < max.Z, $"{scene}: rests at {p}");
    }

    /// <summary>
    /// The two numbers are the x and z of the direction in which the ball is rolled at the ghost.
    /// </summary>
    [Theory]
    [InlineData("Halloween_2_b", 1, 0)]
    [InlineData("Halloween_6", 0, 1)]
    [InlineData("Halloween_8_b", 0, 1)]
    [InlineData("Halloween_10_b", -1, 0)]
    [InlineData("Halloween_12", 0, 1)]
    public void A_ghost_drifts_along_its_track_and_a_ball_bounces_off_it(string scene, float x, float z)
    {
        var along = new Vector3(x, 0, z);
        var run = HoleRun.Start(scene);
        var movers = SceneObject.FindAll<MoveOnSpline>().ToList();
        Assert.NotEmpty(movers);
        foreach (var mover in movers)
        {
            var start = mover.Transform.Position;
            // At 0.01 s a step this is 0.6 s, in which the ghost must get more than 1 unit from
            // where it was.
            Steps(60);
            Assert.True(Vector3.Distance(mover.Transform.Position, start) > 1, $"{scene}: {mover.SceneObject.Name} stays at {start}");

            // Held still, it is a solid the ball meets: rolled at it, the ball comes back.
            mover.Enabled = false;
            // Read after the mover is disabled, so the ball is aimed at the place where the ghost
            // stays.
            var at = mover.Transform.Position;
            Roll(run, at - along * 2.5f + new Vector3(0, 0.5f, 0), along * 8);
            // Asking for -0.5 rather than below zero tells a real bounce from a ball that merely
            // stopped.
            Assert.True(StepUntil(() => Vector3.Dot(run.Ball.Velocity, along) < -0.5f, 120), $"{scene}: the ball passed {mover.SceneObject.Name} at {at}");
            Assert.True(Vector3.Dot(run.Ball.Position - at, along) < 0, $"{scene}: the ball is at {run.Ball.Position}, the ghost at {at}");
            // Each ghost is set moving again before the next one is tried.
            mover.Enabled = true;
        }
    }
}
