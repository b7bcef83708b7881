/*
 * Checks pictures of the Halloween holes, taken by a fixture that xUnit creates once and shares
 * between the test cases. One theory tests where the tee and cup fall on screen; the other tests
 * the mean colour and counts green and orange pixels in the saved PNG. Both get their picture
 * through ShotOf, which reports a fixture problem first.
 */
using System.Numerics;
using Raylib_cs;
using RiziVari.Game.Games;
using RiziVari.Window.Tests.Runtime;

namespace RiziVari.Window.Tests.Holes;

/// <summary>The Halloween holes from their overview cameras: whole in frame, a purple night, and the green still stands out.</summary>
[Collection(InProcessWindows.Name)]
public class HalloweenHoleShotTests(HalloweenHoleShotTests.HalloweenShots shots) : IClassFixture<HalloweenHoleShotTests.HalloweenShots>
{
    /// <summary>
    /// Taken from the active levels by name prefix, so a Halloween hole added there is tested
    /// without a change here.
    /// </summary>
    public static readonly string[] Holes = BuildScenes.activeLevels.Select(BuildScenes.SceneName)
        .Where(n => n.StartsWith("Halloween_", StringComparison.Ordinal)).ToArray();

    public sealed class HalloweenShots() : HoleShots(Holes);

    public static TheoryData<string> Scenes() => new(Holes);

    /// <summary>
    /// The problem is asserted before the lookup, so a failed shooting run shows its own message
    /// rather than a missing key.
    /// </summary>
    private HoleShots.Shot ShotOf(string scene)
    {
        Assert.True(shots.Problem is null, shots.Problem);
        Assert.True(File.Exists(shots.Shots[scene].Png), scene);
        return shots.Shots[scene];
    }

    /// <summary>
    /// Leaves a margin of 6% on each side: in a picture 1000 pixels wide, x must lie between 60 and
    /// 940.
    /// </summary>
    private static bool Framed(Vector2 p) =>
        p.X > 0.06f * HoleShots.Width && p.X < 0.94f * HoleShots.Width && p.Y > 0.06f * HoleShots.Height && p.Y < 0.94f * HoleShots.Height;

    [WindowTheory]
    [MemberData(nameof(Scenes))]
    public void The_overview_camera_frames_the_tee_and_the_cup(string scene)
    {
        var shot = ShotOf(scene);
        Assert.True(Framed(shot.Tee), $"{scene}: tee at {shot.Tee}");
        Assert.True(Framed(shot.Cup), $"{scene}: cup at {shot.Cup}");
    }

    [WindowTheory]
    [MemberData(nameof(Scenes))]
    public void A_shot_is_a_purple_night_in_which_the_green_stands_out(string scene)
    {
        var shot = ShotOf(scene);
        // Night: more blue than green over the whole picture, yet not murky.
        Assert.True(shot.Mean.Z > shot.Mean.Y, $"{scene}: mean {shot.Mean} is not a purple night");
        Assert.True(shot.Mean.X + shot.Mean.Y + shot.Mean.Z > 0.9f, $"{scene}: mean {shot.Mean} is too dark to read");
        var (green, orange) = Shares(shot.Png);
        Assert.True(green > 0.06f, $"{scene}: only {green:P1} of the picture is bright green");
        Assert.True(orange > 0.002f, $"{scene}: only {orange:P2} of the picture is lantern or pumpkin orange");
    }

    /// <summary>Shares of bright green and of warm orange pixels.</summary>
    private static (float Green, float Orange) Shares(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            int green = 0, orange = 0, n = 0;
            // Steps of two in both directions sample about a quarter of the pixels; n counts the
            // samples, so the shares do not depend on picture size.
            for (var y = 0; y < image.Height; y += 2)
                for (var x = 0; x < image.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // A pixel of (100, 140, 90) counts as green, while (120, 140, 90) does not,
                    // since 140 is below 120 + 25. No pixel counts as both: green with red above
                    // 190 needs a green value above 215, and orange stops below 200.
                    if (c.G > 110 && c.G > c.R + 25 && c.G > c.B + 25) green++;
                    if (c.R > 190 && c.G > 70 && c.G < 200 && c.B < 90) orange++;
                    n++;
                }
            return (green / (float)n, orange / (float)n);
        }
        finally
        {
            // Raylib holds the image in native memory that the garbage collector does not free, so
            // it is released even if the sampling throws.
            Raylib.UnloadImage(image);
        }
    }
}
