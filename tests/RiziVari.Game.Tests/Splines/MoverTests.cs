/*
 * Checks that `MoveOnSpline` places its object from the hole clock, so position depends on hole
 * time and not on frame rate. Tests set the clock to zero, run frames with `RunHoleClockTo` and
 * compare positions with speed times time. That helper stops within 1e-9 of the target, so
 * rounding in the summed frame times does not add a frame. The last test repeats a whole run at
 * two frame rates and compares the bodies.
 */
using System.Numerics;
using RiziVari.Game.Golf;
using RiziVari.Game.Splines;
using RiziVari.Game.Tests.Golf;

namespace RiziVari.Game.Tests.Splines;

/// <summary>Objects moving along splines on the hole clock.</summary>
public class MoverTests : GolfTest
{
    private static MoveOnSpline Mover(SplineComponent spline, float speed, float start = 0)
    {
        // Set up before it wakes, as a scene's values are.
        var obj = new SceneObject("Mover");
        obj.SetActive(false);
        var mover = obj.AddComponent<MoveOnSpline>();
        mover.spline = spline;
        mover.speed = speed;
        mover.currentDistance = start;
        obj.SetActive(true);
        return mover;
    }

    /// <summary>Runs frames of the given length until the hole clock reads at least the time.</summary>
    private static void RunHoleClockTo(double holeTime, double frame)
    {
        while (TimeController.HoleTime < holeTime - 1e-9) Engine.Tick(frame);
    }

    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 24)]
    public void Round_a_loop_of_ten_at_two_per_second_is_back_at_the_start_after_five_seconds_at_any_frame_rate(double frame)
    {
        var mover = Mover(SplineFixture.Square(), 2);
        TimeController.SetHoleTime(0);
        // A frame of zero length lets the mover take its starting place before any hole time
        // passes.
        Engine.Tick(0);
        Assert.Equal(Vector3.Zero, mover.Transform.Position);
        RunHoleClockTo(2.5, frame);
        // After 2.5 seconds at speed 2 the mover has gone 5 of the loop's 10 units, which is the
        // corner opposite the start.
        Assert.True(Vector3.Distance(new Vector3(2.5f, 0, 2.5f), mover.Transform.Position) < 1e-3f, $"{mover.Transform.Position}");
        RunHoleClockTo(5, frame);
        Assert.True(mover.Transform.Position.Length() < 1e-3f, $"{mover.Transform.Position}");
        // The position has wrapped to the start, but the distance keeps counting and reads 10, not
        // 0.
        Assert.Equal(10f, mover.currentDistance, 3);
    }

    [Fact]
    public void On_an_open_spline_the_mover_waits_at_the_end_and_without_a_spline_stays_put()
    {
        var mover = Mover(SplineFixture.Through(Vector3.Zero, new Vector3(0, 0, 4)), 2, start: 1);
        TimeController.SetHoleTime(0);
        Engine.Tick(0);
        Assert.Equal(1f, mover.Transform.Position.Z, 3);
        RunHoleClockTo(10, 1.0 / 60);
        Assert.Equal(4f, mover.Transform.Position.Z, 3);
        // From 1, ten seconds at speed 2 add 20. The distance runs on to 21 while the position is
        // held at the spline's end, 4.
        Assert.Equal(21f, mover.currentDistance, 2);

        mover.spline = null;
        mover.Transform.Position = new Vector3(7, 0, 0);
        Steps(5);
        // With no spline the mover leaves the transform alone, so the hand-set position survives
        // the steps.
        Assert.Equal(new Vector3(7, 0, 0), mover.Transform.Position);
    }

    [Fact]
    public void The_mover_stands_where_the_hole_clock_says_in_every_physics_step()
    {
        // Where a 60 fps and a 24 fps run meet in time (every sixth of a second), the body is at the same place.
        List<Vector3> Run(double frame)
        {
            // Each run starts from a reset engine with the layers defined and the hole loaded
            // again, so nothing carries over from the first run to the second.
            Engine.Reset();
            GolfLayers.Define();
            LoadHole();
            var spline = SplineFixture.Through(new Vector3(-3, 0, 0), new Vector3(3, 0, 0), new Vector3(3, 0, 6));
            var body = ContentDatabase.LoadTemplate("Splines/Mover");
            var mover = SceneObject.Instantiate(body);
            var move = mover.AddComponent<MoveOnSpline>();
            move.spline = spline;
            move.speed = 2.5f;
            TimeController.SetHoleTime(0);
            var seen = new List<Vector3>();
            // A sixth of a second is 10 frames at 60 fps and 4 at 24, so both runs can be sampled
            // at the same twelve times, up to 2 seconds.
            for (var k = 1; k <= 12; k++)
            {
                RunHoleClockTo(k / 6.0, frame);
                seen.Add(mover.GetComponent<Rigidbody>()!.Position);
            }
            return seen;
        }
        var a = Run(1.0 / 60);
        var b = Run(1.0 / 24);
        for (var i = 0; i < a.Count; i++) Assert.True(Vector3.Distance(a[i], b[i]) < 1e-4f, $"at {(i + 1) / 6.0:0.00} s: {a[i]} vs {b[i]}");
    }
}
