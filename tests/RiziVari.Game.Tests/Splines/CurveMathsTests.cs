/*
 * Tests the cubic segment and the numeric helpers under it against reference values and
 * closed-form results. Three fixed segments serve most cases: a twisted curve, a near-circular
 * quarter arc and a line on which t runs evenly. Positions, tangents and arc lengths come first,
 * then the quadrature tables behind such lengths, the splits, the table that turns distance into
 * t, and the closest-point search. Tolerances vary with what single precision and each
 * approximation can resolve.
 */
using System.Numerics;
using RiziVari.Game.Splines;

namespace RiziVari.Game.Tests.Splines;

/// <summary>The cubic segment's points, tangents and arc lengths, its splits, and the distance table.</summary>
public class CurveMathsTests
{
    private static readonly Bezier3 Curved = new(new(0, 0, 0), new(1, 2, 0), new(3, -1, 2), new(4, 0, 0));
    /// <summary>
    /// 0.55228475 is 4/3 · (√2 − 1), the usual handle length for a quarter of a unit circle. The
    /// arc length in the table, 1.571017, is therefore slightly above π/2, about 1.570796.
    /// </summary>
    private static readonly Bezier3 Quarter = new(new(1, 0, 0), new(1, 0, 0.55228475f), new(0.55228475f, 0, 1), new(0, 0, 1));
    /// <summary>
    /// Evenly spaced control points make x = 3t, so positions, distances and closest parameters on
    /// this segment can be worked out by hand.
    /// </summary>
    private static readonly Bezier3 Straight = new(new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0));

    /// <summary>
    /// Attribute arguments must be constants, so the rows name their segment; a name not listed
    /// here gives the straight one.
    /// </summary>
    private static Bezier3 Segment(string name) => name switch
    {
        "curved" => Curved,
        "quarter" => Quarter,
        _ => Straight,
    };

    private static void Near(float[] expected, Vector3 actual, float tolerance)
    {
        var e = new Vector3(expected[0], expected[1], expected[2]);
        Assert.True(Vector3.Distance(e, actual) < tolerance, $"expected {e}, got {actual}");
    }

    // Values worked out apart from the code: the Bernstein form in double precision and the arc length
    // by Simpson's rule on 200 000 intervals. Tangents at the ends are those just inside them.
    [Theory]
    [InlineData("curved", 0f, new[] { 0f, 0, 0 }, new[] { 3.0006f, 5.997f, 0.0012f }, 0f)]
    [InlineData("curved", 0.25f, new[] { 0.90625f, 0.703125f, 0.28125f }, new[] { 4.125f, 0.1875f, 1.875f }, 1.252812f)]
    [InlineData("curved", 0.5f, new[] { 2f, 0.375f, 0.75f }, new[] { 4.5f, -2.25f, 1.5f }, 2.499497f)]
    [InlineData("curved", 0.8f, new[] { 3.296f, -0.192f, 0.768f }, new[] { 3.96f, -0.72f, -1.92f }, 3.950638f)]
    [InlineData("curved", 1f, new[] { 4f, 0, 0 }, new[] { 3.0006f, 2.9976f, -5.9976f }, 5.045146f)]
    [InlineData("quarter", 0.25f, new[] { 0.921415f, 0, 0.389245f }, new[] { -0.607233f, 0, 1.43566f }, 0.39977f)]
    [InlineData("quarter", 0.5f, new[] { 0.707107f, 0, 0.707107f }, new[] { -1.085786f, 0, 1.085786f }, 0.785508f)]
    [InlineData("quarter", 0.8f, new[] { 0.316077f, 0, 0.949019f }, new[] { -1.490193f, 0, 0.496081f }, 1.249469f)]
    [InlineData("quarter", 1f, new[] { 0f, 0, 1 }, new[] { -1.656791f, 0, 0.000269f }, 1.571017f)]
    [InlineData("straight", 0f, new[] { 0f, 0, 0 }, new[] { 3f, 0, 0 }, 0f)]
    [InlineData("straight", 0.5f, new[] { 1.5f, 0, 0 }, new[] { 3f, 0, 0 }, 1.5f)]
    [InlineData("straight", 1f, new[] { 3f, 0, 0 }, new[] { 3f, 0, 0 }, 3f)]
    public void Points_tangents_and_lengths_along_a_segment(string segment, float t, float[] point, float[] tangent, float distance)
    {
        // For the curved segment at 0.5, x is (0 + 3·1 + 3·3 + 4) / 8 = 2. The tangent at t = 0
        // would be exactly (3, 6, 0), but the expected (3.0006, 5.997, 0.0012) is the one at t =
        // 0.0001; the tolerance of 1e-4 is tight enough to tell them apart.
        var bez = Segment(segment);
        Near(point, bez.GetPosition(t), 1e-5f);
        Near(tangent, bez.GetTangent(t), 1e-4f);
        Assert.Equal(distance, bez.CalculateDistanceAt(t), 4);
        // At t = 1 the partial distance covers the whole segment and must agree with Length.
        if (t == 1f) Assert.Equal(distance, bez.Length, 4);
    }

    [Fact]
    public void The_quadrature_rule_is_the_24_point_gauss_legendre_rule()
    {
        // The abscissae are not in ascending order: index 0 holds the small -0.064 and index 23
        // the outermost 0.995. The weights must be stored in the same order, because the sums pair
        // the two arrays by index.
        Assert.Equal(24, Utils.Tvalues.Length);
        Assert.Equal(-0.0640569f, Utils.Tvalues[0], 6);
        Assert.Equal(0.9951872f, Utils.Tvalues[23], 6);
        Assert.Equal(0.01234123f, Utils.Cvalues[23], 7);
        // Exact for polynomials up to degree 47: the weights sum to 2 and x^10 integrates to 2/11.
        Assert.Equal(2.0, Utils.Cvalues.Sum(c => (double)c), 5);
        Assert.Equal(2.0 / 11, Utils.Tvalues.Zip(Utils.Cvalues, (x, c) => c * Math.Pow(x, 10)).Sum(), 5);
    }

    [Fact]
    public void Splits_keep_the_curve_and_pass_the_unclamped_point()
    {
        Curved.SplitAt(0.3f, out var left, out var right);
        // The step 0.125 is exact in binary, so the loop does reach s = 1. A piece's own parameter
        // s maps to 0.3s on the left and to 0.3 + 0.7s on the right.
        for (var s = 0f; s <= 1f; s += 0.125f)
        {
            Assert.True(Vector3.Distance(Curved.GetPosition(0.3f * s), left.GetPosition(s)) < 1e-5f);
            Assert.True(Vector3.Distance(Curved.GetPosition(0.3f + 0.7f * s), right.GetPosition(s)) < 1e-5f);
        }
        Assert.Equal(Curved.Length, left.Length + right.Length, 4);

        // Splitting practically at an end returns the whole curve unchanged, compared here for
        // exact equality.
        Assert.Equal(Curved, Curved.LeftSplitAt(0.9999999f));
        Assert.Equal(Curved, Curved.RightSplitAt(0f));
        // Beyond the end nothing is subdivided: the left part keeps A, B and C and only ends at
        // the new point, and the right part starts there with its other three points all at D.
        Curved.SplitAt(1.5f, out var l, out var r);
        var p = Curved.GetPosition(1.5f);
        Assert.Equal(new Bezier3(Curved.A, Curved.B, Curved.C, p), l);
        Assert.Equal(new Bezier3(p, Curved.D, Curved.D, Curved.D), r);

        // The result runs from the point at 0.2 to the point at 0.6, both measured on the full
        // curve.
        var middle = Curved.MiddleSplitAt(0.2f, 0.6f);
        Assert.True(Vector3.Distance(Curved.GetPosition(0.2f), middle.A) < 1e-5f);
        Assert.True(Vector3.Distance(Curved.GetPosition(0.6f), middle.D) < 1e-5f);
    }

    [Fact]
    public void The_polyline_length_leaves_out_the_chord_that_reaches_the_end()
    {
        Assert.Equal(2.25f, Straight.GetLengthInterpolated(4), 5);   // 0 → 0.25 → 0.5 → 0.75
        Assert.Equal(2.7000003f, Straight.GetLengthInterpolated(10), 5); // nine chords, to the accumulated 0.90000010
        // With one step the only chord is the one that reaches the end, so nothing is left to add
        // up.
        Assert.Equal(0f, Straight.GetLengthInterpolated(1));
    }

    [Theory]
    [InlineData(1.2f, 0.4f)]
    [InlineData(3f, 1f)]
    [InlineData(4f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    public void The_distance_table_maps_distance_to_t_within_the_segment(float d, float t)
    {
        var map = new TDMap(Straight);
        Assert.True(map.IsValid());
        // Six entries put the samples a fifth of t apart. On the straight segment distance is 3t,
        // so 1.2 gives 0.4.
        Assert.Equal(6, map.tdMapping.Length);
        Assert.Equal(3f, map.Length, 5);
        Assert.Equal(t, map.GetT(d), 4);
        // The way back returns the clamped distance: 4 maps to t = 1, which gives 3, and -1 maps
        // to 0.
        Assert.Equal(Math.Clamp(d, 0, 3), map.GetDistance(t), 4);
    }

    [Fact]
    public void A_segment_without_extent_has_a_table_of_zeros_whose_search_ends_at_its_last_fifth()
    {
        var point = new Bezier3(Vector3.One, Vector3.One, Vector3.One, Vector3.One);
        var map = new TDMap(point);
        Assert.Equal(0f, point.Length);
        Assert.All(map.tdMapping, e => Assert.Equal(0f, e.d));
        // With all entries equal, the search for distance 0 settles on the last interval, which
        // starts at 4/5. A negative distance gives 0 instead.
        Assert.Equal(0.8f, map.GetT(0), 6);
        Assert.Equal(0f, map.GetT(-1));
    }

    [Fact]
    public void The_closest_parameter_search_follows_the_nearer_quarter_and_takes_the_upper_half_on_a_tie()
    {
        // Near the minimum the squared distances differ below float resolution: a thousandth is what the search can tell.
        Assert.Equal(0.5f, Straight.GetClosestT(new Vector3(1.5f, 2, 0)), 3);
        // The nearest point is straight across from the target at x = 1, and x = 3t gives a third.
        Assert.Equal(1f / 3, Straight.GetClosestT(new Vector3(1, -1, 0)), 3);
        Assert.Equal(0.75f, Curved.GetClosestT(Curved.GetPosition(0.75f)), 3);
        // The point at 0.5 is as far from 0.25 as from 0.75: the search continues on [0.5, 1] and ends there.
        Assert.True(Straight.GetClosestT(new Vector3(1.5f, 0, 0), 0.6f) > 0.5f);
    }

    /// <summary>
    /// The % operator keeps the sign of its left side, so -1 % 5 is -1 and no valid index; wrapping
    /// must give 4. -10 is two full turns and lands on 0.
    /// </summary>
    [Theory]
    [InlineData(-1, 5, 4)]
    [InlineData(7, 5, 2)]
    [InlineData(-10, 5, 0)]
    [InlineData(3, 5, 3)]
    public void Wrapped_indices_land_in_range(int i, int n, int expected) => Assert.Equal(expected, MathsUtils.WrapIndex(i, n));

    [Fact]
    public void Geometry_helpers()
    {
        // The input 15 lies past the source range and the result stops at 100, where plain scaling
        // would give 150.
        Assert.Equal(100f, MathsUtils.Remap(15, 0, 10, 0, 100));
        Assert.Equal(50f, MathsUtils.Remap(5, 0, 10, 0, 100));
        Assert.True(MathsUtils.IsInArrayRange(0, 1) && !MathsUtils.IsInArrayRange(1, 1) && !MathsUtils.IsInArrayRange(-1, 3));
        Assert.Equal(new Vector3(1, 0, 3), MathsUtils.ProjectPointOnPlane(Vector3.Zero, Vector3.UnitY, new Vector3(1, 2, 3)));
        // From height 2, falling one unit for each unit along x, the line meets the plane at x =
        // 2. The normalised direction brings in rounding, hence the comparer with a tolerance.
        Assert.Equal(new Vector3(2, 0, 0), MathsUtils.LinePlaneIntersection(new Vector3(0, 2, 0), Vector3.Normalize(new Vector3(1, -1, 0)), Vector3.Zero, Vector3.UnitY), new Vec3Comparer());
        // Parallel to the plane: no crossing, the origin comes back rather than infinities.
        Assert.Equal(new Vector3(0, 2, 0), MathsUtils.LinePlaneIntersection(new Vector3(0, 2, 0), Vector3.UnitX, Vector3.Zero, Vector3.UnitY));
        var flat = Bezier3.ProjectToPlane(Curved, new Vector3(0, 5, 0), Vector3.UnitY);
        Assert.All(new[] { flat.A, flat.B, flat.C, flat.D }, p => Assert.Equal(5f, p.Y, 5));
    }

    private sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

        /// <summary>
        /// Vectors within 1e-5 of each other count as equal, and equal values must share a hash
        /// code; a constant is a simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
