/*
 * Tests the spline as a whole: how nodes and the loop flag make segments, when its cache is
 * rebuilt, and what it answers for a distance, a fraction or a nearby point. The two builders give
 * shapes with known lengths, an open line and a closed square, so expected results follow from
 * simple arithmetic. Later tests cover node insertion, splines too short to have a segment, and
 * loading stored JSON. Queries may rebuild the cache, but they must not change the update count.
 */
using System.Numerics;
using RiziVari.Game.Splines;

namespace RiziVari.Game.Tests.Splines;

/// <summary>The spline's segments, its lazily rebuilt cache and its results by distance.</summary>
public class CurveTests
{
    /// <summary>A straight spline along +x with its handles a third of the way along each segment, so t runs evenly.</summary>
    internal static Curve Straight(float length, int segments = 1, bool loop = false)
    {
        var c = new Curve();
        var step = length / segments;
        // A line of n segments needs n + 1 nodes: length 10 in 2 segments puts them at 0, 5 and
        // 10. Closing the loop adds one more segment from the last node back to the first.
        for (var i = 0; i <= segments; i++)
            c.AddNode(new SplineNode(new Vector3(i * step, 0, 0), new Vector3(-step / 3, 0, 0), new Vector3(step / 3, 0, 0)));
        c.Loop = loop;
        return c;
    }

    /// <summary>A closed loop: a square of four corners, side 2.5, length 10.</summary>
    internal static Curve Square()
    {
        var c = new Curve();
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(2.5f, 0, 0), new Vector3(2.5f, 0, 2.5f), new Vector3(0, 0, 2.5f) })
            c.AddNode(new SplineNode(p));
        // Four nodes give three sides; the loop flag supplies the fourth, which brings the length
        // to 10.
        c.Loop = true;
        return c;
    }

    [Fact]
    public void Segments_and_the_update_count_follow_edits_not_rebuilds()
    {
        var c = Straight(10, 2);
        Assert.Equal(2, c.SegmentCount);
        var count = c.UpdateCount;
        _ = c.Length;
        Assert.Equal(count, c.UpdateCount);
        c.Loop = true;
        Assert.Equal(3, c.SegmentCount);
        Assert.Equal(count + 1, c.UpdateCount);
        // Replacing a node leaves the count as it is, both right away and after the Length read
        // below has taken in the new position.
        c.SetNode(0, new SplineNode(new Vector3(0, 1, 0)));
        Assert.Equal(count + 1, c.UpdateCount);
        // Ten units out and ten back; raising the first node makes the path slightly longer than
        // 20, so the comparison is to whole units.
        Assert.Equal(20, c.Length, 0); // the closing segment runs back
        Assert.Equal(count + 1, c.UpdateCount);
        Assert.Equal(0, new Curve().SegmentCount);
    }

    /// <summary>
    /// Distance 25 on a length of 10 gives t 2.5 and 2 laps on both kinds. The loop then wraps to
    /// distance 5, while the open line stops at 10. For -1 the lap count rounds down to -1, so the
    /// loop continues from 9 and the open line stays at 0. An x of -1 marks a row whose position is
    /// not compared.
    /// </summary>
    [Theory]
    // distance, loop, t, loopT, lapCount, loopDistance, x
    [InlineData(25f, false, 2.5f, 1f, 2, 10f, 10f)]
    [InlineData(5f, false, 0.5f, 0.5f, 0, 5f, 5f)]
    [InlineData(-1f, false, -0.1f, 0f, -1, 0f, 0f)]
    [InlineData(25f, true, 2.5f, 0.5f, 2, 5f, -1f)]
    [InlineData(-1f, true, -0.1f, 0.9f, -1, 9f, -1f)]
    public void Results_by_distance_wrap_on_a_loop_and_clamp_on_an_open_spline(float distance, bool loop, float t, float loopT, int laps, float loopDistance, float x)
    {
        var c = loop ? Square() : Straight(10);
        var r = c.GetResultAtDistance(distance);
        Assert.Equal(t, r.t, 4);
        Assert.Equal(loopT, r.loopT, 4);
        Assert.Equal(laps, r.lapCount);
        Assert.Equal(loopDistance, r.loopDistance, 4);
        Assert.Equal(distance, r.distance);
        if (x >= 0) Assert.Equal(x, r.position.X, 3);
        Assert.False(r.AtEnd); // only at t 1 itself, not past it
    }

    [Fact]
    public void A_distance_on_a_segment_boundary_belongs_to_the_later_segment()
    {
        // 2.5 is both the end of side 0 and the start of side 1; the result must be t = 0 on side
        // 1 rather than t = 1 on side 0.
        var r = Square().GetResultAtDistance(2.5f);
        Assert.Equal(1, r.segmentResult.index);
        Assert.Equal(0f, r.segmentResult.t, 5);
        Assert.True(Vector3.Distance(new Vector3(2.5f, 0, 0), r.position) < 1e-5f);
    }

    [Fact]
    public void A_segment_fraction_is_of_its_arc_length_not_its_curve_parameter()
    {
        var c = new Curve();
        // Both handles bunched near the start: the curve parameter runs unevenly along the line.
        c.AddNode(new SplineNode(Vector3.Zero, Vector3.Zero, new Vector3(0.5f, 0, 0), NodeType.Free));
        c.AddNode(new SplineNode(new Vector3(4, 0, 0), new Vector3(-3.5f, 0, 0), Vector3.Zero, NodeType.Free));
        // Half of the arc length of 4 is x = 2, whereas the curve parameter 0.5 gives (3·0.5 +
        // 3·0.5 + 4) / 8 = 0.875, as the last check shows.
        var r = c.GetResultAtSegmentT(0, 0.5f);
        // Within what a six-entry table can resolve; the curve's own midpoint is far off.
        Assert.InRange(r.position.X, 1.85f, 2.15f);
        Assert.Equal(0.875f, c.CalculateSegment(0).GetPosition(0.5f).X, 4);
    }

    [Fact]
    public void Closest_points_to_a_point_and_to_a_ray()
    {
        var c = Straight(10, 2);
        Assert.Equal(3f, c.GetResultClosestTo(new Vector3(3, 5, 0)).distance, 2);
        Assert.Equal(7f, c.GetResultClosestTo(new Ray(new Vector3(7, 10, 0), -Vector3.UnitY)).distance, 2);
        // The ray starts past the second segment's line and looks away from it: the first segment wins.
        Assert.True(c.GetResultClosestTo(new Ray(new Vector3(8, 10, 0), Vector3.UnitY)).distance < 5.01f);
    }

    [Fact]
    public void Inserting_a_node_keeps_the_shape()
    {
        var c = Straight(10);
        // ToList takes the positions now; a lazy query would run after the insertion and compare
        // the curve with itself.
        var before = Enumerable.Range(0, 11).Select(i => c.GetResultAtDistance(i).position).ToList();
        c.InsertNode(0.5f);
        Assert.Equal(3, c.NodeCount);
        Assert.Equal(5f, c.GetNode(1).position.X, 3);
        Assert.Equal(10f, c.Length, 3);
        for (var i = 0; i <= 10; i++) Assert.True(Vector3.Distance(before[i], c.GetResultAtDistance(i).position) < 0.05f);

        var single = new Curve();
        single.AddNode(new SplineNode(new Vector3(1, 2, 3)));
        // With one node there is no segment to split, so the new node lands on the position of the
        // existing one.
        single.InsertNode(0.5f);
        Assert.Equal(2, single.NodeCount);
        Assert.Equal(new Vector3(1, 2, 3), single.GetNode(1).position);
    }

    [Fact]
    public void A_spline_without_segments_answers_the_default_result()
    {
        var c = new Curve();
        c.AddNode(new SplineNode(new Vector3(5, 5, 5)));
        // One node makes no segment, so the answer ignores its position (5, 5, 5) and gives the
        // origin. The tangent is the unit z vector rather than zero, so it still has a direction.
        foreach (var r in new[] { c.GetResultAtDistance(3), c.GetResultAtT(0.5f), c.GetResultClosestTo(Vector3.One) })
        {
            Assert.Equal(0, r.segmentResult.index);
            Assert.Equal(Vector3.Zero, r.position);
            Assert.Equal(Vector3.UnitZ, r.tangent);
        }
    }

    [Fact]
    public void A_stored_curve_loads_with_its_cache_built_and_accepts_the_earlier_field_names()
    {
        const string json = """
            {"curvePoints": [
              {"position": {"X": 0, "Y": 0, "Z": 0}, "control1": {"X": 0, "Y": 0, "Z": 0}, "control2": {"X": 0, "Y": 0, "Z": 0}, "pointType": 0},
              {"position": {"X": 0, "Y": 0, "Z": 6}, "control1": {"X": 0, "Y": 0, "Z": -1}, "control2": {"X": 0, "Y": 0, "Z": 1}, "pointType": 3}],
             "loop": false}
            """;
        // The old names curvePoints and pointType are read, but saving writes nodes and nodeType,
        // so a stored curve moves to the new names when it is next written. The stored 3 loads as
        // Mirrored.
        var c = JsonFieldSerializer.Deserialize<Curve>(json);
        Assert.Equal(2, c.NodeCount);
        Assert.Equal(NodeType.Mirrored, c.GetNode(1).NodeType);
        Assert.Equal(6f, c.Length, 3);
        var written = JsonFieldSerializer.Serialize(c);
        Assert.Contains("\"nodes\"", written);
        Assert.Contains("\"nodeType\"", written);
        // Which control was changed last is editing state and stays out of the stored form.
        Assert.DoesNotContain("lastChangedControl", written);
        Assert.DoesNotContain("pointType", written);
    }
}
