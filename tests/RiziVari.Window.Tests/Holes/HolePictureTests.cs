using Raylib_cs;
using RiziVari.Window.Tests.Runtime;
using Image = Raylib_cs.Image;

namespace RiziVari.Window.Tests.Holes;

/// <summary>
/// A hole of every world looks as it did before the drawer learnt to keep work between frames (static
/// shadows, merged decorations, culling): each shot, halved, against a kept picture of it in Reference/.
/// With RIZIVARI_REFERENCE_OUT naming a folder, the halved shots are written there instead (to remake the
/// kept pictures after a change that is meant to alter the look).
/// </summary>
[Collection(InProcessWindows.Name)]
public class HolePictureTests(HolePictureTests.ReferenceShots shots) : IClassFixture<HolePictureTests.ReferenceShots>
{
    /// <summary>One hole a world; the Halloween one is the heaviest scene of the game.</summary>
    public static readonly string[] Holes = ["RiziVari_7", "SnakeTemple_6", "Pirates_6", "DesertPyramids_8_b", "Halloween_8_b"];

    /// <summary>Long enough for the drawer to take the still objects as still, and a few frames more.</summary>
    public sealed class ReferenceShots() : HoleShots(Holes, 40);

    public static TheoryData<string> Scenes() => new(Holes);

    [WindowTheory]
    [MemberData(nameof(Scenes))]
    public void A_hole_looks_as_its_kept_picture(string scene)
    {
        Assert.True(shots.Problem is null, shots.Problem);
        var half = Halve(shots.Shots[scene].Png);
        try
        {
            if (Environment.GetEnvironmentVariable("RIZIVARI_REFERENCE_OUT") is { Length: > 0 } outDir)
            {
                Directory.CreateDirectory(outDir);
                Assert.True(Raylib.ExportImage(half, Path.Combine(outDir, scene + ".png")));
                return;
            }
            var kept = Path.Combine(AppContext.BaseDirectory, "Holes", "Reference", scene + ".png");
            Assert.True(File.Exists(kept), kept + " is missing");
            var keptImage = Raylib.LoadImage(kept);
            var (mean, share) = PictureDiff.Between(half, keptImage);
            Raylib.UnloadImage(keptImage);
            // Merged meshes may round an edge pixel the other way; a lost, stale, coarser or farther-reaching
            // shadow, a missing object or a wrong colour changes hundreds of pixels.
            Assert.True(mean < 0.75f, $"{scene}: mean difference {mean:F2} of 255");
            Assert.True(share < 0.002f, $"{scene}: {share:P2} of the pixels differ clearly");
        }
        finally
        {
            Raylib.UnloadImage(half);
        }
    }

    /// <summary>The picture at half its width and height, each pixel the mean of four.</summary>
    private static Image Halve(string png)
    {
        var full = Raylib.LoadImage(png);
        try
        {
            var w = full.Width / 2;
            var h = full.Height / 2;
            var half = Raylib.GenImageColor(w, h, Raylib_cs.Color.Black);
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    int r = 0, g = 0, b = 0;
                    for (var k = 0; k < 4; k++)
                    {
                        var c = Raylib.GetImageColor(full, 2 * x + (k & 1), 2 * y + (k >> 1));
                        r += c.R;
                        g += c.G;
                        b += c.B;
                    }
                    Raylib.ImageDrawPixel(ref half, x, y, new Raylib_cs.Color((byte)((r + 2) / 4), (byte)((g + 2) / 4), (byte)((b + 2) / 4), (byte)255));
                }
            return half;
        }
        finally
        {
            Raylib.UnloadImage(full);
        }
    }
}
