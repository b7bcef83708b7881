/*
 * Checks the fence that `FenceBuilder` lays along a spline: how many spans and posts it makes,
 * where they stand, how rails are turned, the welded collider and when it rebuilds. The `Fence`
 * helper sets up a builder while it is disabled and then enables it, which builds the fence at
 * once when `autoRegenerate` is on. Tests without it set `regenerate` and run a frame instead.
 * Results are read through `Copies`, which looks in the builder's `InstanceBucket` by object name,
 * and through `Warnings`, which filters the log. The ball test compares a fenced roll with an open
 * one.
 */
using System.Numerics;
using RiziVari.Game.Golf;
using RiziVari.Game.Splines;
using RiziVari.Game.Tests.Golf;

namespace RiziVari.Game.Tests.Splines;

/// <summary>Fences along splines: spans, posts, the welded rail, and rebuilding on change.</summary>
public class FenceBuilderTests : GolfTest
{
    private List<string> Warnings => Logged.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();

    /// <summary>
    /// The builder is disabled while its parameters are filled in, so enabling it sees the complete
    /// set. With `auto` on, the copies can be read straight after this returns, with no frame in
    /// between. A null spline is allowed and leads to the warning case.
    /// </summary>
    private static FenceBuilder Fence(SplineComponent? spline, bool posts = true, bool auto = true)
    {
        var fence = new SceneObject("Fence").AddComponent<FenceBuilder>();
        fence.Enabled = false;
        fence.parameters = new FenceBuilder.FenceSpawnerParameters
        {
            spline = spline,
            segment = ContentDatabase.LoadTemplate("Splines/FenceRail"),
            post = posts ? ContentDatabase.LoadTemplate("Splines/FencePost") : null,
            segmentForwardAxis = FenceBuilder.SegmentForwardAxis.Z,
        };
        fence.autoRegenerate = auto;
        fence.Enabled = true;
        return fence;
    }

    /// <summary>
    /// Destroyed and switched-off children are skipped, so a rebuild's leftovers do not count. The
    /// bucket must already exist, or this throws.
    /// </summary>
    private static List<SceneObject> Copies(FenceBuilder fence, string name) =>
        fence.InstanceBucket!.Transform.Children.Select(c => c.SceneObject).Where(o => o.IsAlive && o.ActiveSelf && o.Name == name).ToList();

    [Fact]
    public void A_straight_fence_gets_a_post_at_each_end_of_every_span_and_its_last_span_is_whole()
    {
        // Spans are one unit long here, so 10.5 units need 11 of them: the last runs from 10 to
        // 11, past the spline's end, instead of being cut. Eleven spans have twelve ends, hence
        // twelve posts.
        var fence = Fence(SplineFixture.Through(Vector3.Zero, new Vector3(0, 0, 10.5f)));
        var segments = Copies(fence, "Fence Rail").Select(o => o.Transform.Position).ToList();
        var posts = Copies(fence, "Fence Post").Select(o => o.Transform.Position).ToList();
        Assert.Equal(11, segments.Count);
        Assert.Equal(12, posts.Count);
        // A rail sits at the middle of its span, so the first is at 0.5 and the last at 10.5;
        // posts stand on the whole numbers from 0 to 11.
        for (var i = 0; i < 11; i++) Assert.True(Vector3.Distance(new Vector3(0, 0, i + 0.5f), segments[i]) < 1e-3f, $"segment {i} at {segments[i]}");
        for (var i = 0; i < 12; i++) Assert.True(Vector3.Distance(new Vector3(0, 0, i), posts[i]) < 1e-3f, $"post {i} at {posts[i]}");
        Assert.All(Copies(fence, "Fence Rail"), o => Assert.Equal(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, o.Transform.Rotation), new NearVector()));
    }

    [Theory]
    [InlineData(FenceBuilder.SegmentForwardAxis.X)]
    [InlineData(FenceBuilder.SegmentForwardAxis.Y)]
    [InlineData(FenceBuilder.SegmentForwardAxis.Z)]
    [InlineData(FenceBuilder.SegmentForwardAxis.NX)]
    [InlineData(FenceBuilder.SegmentForwardAxis.NY)]
    [InlineData(FenceBuilder.SegmentForwardAxis.NZ)]
    public void A_segment_lies_along_its_span_whichever_axis_is_its_length_also_up_a_slope(FenceBuilder.SegmentForwardAxis axis)
    {
        // A template switched off in its scene, one unit long along its axis.
        var along = axis switch
        {
            FenceBuilder.SegmentForwardAxis.X or FenceBuilder.SegmentForwardAxis.NX => Vector3.UnitX,
            FenceBuilder.SegmentForwardAxis.Y or FenceBuilder.SegmentForwardAxis.NY => Vector3.UnitY,
            _ => Vector3.UnitZ,
        };
        var template = new SceneObject("Plank");
        // The copies must still come out active, since `Copies` only returns those with
        // `ActiveSelf` set.
        template.SetActive(false);
        // For X this gives a size of (1, 0.2, 0.2): one unit along the tested axis and thin across
        // it, so the spacing comes out as 1 only if the builder measures the right side.
        template.AddComponent<BoxCollider>().Size = along + (Vector3.One - along) * 0.2f;
        var climb = Vector3.Normalize(new Vector3(3, 2, 6));
        var fence = Fence(SplineFixture.Through(Vector3.Zero, climb * 5), posts: false, auto: false);
        fence.parameters.segment = template;
        fence.parameters.segmentForwardAxis = axis;
        // The template and axis were swapped after the builder was enabled with `auto` off, so a
        // rebuild has to be asked for; the next frame carries it out.
        fence.regenerate = true;
        Frames(1);
        var planks = Copies(fence, "Plank");
        Assert.InRange(planks.Count, 5, 6); // the last span may start a rounding short of the end
        foreach (var p in planks)
        {
            var length = Vector3.Transform(along, p.Transform.Rotation);
            // The absolute value accepts a plank pointing either way along the span, as the
            // negative axes may turn it round. A dot product of 0.999 allows about 2.6 degrees of
            // error.
            Assert.True(MathF.Abs(Vector3.Dot(length, climb)) > 0.999f, $"{axis}: the plank's length runs along {length}, the span along {climb}");
        }
    }

    [Fact]
    public void A_spline_shorter_than_one_span_gets_one_span_that_reaches_past_its_end()
    {
        // The single span runs from 0 to 1 although the spline ends at 0.5, so its middle falls
        // exactly on the spline's end and the second post stands beyond it.
        var fence = Fence(SplineFixture.Through(Vector3.Zero, new Vector3(0, 0, 0.5f)));
        var segments = Copies(fence, "Fence Rail");
        Assert.Single(segments);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 0.5f), segments[0].Transform.Position) < 1e-3f);
        Assert.Equal(2, Copies(fence, "Fence Post").Count);
    }

    [Fact]
    public void A_spacing_below_a_thousandth_of_the_spline_builds_nothing()
    {
        // One unit over 2000 is 0.0005 of the length, under the limit of 0.001, so the builder
        // warns and places no rails.
        var fence = Fence(SplineFixture.Through(Vector3.Zero, new Vector3(0, 0, 2000)));
        Assert.Contains("worldDistance is too small we may loop forever!", Warnings);
        Assert.Empty(Copies(fence, "Fence Rail"));
    }

    [Fact]
    public void The_spans_are_walled_by_one_welded_mesh_along_the_fence()
    {
        var fence = Fence(SplineFixture.Through(Vector3.Zero, new Vector3(0, 0, 4), new Vector3(3, 0, 7)));
        var rails = Copies(fence, "Fence Collider");
        var rail = Assert.Single(rails).GetComponent<MeshCollider>()!;
        Assert.Equal(Layers.NameToLayer(GolfLayers.Wall), rail.SceneObject.Layer);
        // The rails' own box colliders are off, which leaves the welded mesh as the thing a ball
        // touches; separate boxes would bring back a joint at every span.
        Assert.All(Copies(fence, "Fence Rail"), o => Assert.False(o.GetComponent<BoxCollider>()!.Enabled));
        var (min, max) = rail.Mesh!.LocalBounds();
        Assert.Equal(0f, min.Y, 4);
        Assert.Equal(1f, max.Y, 4);
        // The spline ends at z = 7, and the last whole span may carry the mesh up to one unit
        // further.
        Assert.InRange(max.Z, 7f, 8f);
    }

    /// <summary>The ball's path rolling up the green at x, leaning left; with a fence of ten spans along its left side when asked.</summary>
    private List<Vector3> RollUpTheGreen(bool fence)
    {
        LoadHole();
        if (fence) Fence(SplineFixture.Through(new Vector3(-3, 0, -15), new Vector3(-3, 0, -5)), posts: false);
        var ball = NewBall();
        Engine.Tick(0);
        // This puts the ball at x = -2.35, 0.65 to the right of the fence line, in both runs so
        // that their paths can be compared.
        ball.Spawn(new Vector3(-3 + 0.15f + 0.5f, 0.5f, -15));
        // The ball settles before the putt, so the drop onto the green is not part of the recorded
        // path.
        Steps(20);
        // The slight push to the left keeps the ball against the rail. Without a fence nothing
        // would hold it, so the open run goes straight.
        ball.Putt(new Vector3(fence ? -0.05f : 0, 0, 11));
        var path = new List<Vector3>();
        // Recording stops at z = -6, before the fence ends at -5. The limit of 300 steps ends the
        // loop if the ball stalls, and the path then ends short of that.
        for (var i = 0; i < 300 && ball.Position.Z < -6; i++)
        {
            Steps(1);
            path.Add(ball.Position);
        }
        return path;
    }

    [Fact]
    public void A_ball_rolling_along_a_fence_of_many_spans_meets_no_seams()
    {
        var open = RollUpTheGreen(fence: false);
        var along = RollUpTheGreen(fence: true);
        Assert.True(along[^1].Z > -6.5f, $"the ball stopped at {along[^1]}");
        // Against the rail the ball never rises at a span's joint (it only settles, as on the open green),
        // and it is never pushed off its line.
        var rest = along[0].Y;
        Assert.InRange(along.Max(p => p.Y) - rest, float.NegativeInfinity, 0.001f);
        // Height differences between neighbouring steps, divided by the step time, give the
        // vertical speed; even the fastest rise must stay under 0.01 units per second.
        Assert.InRange(along.Zip(along.Skip(1), (a, b) => (b.Y - a.Y) / Time.FixedDeltaTime).Max(), float.NegativeInfinity, 0.01f);
        // The open run sets the allowance: the fenced ball's height may vary by at most 0.001 more
        // than the open one's.
        Assert.InRange(open.Max(p => p.Y) - open.Min(p => p.Y), along.Max(p => p.Y) - along.Min(p => p.Y) - 0.001f, 1);
        Assert.InRange(along.Max(p => p.X) - along.Min(p => p.X), 0, 0.001f);
    }

    [Fact]
    public void Moving_the_spline_rebuilds_once_and_losing_it_clears_the_fence()
    {
        var spline = SplineFixture.Through(Vector3.Zero, new Vector3(0, 0, 5));
        var fence = Fence(spline);
        var first = Copies(fence, "Fence Rail");
        Frames(2);
        Assert.Equal(first, Copies(fence, "Fence Rail")); // nothing changed: no rebuild
        spline.Transform.Position = new Vector3(2, 0, 0);
        // A single frame is enough for the builder to notice the moved spline and replace its
        // copies.
        Frames(1);
        var moved = Copies(fence, "Fence Rail");
        Assert.Equal(first.Count, moved.Count);
        Assert.All(moved, o => Assert.Equal(2f, o.Transform.Position.X, 4));
        // A rebuild destroys the old rails and makes new ones; it does not shift the existing
        // objects.
        Assert.All(first, o => Assert.False(o.IsAlive));
        Frames(1);
        // The same objects after another frame show that the move caused one rebuild, not one per
        // frame.
        Assert.Equal(moved, Copies(fence, "Fence Rail"));
        fence.parameters.spline = null;
        Frames(2);
        // Losing the spline empties the bucket but keeps the bucket itself.
        Assert.True(fence.InstanceBucket!.IsClear());
    }

    [Fact]
    public void A_copy_of_a_fenced_piece_fences_its_own_spline()
    {
        var piece = new SceneObject("Piece");
        piece.SetActive(false);
        var spline = SplineFixture.Through(Vector3.Zero, new Vector3(0, 0, 3));
        spline.Transform.SetParent(piece.Transform);
        var fence = Fence(spline, posts: false);
        fence.Transform.SetParent(piece.Transform);

        var copy = SceneObject.Instantiate(piece);
        // The copy is moved while still inactive, so its fence is expected at x = 4 when it wakes,
        // not at the source piece's place.
        copy.Transform.Position = new Vector3(4, 0, 0);
        copy.SetActive(true);
        var built = copy.GetComponentInChildren<FenceBuilder>()!;
        // Instantiating has to redirect the reference to the spline inside the copy; otherwise the
        // new fence would follow the source piece's spline.
        Assert.Same(copy.GetComponentInChildren<SplineComponent>(), built.parameters.spline);
        Assert.All(Copies(built, "Fence Rail"), o => Assert.Equal(4f, o.Transform.Position.X, 4));
    }

    [Fact]
    public void A_missing_template_or_spline_warns_once()
    {
        var fence = Fence(null, auto: false);
        fence.regenerate = true;
        Frames(1);
        // The second request meets the same missing spline and must add no further warning.
        fence.regenerate = true;
        Frames(1);
        Assert.Single(Warnings, w => w == "No spline is set.");
        // Together with the line above, this shows that "No template set." was not logged: the one
        // match is already the spline warning.
        Assert.Single(Warnings, w => w == "No template set." || w == "No spline is set.");
    }

    private sealed class NearVector : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Vectors that count as equal within the tolerance must share a hash code, and a constant
        /// is a simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
