/*
 * Checks the rotation helpers, with angles in degrees, +Z as forward, +X as right and +Y as up.
 * Most tests apply a rotation to a known vector and compare where it lands, because that fixes the
 * sign and order conventions. Rotations are compared by the angle between them, not by components,
 * since a quaternion and its negation describe the same turn. The case tables feed the theories
 * that follow them.
 */
using System.Numerics;

namespace RiziVari.Runtime.Tests.Maths;

public class QuaternionUtilTests
{
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static void AssertSameRotation(Quaternion expected, Quaternion actual, float degrees = 1e-2f)
    {
        // Relies on the helper ignoring the overall sign of a quaternion, which the stepping test
        // checks separately.
        float angle = QuaternionUtil.Angle(expected, actual);
        Assert.True(angle < degrees, $"rotations differ by {angle} degrees");
    }

    public static TheoryData<float, float, float, Vector3, Vector3> AxisCases => new()
    {
        // yaw turns forward to the right, pitch looks down, roll lifts right toward up
        { 0f, 90f, 0f, Vector3.UnitZ, Vector3.UnitX },
        { 90f, 0f, 0f, Vector3.UnitZ, -Vector3.UnitY },
        { 0f, 0f, 90f, Vector3.UnitX, Vector3.UnitY },
        { 0f, -90f, 0f, Vector3.UnitZ, -Vector3.UnitX },
        // roll first, then pitch, then yaw: +X rolls to +Y, which pitch sends to +Z, which yaw sends to +X
        { 90f, 90f, 90f, Vector3.UnitX, Vector3.UnitX },
        // pitch first, then yaw: +Z pitches to -Y, which yaw leaves alone
        { 90f, 90f, 0f, Vector3.UnitZ, -Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(AxisCases))]
    public void Euler_turns_axes_about_z_then_x_then_y(float x, float y, float z, Vector3 input, Vector3 expected) =>
        AssertClose(expected, Vector3.Transform(input, QuaternionUtil.Euler(x, y, z)));

    /// <summary>
    /// These pitches lie within 90 degrees of level (300 is the same as -60), and all angles lie
    /// between 0 and 360. Outside those limits another triple can describe the same rotation, so
    /// the numbers need not come back as given.
    /// </summary>
    [Theory]
    [InlineData(30f, 45f, 60f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 200f, 350f)]
    [InlineData(300f, 1f, 179f)]
    [InlineData(89f, 120f, 15f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        Vector3 angles = QuaternionUtil.ToEuler(QuaternionUtil.Euler(x, y, z));
        AssertClose(new Vector3(x, y, z), angles, 1e-2f);
    }

    /// <summary>
    /// Here the numbers may change, for example -30 may return as 330 and 720 as 0. At a pitch of
    /// 90 only a combination of yaw and roll is fixed, so the rebuilt rotation is compared instead.
    /// </summary>
    [Theory]
    [InlineData(-30f, -45f, -60f)]
    [InlineData(90f, 30f, 20f)]  // looking straight down: yaw and roll share an axis
    [InlineData(-90f, 10f, 70f)]
    [InlineData(720f, 45f, 0f)]
    public void Euler_angles_round_trip_as_rotations(float x, float y, float z)
    {
        Quaternion q = QuaternionUtil.Euler(x, y, z);
        Vector3 angles = QuaternionUtil.ToEuler(q);

        Assert.All([angles.X, angles.Y, angles.Z], a => Assert.InRange(a, 0f, 360f));
        AssertSameRotation(q, QuaternionUtil.Euler(angles));
    }

    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        { Vector3.UnitZ, Vector3.UnitY },
        { Vector3.UnitX, Vector3.UnitY },
        { new Vector3(1f, -2f, -3f), Vector3.UnitY },
        { -Vector3.UnitZ, Vector3.UnitY },
        { new Vector3(0f, 1f, 1f), new Vector3(0.3f, 1f, 0f) },
        { Vector3.UnitY, Vector3.UnitY }, // parallel to up
        { new Vector3(0f, -5f, 0f), Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void Look_rotation_points_forward_and_keeps_up_upward(Vector3 forward, Vector3 up)
    {
        Quaternion q = QuaternionUtil.LookRotation(forward, up);

        AssertClose(Vector3.Normalize(forward), Vector3.Transform(Vector3.UnitZ, q));
        Vector3 newUp = Vector3.Transform(Vector3.UnitY, q);
        // When forward is parallel to up, the cross product vanishes and up gives no sideways
        // direction, so only the forward result can be checked.
        if (Vector3.Cross(forward, up).LengthSquared() > 1e-6f)
        {
            Assert.True(Vector3.Dot(newUp, up) > 0f);
            // The right axis must be square to the requested up, meaning the view has no roll;
            // newUp itself may tilt when forward does.
            Assert.Equal(0f, Vector3.Dot(Vector3.Transform(Vector3.UnitX, q), up), 4);
        }
        // The vertical cases also take the Euler conversion through its shared-axis position.
        AssertSameRotation(q, QuaternionUtil.Euler(QuaternionUtil.ToEuler(q)));
    }

    [Fact]
    public void Look_rotation_of_a_zero_forward_is_identity() =>
        Assert.Equal(Quaternion.Identity, QuaternionUtil.LookRotation(Vector3.Zero, Vector3.UnitY));

    /// <summary>
    /// Opposite directions leave the turning axis open, so the test asks only where the vector
    /// lands and how large the turn is.
    /// </summary>
    public static TheoryData<Vector3, Vector3> FromToCases => new()
    {
        { Vector3.UnitX, Vector3.UnitY },
        { new Vector3(1f, 2f, 3f), new Vector3(-2f, 0.5f, 1f) },
        { Vector3.UnitZ, -Vector3.UnitZ },
        { Vector3.UnitX, -Vector3.UnitX },
        { new Vector3(2f, 0f, 0f), Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(FromToCases))]
    public void From_to_rotation_turns_one_direction_onto_the_other(Vector3 from, Vector3 to)
    {
        Quaternion q = QuaternionUtil.FromToRotation(from, to);
        AssertClose(Vector3.Normalize(to), Vector3.Normalize(Vector3.Transform(from, q)));
        // Equal angles show that the rotation is the shortest one, with no extra twist about the
        // target direction.
        Assert.Equal(MathUtil.Angle(from, to), QuaternionUtil.Angle(Quaternion.Identity, q), 2);
    }

    [Fact]
    public void Angle_axis_matches_euler_and_ignores_a_zero_axis()
    {
        // The axis has length 4, so it must be normalised before use.
        AssertSameRotation(QuaternionUtil.Euler(0f, 30f, 0f), QuaternionUtil.AngleAxis(30f, new Vector3(0f, 4f, 0f)));
        Assert.Equal(Quaternion.Identity, QuaternionUtil.AngleAxis(30f, Vector3.Zero));
    }

    [Fact]
    public void Rotation_angle_and_stepping()
    {
        Quaternion from = Quaternion.Identity;
        Quaternion to = QuaternionUtil.Euler(0f, 100f, 0f);

        Assert.Equal(100f, QuaternionUtil.Angle(from, to), 2);
        Assert.Equal(100f, QuaternionUtil.Angle(from, Quaternion.Negate(to)), 2); // same rotation, other sign
        Assert.Equal(30f, QuaternionUtil.Angle(from, QuaternionUtil.RotateTowards(from, to, 30f)), 2);
        // A step beyond the remaining 100 degrees returns the target itself, so exact equality
        // holds here.
        Assert.Equal(to, QuaternionUtil.RotateTowards(from, to, 500f));
        // The factor 3 is clamped to 1, and 0.25 of 100 degrees gives the 25 checked next.
        AssertSameRotation(to, QuaternionUtil.Slerp(from, to, 3f));
        AssertSameRotation(QuaternionUtil.Euler(0f, 25f, 0f), QuaternionUtil.Slerp(from, to, 0.25f));
    }
}
