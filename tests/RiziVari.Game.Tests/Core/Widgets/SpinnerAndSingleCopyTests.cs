/*
 * Checks that LoadingIndicator turns at a steady rate whatever the time scale, and that a second
 * BigBadManager removes its whole object.
 */
using System.Numerics;
using RiziVari.Game.Core.Widgets;

namespace RiziVari.Game.Tests.Core.Widgets;

public class SpinnerAndSingleCopyTests : GameTest
{
    /// <summary>
    /// Turns the X axis by the rotation and measures where it points, in degrees from -180 to 180.
    /// </summary>
    private static float AngleAboutZ(Quaternion q)
    {
        var right = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(right.Y, right.X) * 180f / MathF.PI;
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(0.0)]
    public void Spinner_turns_on_unscaled_time(double timeScale)
    {
        var spinner = new SceneObject("Spinner").AddComponent<LoadingIndicator>();
        Time.TimeScale = timeScale;
        Frames(1, 0.05);
        var start = AngleAboutZ(spinner.Transform.LocalRotation);
        Frames(1, 0.1);
        var turned = AngleAboutZ(spinner.Transform.LocalRotation) - start;
        // 72 degrees in 0.1 s is 720 a second, clockwise, and it must be the same with time
        // stopped. A first frame of 0.05 s gives 36 degrees, so a spinner starting at zero goes
        // from -36 to -108 and stays clear of the wrap at -180.
        Assert.Equal(-72f, turned, 1);
        // The Z axis must stay put, which shows that the turn is about Z alone.
        Assert.Equal(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, spinner.Transform.LocalRotation), new ApproxVector());
    }

    [Fact]
    public void Second_single_copy_object_disappears_with_everything_on_it()
    {
        var first = new SceneObject("Keeper").AddComponent<BigBadManager>();
        var second = new SceneObject("Keeper");
        // The passenger is added before the duplicate manager, so it is already there when the
        // object is destroyed.
        var passenger = second.AddComponent<LoadingIndicator>();
        second.AddComponent<BigBadManager>();
        Assert.False(second.IsAlive);
        Assert.False(passenger.IsAlive);
        Assert.Same(first, BigBadManager.Instance);
    }

    private sealed class ApproxVector : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// A squared distance below 1e-8 means the points are less than 0.0001 apart.
        /// </summary>
        public bool Equals(Vector3 x, Vector3 y) => Vector3.DistanceSquared(x, y) < 1e-8f;

        /// <summary>
        /// Nearly equal vectors must not get different hashes, so all share one.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
