/*
 * Checks how `SplineSeparationSpawner` spaces copies of a template along a spline, measured along
 * the curve or in a straight line, and how it treats spacings that are zero, negative or tiny.
 * `Spawner` fills in the parameters while the component is disabled, then enables it, which builds
 * the row at once. Tests read the result through `Placed` or directly from the `InstanceBucket`,
 * and run extra frames to show that messages and rebuilds are not repeated.
 */
using System.Numerics;
using RiziVari.Game.Splines;
using RiziVari.Game.Tests.Golf;

namespace RiziVari.Game.Tests.Splines;

/// <summary>Copies of a template spaced along a spline, and their limits.</summary>
public class SpacedCopiesTests : GolfTest
{
    private List<string> Warnings => Logged.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();

    private static SplineSeparationSpawner Spawner(SplineComponent? spline, float separation, SplineSeparationSpawner.SeparationMethod method)
    {
        var spawner = new SceneObject("Row").AddComponent<SplineSeparationSpawner>();
        spawner.Enabled = false;
        spawner.parameters = new SplineSeparationSpawner.SpawnerParameters
        {
            spline = spline,
            template = ContentDatabase.LoadTemplate("Splines/Bush"),
            separation = separation,
            separationMethod = method,
        };
        spawner.autoRegenerate = true;
        spawner.Enabled = true;
        return spawner;
    }

    /// <summary>
    /// Gives only the X of each live, active copy, which is enough for rows laid along the X axis.
    /// A spawner that has made no bucket counts as an empty row.
    /// </summary>
    private static List<float> Placed(SplineSeparationSpawner spawner) =>
        spawner.InstanceBucket is { } bucket
            ? bucket.Transform.Children.Where(c => c.SceneObject.IsAlive && c.SceneObject.ActiveSelf).Select(c => c.Position.X).ToList()
            : [];

    [Theory]
    [InlineData(SplineSeparationSpawner.SeparationMethod.SplineDistance, 3f, new[] { 0f, 3, 6, 9 })]
    [InlineData(SplineSeparationSpawner.SeparationMethod.WorldDistance, 3f, new[] { 0f, 3, 6, 9 })]
    [InlineData(SplineSeparationSpawner.SeparationMethod.WorldDistance, 15f, new[] { 0f })]
    public void Copies_stand_at_the_spacing_from_the_start(SplineSeparationSpawner.SeparationMethod method, float separation, float[] expected)
    {
        // On a straight line both methods agree. Over 10 units a spacing of 3 gives 0, 3, 6 and 9,
        // as 12 would lie past the end; a spacing of 15 leaves just the copy at the start.
        var spawner = Spawner(SplineFixture.Through(Vector3.Zero, new Vector3(10, 0, 0)), separation, method);
        var xs = Placed(spawner);
        Assert.Equal(expected.Length, xs.Count);
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], xs[i], 3);
    }

    [Fact]
    public void On_a_curve_the_world_spacing_is_the_straight_line_between_neighbours()
    {
        var spline = SplineFixture.Through(Vector3.Zero, new Vector3(5, 0, 5), new Vector3(10, 0, 0));
        var spawner = Spawner(spline, 2, SplineSeparationSpawner.SeparationMethod.WorldDistance);
        var copies = spawner.InstanceBucket!.Transform.Children.Select(c => c.Position).ToList();
        // The curve is at least 14.1 units long, so five is a low floor; it keeps the loop below
        // from passing on a nearly empty row.
        Assert.True(copies.Count >= 5);
        // Compared to one decimal place, since the straight-line search lands near the spacing and
        // not exactly on it.
        for (var i = 1; i < copies.Count; i++) Assert.Equal(2f, Vector3.Distance(copies[i - 1], copies[i]), 1);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void A_spacing_of_zero_or_less_is_stored_as_zero_and_warned_about_once(float separation)
    {
        var spawner = Spawner(SplineFixture.Through(Vector3.Zero, new Vector3(10, 0, 0)), separation, SplineSeparationSpawner.SeparationMethod.SplineDistance);
        // The extra frames give an automatic spawner the chance to warn again, which it must not
        // do.
        Frames(3);
        // The spawner writes the corrected value back into its parameters, so -5 reads as 0
        // afterwards.
        Assert.Equal(0f, spawner.parameters.separation);
        Assert.Single(Warnings, w => w == "Separation needs to be greater than 0.");
        Assert.Empty(Placed(spawner));
    }

    [Theory]
    [InlineData(SplineSeparationSpawner.SeparationMethod.SplineDistance)]
    [InlineData(SplineSeparationSpawner.SeparationMethod.WorldDistance)]
    public void A_tiny_spacing_places_no_copies_and_says_why_once(SplineSeparationSpawner.SeparationMethod method)
    {
        // 0.001 along 100 units would be 100 000 copies.
        var spawner = Spawner(SplineFixture.Through(Vector3.Zero, new Vector3(100, 0, 0)), 0.001f, method);
        Frames(3);
        // The row is refused as a whole; it is not cut off at the first 1000 copies.
        Assert.Empty(Placed(spawner));
        var why = Assert.Single(Logged, e => e.Level == LogLevel.Error && e.Message.Contains("more than 1000 copies"));
        Assert.StartsWith("Separation 0.001", why.Message);
        // The expected error is taken out of the log, so whatever reads `Logged` after this test
        // does not find it there.
        Logged.Remove(why);
    }

    [Fact]
    public void Moving_the_spline_rebuilds_the_row_once_and_losing_it_clears_the_row()
    {
        var spline = SplineFixture.Through(Vector3.Zero, new Vector3(10, 0, 0));
        var spawner = Spawner(spline, 3, SplineSeparationSpawner.SeparationMethod.SplineDistance);
        var first = spawner.InstanceBucket!.Transform.Children.Select(c => c.SceneObject).ToList();
        Frames(1);
        // A frame without changes must leave the very same objects in place.
        Assert.Equal(first, spawner.InstanceBucket.Transform.Children.Select(c => c.SceneObject));
        spline.Transform.Position = new Vector3(0, 0, 4);
        Frames(1);
        Assert.All(first, o => Assert.False(o.IsAlive));
        // The children are read here without filtering, so a leftover from the old row, still at z
        // = 0, would fail this check.
        Assert.All(spawner.InstanceBucket.Transform.Children, c => Assert.Equal(4f, c.Position.Z, 4));
        spawner.parameters.spline = null;
        Frames(2);
        // With the spline gone the row is emptied, while the bucket object stays available.
        Assert.True(spawner.InstanceBucket.IsClear());
    }
}
