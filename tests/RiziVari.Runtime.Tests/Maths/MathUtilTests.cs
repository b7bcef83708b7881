/*
 * Checks the scalar and vector helpers for rounding, angles, interpolation, damping and
 * projection. Most cases pin an edge where the obvious formula fails or where a convention has to
 * be chosen, such as halves, zero vectors, equal ends or zero time. Vector overloads are held to
 * the same rules as the scalar ones. The damping tests pass a velocity by reference from call to
 * call, as a frame loop would.
 */
using System.Numerics;

namespace RiziVari.Runtime.Tests.Maths;

public class MathUtilTests
{
    /// <summary>
    /// Halves go to the even neighbour, so 2.5 and 1.5 both give 2. The cases 2.4999998 and
    /// 2.5000002 are the floats on either side of 2.5 and must round normally.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(-3.5f, -4)]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.4999998f, 2)]
    [InlineData(2.5000002f, 3)]
    [InlineData(-0.4f, 0)]
    public void Rounding_takes_halves_to_even(float value, int expected) =>
        Assert.Equal(expected, MathUtil.RoundToInt(value));

    /// <summary>
    /// The limit is a length of 1e-5, and a vector of exactly that length still gives zero.
    /// </summary>
    [Theory]
    [InlineData(0.00001f, true)]
    [InlineData(0.000009f, true)]
    [InlineData(0.0000101f, false)]
    [InlineData(3f, false)]
    public void Normalising_a_tiny_vector_gives_zero(float length, bool zero)
    {
        Vector3 result = MathUtil.Normalize(new Vector3(0f, length, 0f));
        Assert.Equal(zero ? Vector3.Zero : Vector3.UnitY, result);
    }

    /// <summary>
    /// Inputs need not be unit length, and a zero vector gives 0 instead of NaN.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, -3f, 0f, 0f, 180f)]
    [InlineData(2f, 2f, 0f, 1f, 0f, 0f, 45f)]
    [InlineData(0f, 0f, 5f, 0f, 0f, 0.1f, 0f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)] // a zero vector has no direction
    [InlineData(0f, -1f, 0f, 1f, -1f, 0f, 45f)]
    public void Angle_is_unsigned_degrees(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        float angle = MathUtil.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz));
        Assert.Equal(expected, angle, 3);
    }

    [Fact]
    public void Angle_of_nearly_parallel_vectors_is_accurate()
    {
        var a = new Vector3(1f, 0f, 0f);
        var b = new Vector3(1f, 0.001f, 0f);
        // The cosine here is about 1 - 5e-7, only some eight float steps below 1, so an arccosine
        // taken from it would give roughly 0.056 instead of 0.0573.
        Assert.Equal(0.0573f, MathUtil.Angle(a, b), 3);
    }

    [Fact]
    public void Signed_angle_takes_its_sign_from_the_axis()
    {
        // About +Y, forward (+Z) turning toward right (+X) is positive.
        Assert.Equal(90f, MathUtil.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(-90f, MathUtil.SignedAngle(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), 3);
    }

    /// <summary>
    /// With t = 1.5 the free form gives 10 + 1.5 * 10 = 25, while the clamped one treats t as 1 and
    /// gives 20.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 10f, 5f)]
    [InlineData(0.25f, 12.5f, 12.5f)]
    [InlineData(1.5f, 20f, 25f)]
    public void Lerp_clamps_and_unclamped_does_not(float t, float clamped, float unclamped)
    {
        Assert.Equal(clamped, MathUtil.Lerp(10f, 20f, t));
        Assert.Equal(unclamped, MathUtil.LerpUnclamped(10f, 20f, t));
        Assert.Equal(new Vector3(clamped), MathUtil.Lerp(new Vector3(10f), new Vector3(20f), t));
    }

    /// <summary>
    /// Ends may be reversed: (2.5 - 10) / (0 - 10) = 0.75. Equal ends would divide by zero, so they
    /// give 0 whatever the value is.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, -5f, 0f)]
    [InlineData(0f, 10f, 15f, 1f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    [InlineData(3f, 3f, 3f, 0f)]
    [InlineData(3f, 3f, 100f, 0f)]
    public void Inverse_lerp_clamps_and_is_zero_for_equal_ends(float a, float b, float v, float expected) =>
        Assert.Equal(expected, MathUtil.InverseLerp(a, b, v));

    /// <summary>
    /// The distance is taken over all axes together: 8e-6 on one axis would pass, but on two axes
    /// it does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(9e-6f, 0f, 0f, true)]   // squared 8.1e-11
    [InlineData(1.1e-5f, 0f, 0f, false)] // squared 1.21e-10
    [InlineData(7e-6f, 7e-6f, 0f, true)] // squared 9.8e-11
    [InlineData(8e-6f, 8e-6f, 0f, false)] // squared 1.28e-10
    public void Vectors_are_equal_below_squared_distance_1e_10(float dx, float dy, float dz, bool equal)
    {
        Assert.Equal(equal, MathUtil.Approximately(Vector3.Zero, new Vector3(dx, dy, dz)));
        Assert.Equal(equal, MathUtil.Approximately(new Vector3(dx, dy, dz), Vector3.Zero));
    }

    [Fact]
    public void Sign_of_zero_is_one()
    {
        // This differs from Math.Sign, which returns 0 for zero.
        Assert.Equal(1f, MathUtil.Sign(0f));
        Assert.Equal(-1f, MathUtil.Sign(-0.001f));
    }

    [Fact]
    public void Move_towards_stops_on_the_target()
    {
        Assert.Equal(3f, MathUtil.MoveTowards(1f, 5f, 2f));
        // Only 1 remains and the step is 2, so the result lands on the target instead of passing
        // it.
        Assert.Equal(5f, MathUtil.MoveTowards(4f, 5f, 2f));
        Assert.Equal(-1f, MathUtil.MoveTowards(1f, -5f, 2f));
        Assert.Equal(new Vector3(0f, 0f, 2f), MathUtil.MoveTowards(Vector3.Zero, new Vector3(0f, 0f, 10f), 2f));
        Assert.Equal(new Vector3(0f, 0f, 10f), MathUtil.MoveTowards(new Vector3(0f, 0f, 9f), new Vector3(0f, 0f, 10f), 2f));
    }

    [Fact]
    public void Smooth_damp_approaches_without_overshooting()
    {
        float x = 0f, velocity = 0f, previous = 0f;
        // The run covers 2 seconds, ten times the smoothing time, which is long enough to settle.
        // Velocity must persist between frames, because each step starts from the speed left by
        // the last one.
        for (int frame = 0; frame < 120; frame++)
        {
            x = MathUtil.SmoothDamp(x, 1f, ref velocity, 0.2f, 1f / 60f);
            Assert.True(x >= previous && x <= 1f, $"frame {frame}: {x}");
            previous = x;
        }
        Assert.Equal(1f, x, 3);

        Vector3 p = Vector3.Zero, v = Vector3.Zero, goal = new(3f, 0f, -4f);
        for (int frame = 0; frame < 120; frame++)
        {
            p = MathUtil.SmoothDamp(p, goal, ref v, 0.2f, 1f / 60f);
            // The goal is 5 from the start, so going further out than that means an overshoot; the
            // small margin allows for rounding.
            Assert.True(Vector3.Distance(p, Vector3.Zero) <= 5f + 1e-4f);
        }
        Assert.True(Vector3.Distance(p, goal) < 1e-2f);
    }

    [Fact]
    public void Smooth_damp_respects_its_speed_limit()
    {
        float x = 0f, velocity = 0f;
        x = MathUtil.SmoothDamp(x, 100f, ref velocity, 0.1f, 0.01f, maxSpeed: 5f);
        // A speed of 5 for 0.01 seconds allows 0.05 of travel, however far off the target is.
        Assert.InRange(x, 0f, 0.05f + 1e-4f);
    }

    [Fact]
    public void Smooth_damp_with_a_stopped_clock_changes_nothing()
    {
        // A paused game steps with zero time; the state must not turn into NaN.
        float velocity = 0f;
        // Deriving a velocity as distance over time would be 0 / 0 here. The vector case also
        // shows that a velocity already present is kept, not cleared.
        Assert.Equal(2f, MathUtil.SmoothDamp(2f, 2f, ref velocity, 0.3f, 0f));
        Assert.Equal(0f, velocity);

        Vector3 v = new(1f, 0f, 0f);
        Assert.Equal(Vector3.One, MathUtil.SmoothDamp(Vector3.One, Vector3.One, ref v, 0.3f, 0f));
        Assert.Equal(new Vector3(1f, 0f, 0f), v);
    }

    [Fact]
    public void Projections_and_reflection()
    {
        var v = new Vector3(3f, 4f, 5f);
        // The axis need not be unit length: the dot product 8 over the squared length 4 gives 2,
        // and 2 * (0, 2, 0) is (0, 4, 0).
        Assert.Equal(new Vector3(0f, 4f, 0f), MathUtil.Project(v, new Vector3(0f, 2f, 0f)));
        Assert.Equal(new Vector3(3f, 0f, 5f), MathUtil.ProjectOnPlane(v, new Vector3(0f, 2f, 0f)));
        Assert.Equal(Vector3.Zero, MathUtil.Project(v, Vector3.Zero));
        Assert.Equal(new Vector3(1f, 1f, 0f), MathUtil.Reflect(new Vector3(1f, -1f, 0f), Vector3.UnitY));
    }

    /// <summary>
    /// The factor is clamped, then eased by s * s * (3 - 2 * s): 0.25 gives 0.15625, and 180 times
    /// that is 28.125.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 28.125f)]
    [InlineData(0.5f, 90f)]
    [InlineData(1f, 180f)]
    [InlineData(1.7f, 180f)]
    [InlineData(-0.2f, 0f)]
    public void Smooth_step_eases_and_clamps(float s, float expected) =>
        Assert.Equal(expected, MathUtil.SmoothStep(0f, 180f, s), 4);

    /// <summary>
    /// Whole lengths are removed by rounding down, so -0.25 becomes 0.75 and -20 becomes 0, not 20.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 1f, 0.5f)]
    [InlineData(-0.25f, 1f, 0.75f)]
    [InlineData(45f, 20f, 5f)]
    [InlineData(-20f, 20f, 0f)]
    public void Repeat_wraps_into_the_length(float t, float length, float expected) =>
        Assert.Equal(expected, MathUtil.Repeat(t, length), 5);
}
