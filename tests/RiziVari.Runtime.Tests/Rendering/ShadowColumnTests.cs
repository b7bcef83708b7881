using System.Numerics;
using RiziVari.Runtime.Desktop.Drawing;

namespace RiziVari.Runtime.Tests.Rendering;

/// <summary>
/// The depths in the sun's view of the part of a box under a column of the shadow map: where a moving caster's
/// shadow can fall on a still surface, so the part of the screen drawn again over the kept picture. Too narrow a
/// range leaves a stale shadow on screen; the whole box's range redraws half the screen for a small shadow.
/// </summary>
public class ShadowColumnTests
{
    // An affine light view as the shadow map's: the sun from above and aside, looking at the course.
    private static readonly Matrix4x4 LightVP =
        Matrix4x4.CreateLookAt(new Vector3(-30, 50, -20), Vector3.Zero, Vector3.UnitY) * Matrix4x4.CreateOrthographic(80, 80, 1, 150);

    public static TheoryData<string, Vector3, Vector3, Vector4> Cases() => new()
    {
        // The ground of a course, a small column in its middle.
        { "ground, middle", new Vector3(30, -0.5f, 0), new Vector3(100, 1, 24), Column(new Vector3(5, 0, 2), 0.02f) },
        // A tall wall: a column over it spans its height along the light.
        { "wall", new Vector3(0, 3, 0), new Vector3(0.5f, 6, 10), Column(new Vector3(0, 3, 0), 0.05f) },
        // A column over the box's edge: only the part inside counts.
        { "ground, edge", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), Column(new Vector3(5, 0, 5), 0.03f) },
        // A turned, narrow column wider than a small box: the whole box is inside.
        { "small box inside", new Vector3(2, 0.5f, 1), new Vector3(1, 1, 1), Column(new Vector3(2, 0.5f, 1), 0.2f) },
    };

    /// <summary>A square column of the light's view, the given half size about the point's place in it.</summary>
    private static Vector4 Column(Vector3 at, float half)
    {
        var p = Vector3.Transform(at, LightVP);
        return new Vector4(p.X - half, p.Y - half, p.X + half, p.Y + half);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_point_of_the_box_under_the_column_lies_between_the_depths_found(string name, Vector3 centre, Vector3 size, Vector4 column)
    {
        var box = new Bounds(centre, size);
        var near = float.PositiveInfinity;
        var far = float.NegativeInfinity;
        SceneDrawer.ColumnDepths(box, LightVP, column, ref near, ref far);
        var random = new Random(7);
        float seenNear = float.PositiveInfinity, seenFar = float.NegativeInfinity;
        for (var i = 0; i < 20000; i++)
        {
            var q = centre + size * new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
            var p = Vector3.Transform(q, LightVP);
            if (p.X < column.X || p.X > column.Z || p.Y < column.Y || p.Y > column.W) continue;
            seenNear = MathF.Min(seenNear, p.Z);
            seenFar = MathF.Max(seenFar, p.Z);
        }
        Assert.True(seenNear <= seenFar, $"{name}: no sample fell under the column");
        Assert.True(near <= seenNear + 1e-5f && far >= seenFar - 1e-5f, $"{name}: found {near}..{far}, points at {seenNear}..{seenFar}");
        // And no wider than what is there, give or take the samples' spacing.
        var whole = ShadowMap.InLight(box, LightVP);
        var slack = 0.1f * (whole.Max.Z - whole.Min.Z);
        Assert.True(near >= seenNear - slack && far <= seenFar + slack, $"{name}: found {near}..{far}, points at {seenNear}..{seenFar}");
    }

    [Fact]
    public void A_column_beside_the_box_finds_no_depths_and_a_flat_ground_a_thin_range()
    {
        var ground = new Bounds(new Vector3(30, -0.5f, 0), new Vector3(100, 1, 24));
        var near = float.PositiveInfinity;
        var far = float.NegativeInfinity;
        SceneDrawer.ColumnDepths(ground, LightVP, Column(new Vector3(30, 0, 40), 0.02f), ref near, ref far);
        Assert.True(near > far, $"beside the ground: {near}..{far}");

        SceneDrawer.ColumnDepths(ground, LightVP, Column(new Vector3(5, 0, 2), 0.02f), ref near, ref far);
        var whole = ShadowMap.InLight(ground, LightVP);
        Assert.True(far - near < 0.1f * (whole.Max.Z - whole.Min.Z), $"under a small column {far - near} of the ground's {whole.Max.Z - whole.Min.Z}");
    }
}
