using System.Numerics;
using Raylib_cs;
using RiziVari.Window.Tests.Runtime;

namespace RiziVari.Window.Tests.Holes;

/// <summary>The desert holes as the overview camera sees them: sunlit sand, and each second variant a different picture from its hole.</summary>
[Collection(InProcessWindows.Name)]
public class DesertPyramidsShotTests(HoleShots shots) : IClassFixture<HoleShots>
{
    private static readonly string[] Desert = HoleShots.Scenes.Where(s => s.StartsWith("DesertPyramids_", StringComparison.Ordinal)).ToArray();

    public static TheoryData<string> Variants() => new(Desert.Where(s => s.EndsWith("_b", StringComparison.Ordinal)));

    private HoleShots.Shot ShotOf(string scene)
    {
        Assert.True(shots.Problem is null, shots.Problem);
        Assert.True(shots.Shots.ContainsKey(scene), scene + " was not shot");
        return shots.Shots[scene];
    }

    [WindowFact]
    public void Every_desert_hole_is_shot_in_warm_bright_sun()
    {
        Assert.Equal(17, Desert.Length);
        foreach (var scene in Desert)
        {
            var mean = ShotOf(scene).Mean;
            // Sand and sandstone under a hard sun round the greens: far more red than blue, and light overall.
            Assert.True(mean.X > mean.Z + 0.25f, $"{scene}: mean {mean} is not a warm picture");
            Assert.True(mean.X + mean.Y + mean.Z > 1.6f, $"{scene}: mean {mean} is too dark");
        }
    }

    [WindowTheory]
    [MemberData(nameof(Variants))]
    public void A_second_variant_looks_different_from_its_hole(string variant)
    {
        var plain = ShotOf(variant[..^2]).Png;
        var changed = Difference(plain, ShotOf(variant).Png);
        // The same world and camera height give similar pictures; a changed layout moves a good share of the pixels.
        Assert.True(changed > 0.12f, $"{variant}: only {changed:P0} of the picture differs from {variant[..^2]}");
    }

    /// <summary>The share of sampled pixels whose colour differs clearly between two pictures.</summary>
    private static float Difference(string a, string b)
    {
        var left = Raylib.LoadImage(a);
        var right = Raylib.LoadImage(b);
        try
        {
            int changed = 0, n = 0;
            for (var y = 0; y < Math.Min(left.Height, right.Height); y += 3)
                for (var x = 0; x < Math.Min(left.Width, right.Width); x += 3)
                {
                    var p = Raylib.GetImageColor(left, x, y);
                    var q = Raylib.GetImageColor(right, x, y);
                    var d = Vector3.Distance(new Vector3(p.R, p.G, p.B), new Vector3(q.R, q.G, q.B));
                    if (d > 40) changed++;
                    n++;
                }
            return (float)changed / n;
        }
        finally
        {
            Raylib.UnloadImage(left);
            Raylib.UnloadImage(right);
        }
    }
}
