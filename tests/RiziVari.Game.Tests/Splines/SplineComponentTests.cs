using System.Numerics;
using RiziVari.Game.Splines;
using RiziVari.Game.Tests.Core;

namespace RiziVari.Game.Tests.Splines;

/// <summary>The scene spline: world-space results over local distances, and the walk to a straight-line distance.</summary>
public class SplineComponentTests : GameTest
{
    private List<string> Warnings => Logged.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();

    [Fact]
    public void A_moved_turned_and_scaled_spline_answers_in_world_space_with_distances_in_local_units()
    {
        var spline = SplineFixture.Through(Vector3.Zero, new Vector3(10, 0, 0));
        var t = spline.Transform;
        t.Position = new Vector3(1, 2, 3);
        t.Rotation = QuaternionUtil.Euler(0, 90, 0);
        t.LocalScale = new Vector3(2);
        Assert.Equal(10f, spline.GetLength(), 4);
        Assert.Equal(20f, spline.GetWorldLength(), 3);
        var r = spline.GetResultAtDistance(5);
        Assert.True(Vector3.Distance(t.TransformPoint(new Vector3(5, 0, 0)), r.position) < 1e-4f, $"{r.position}");
        Assert.True(Vector3.Distance(t.TransformVector(new Vector3(10, 0, 0)), r.tangent) < 1e-3f, $"{r.tangent}");
        Assert.Equal(5f, r.distance);
        // And back: a world node is stored in local space.
        spline.AppendNode(new SplineNode(t.TransformPoint(new Vector3(20, 0, 0))));
        Assert.Equal(20f, spline.GetLength(), 2);
        Assert.True(Vector3.Distance(t.TransformPoint(new Vector3(20, 0, 0)), spline.GetNode(2).position) < 1e-4f);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void A_node_outside_the_list_is_a_corner_at_the_spline_object(int index)
    {
        var spline = SplineFixture.Through(Vector3.Zero, new Vector3(10, 0, 0));
        spline.Transform.Position = new Vector3(4, 5, 6);
        var node = spline.GetNode(index);
        Assert.Equal(new Vector3(4, 5, 6), node.position);
        Assert.Equal(NodeType.Point, node.NodeType);
    }

    [Theory]
    // start, world distance, step, expected distance along the spline
    [InlineData(0f, 4f, 1f, 4f)]
    [InlineData(0f, 4f, 3f, 4f)]      // chords 3 and 6: cut at a third of the second step
    [InlineData(0f, 12f, 1f, 10f)]    // further than the spline is long: the end
    [InlineData(0f, 12f, -1f, 0f)]    // ... or the start, walking back
    [InlineData(9f, 5f, 1f, 10f)]     // the end is reached first: returned as reached
    [InlineData(8f, 3f, -1f, 5f)]
    [InlineData(0f, 0.000001f, 0.0000001f, 0.000001f)] // a tiny step is not zero: it is walked
    public void Walking_to_a_straight_line_distance(float start, float world, float step, float expected)
    {
        var spline = SplineFixture.Through(Vector3.Zero, new Vector3(10, 0, 0));
        var r = spline.GetResultAtWorldDistanceFrom(start, world, step);
        Assert.Equal(expected, r.position.X, 3);
        if (expected < 10) Assert.Equal(expected, r.distance, 3);
        else Assert.True(r.t >= 1, $"{r.t}"); // the last point reached lies at or past the end
    }

    [Fact]
    public void A_step_lost_in_float_rounding_stops_the_walk_instead_of_running_to_the_limit()
    {
        // At distance 5 a step of 1e-7 adds nothing; the limit would allow 200 million steps.
        var spline = SplineFixture.Through(Vector3.Zero, new Vector3(10, 0, 0));
        Assert.Equal(5f, spline.GetResultAtWorldDistanceFrom(5, 4, 0.0000001f).distance);
        Assert.Contains("Step is too small.", Warnings);
    }

    [Fact]
    public void Degenerate_steps_warn_and_return_the_start()
    {
        var spline = SplineFixture.Through(Vector3.Zero, new Vector3(10, 0, 0));
        Assert.Equal(2f, spline.GetResultAtWorldDistanceFrom(2, 4, 0).distance);
        Assert.Contains("Step is too small.", Warnings);
        Assert.Equal(0f, spline.GetResultAtWorldDistanceFrom(0, 0, 1).distance, 5);
        Assert.Contains("Hit iterations limit of 0 in MoveUntilAtWorldDistance() on spline", Warnings);
        spline.GetResultAtWorldDistanceFrom(0, 6, 0.5f);
        Assert.Contains(Warnings, w => w.StartsWith("Increase step distance for better performance. Num iterations to resolve: 1", StringComparison.Ordinal));
    }

    [Fact]
    public void On_a_scaled_spline_a_world_distance_is_weighed_against_the_world_length()
    {
        // 10 long in its own units, 20 in the world: a point 15 away in the world exists, at local distance 7.5.
        var spline = SplineFixture.Through(Vector3.Zero, new Vector3(10, 0, 0));
        spline.Transform.LocalScale = new Vector3(2);
        var r = spline.GetResultAtWorldDistanceFrom(0, 15, 1);
        Assert.Equal(7.5f, r.distance, 2);
        Assert.Equal(15f, r.position.X, 2);
    }

    [Fact]
    public void On_a_loop_the_walk_stops_after_a_lap_with_the_last_point_reached()
    {
        // No point of the square is 5 from a corner's neighbour: the walk goes round once.
        var spline = SplineFixture.Square();
        var r = spline.GetResultAtWorldDistanceFrom(1.5f, 5, 1);
        Assert.Equal(1, r.lapCount);
        // Just past the start's place on the lap (float rounding decides which of the next two points).
        Assert.InRange(r.loopDistance, 1.5f, 2.51f);
        Assert.Equal(0f, r.position.Z, 4);
    }
}
