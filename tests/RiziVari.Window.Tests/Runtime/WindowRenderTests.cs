/*
 * Checks rendered pictures of TestScene by looking at pixels. The RenderedScene fixture is created
 * once for the class and holds the results, while xUnit makes a new instance of the class for each
 * test, so the tests only read what it recorded. Each one calls RequireRender first, then either
 * counts pixels of a known colour or projects a world point to a pixel and samples there. Region,
 * At and Brightness serve the checks on the first picture; the Edited members hold the picture
 * taken after the scene was changed. Thresholds are loose because lighting and blending shift the
 * colours.
 */
using System.Numerics;
using Xunit.Abstractions;

namespace RiziVari.Window.Tests.Runtime;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which keeps the tests
/// that open windows in this process apart.
/// </summary>
[Collection(InProcessWindows.Name)]
public class WindowRenderTests : IClassFixture<RenderedScene>
{
    private readonly RenderedScene scene;
    private readonly ITestOutputHelper output;

    public WindowRenderTests(RenderedScene scene, ITestOutputHelper output)
    {
        this.scene = scene;
        this.output = output;
    }

    /// <summary>
    /// Has to come first in a test: it turns a failed render into a failure carrying the fixture's
    /// own reason, before any picture data is read. The screenshot's path is written only when
    /// there is a picture.
    /// </summary>
    private void RequireRender()
    {
        Assert.True(scene.Problem is null, scene.Problem);
        output.WriteLine($"screenshot: {scene.PngPath}");
    }

    /// <summary>
    /// Bounds wide enough for shading: TestScene.Red at 60% brightness is (0.57, 0.18, 0.19) and
    /// still counts, while white and the grass colour fail on green.
    /// </summary>
    private static bool IsRed(Color c) => c.r > 0.55f && c.g < 0.45f && c.b < 0.45f;

    [WindowFact]
    public void Plus_x_appears_to_the_right()
    {
        RequireRender();
        var red = scene.Region(0, 0, RenderedScene.Width, RenderedScene.Height).Where(p => IsRed(p.c)).ToList();
        // This also guards the averages below, since Average throws on an empty list.
        Assert.True(red.Count > 200, $"only {red.Count} red pixels");
        var meanX = red.Average(p => p.x);
        var (expectedX, expectedY) = scene.Project(TestScene.RedBoxCentre);
        Assert.True(meanX > RenderedScene.Width / 2f, $"the red box (x > 0) is drawn at mean column {meanX}");
        // The mean is taken over the visible faces, not the box's centre, hence the margin of 40
        // pixels each way.
        Assert.InRange(meanX, expectedX - 40, expectedX + 40);
        Assert.InRange(red.Average(p => p.y), expectedY - 40, expectedY + 40);
    }

    [WindowFact]
    public void Run_with_a_screenshot_saves_the_png_and_exits_0_or_1_when_it_cannot_write_it()
    {
        RequireRender();
        Assert.Equal(0, scene.RunExitCode);
        Assert.Equal(3, scene.RunFrames);
        // An exit code of 0 alone would not show that the scene was drawn, so the saved picture
        // must contain the red box too.
        Assert.True(scene.RunPixels.Count(IsRed) > 200);
        Assert.Equal(1, scene.UnwritableExitCode);
    }

    [WindowFact]
    public void The_gl_driver_does_its_work_on_a_thread_of_its_own()
    {
        // The virtual screen's driver is Mesa's: asked before the window's context exists, it queues the game's calls.
        RequireRender();
        Assert.True(scene.DriverThreadSeen, "no driver thread: the driver's work (state checks, vertex shading) runs on the game's thread");
    }

    [WindowFact]
    public void A_mesh_edited_after_its_first_draw_is_uploaded_again()
    {
        RequireRender();
        var before = scene.Region(0, 0, RenderedScene.Width, RenderedScene.Height).Count(p => IsRed(p.c));
        var after = scene.EditedPixels.Count(IsRed);
        // Without a clear count beforehand, a box that was never drawn could not be told from one
        // the edit removed. The limit uses whole-number division: 250 pixels before allow at most
        // 24 after.
        Assert.True(before > 200);
        Assert.True(after < before / 10, $"{after} red pixels left of {before}");
    }

    [WindowFact]
    public void The_ui_is_drawn_over_the_scene_in_its_panel()
    {
        RequireRender();
        var (x0, y0, x1, y1) = TestScene.PanelPixels(RenderedScene.Width, RenderedScene.Height);
        // The inset of 20 and 10 pixels keeps the panel's blended edges out of the count.
        var inside = scene.Region((int)x0 + 20, (int)y0 + 10, (int)x1 - 20, (int)y1 - 10).ToList();
        bool Near(Color a, Color b) => MathF.Abs(a.r - b.r) < 0.06f && MathF.Abs(a.g - b.g) < 0.06f && MathF.Abs(a.b - b.b) < 0.06f;
        var panel = inside.Count(p => Near(p.c, TestScene.Panel));
        // The label's colour #1C2A4A is about (0.11, 0.16, 0.29), inside these bounds, with room
        // for strokes partly blended into the panel.
        var ink = inside.Count(p => p.c.r < 0.3f && p.c.g < 0.3f && p.c.b < 0.45f);
        var green = inside.Count(p => Near(p.c, TestScene.ButtonGreen));
        // The text and the button cover part of the panel, so only more than half of the pixels
        // need to have its colour.
        Assert.True(panel > inside.Count / 2, $"{panel} of {inside.Count} panel pixels");
        Assert.True(ink > 150, $"{ink} text pixels");
        Assert.True(green > 500, $"{green} button pixels");
    }

    [WindowFact]
    public void Objects_on_a_layer_the_camera_leaves_out_are_not_drawn()
    {
        RequireRender();
        // The post is (0.6, 0.45, 0.95), so its blue leads red by 0.35. It still matches when
        // shaded to 70%, about (0.42, 0.32, 0.67).
        static bool IsPurple(Color c) => c.r > 0.3f && c.r < 0.75f && c.g < c.r && c.b > 0.65f && c.b > c.r + 0.2f;
        var before = scene.Region(0, 0, RenderedScene.Width, RenderedScene.Height).Count(p => IsPurple(p.c));
        var after = scene.EditedPixels.Count(IsPurple);
        Assert.True(before > 300, $"{before} post pixels");
        Assert.True(after < before / 10, $"{after} post pixels left of {before}");
    }

    [WindowFact]
    public void Per_renderer_colours_and_vertex_colours_reach_the_picture()
    {
        RequireRender();
        // A point low on the ball's camera side. The offset is about 0.51 long, next to the ball's
        // radius of 0.5, so it projects onto the visible surface.
        var (bx, by) = scene.Project(TestScene.SphereCentre + new Vector3(0, -0.25f, -0.45f));
        var ball = scene.EditedAt(bx, by);
        Assert.True(ball.r > ball.g + 0.25f && ball.b > ball.g + 0.2f, $"ball with a magenta override: {ball}");
        var (wx, wy) = scene.Project(TestScene.WhiteBoxCentre + new Vector3(0, TestScene.WhiteBoxSize.Y / 2, 0));
        var box = scene.EditedAt(wx, wy);
        Assert.True(box.b > box.r + 0.3f, $"white box tinted blue by its vertex colours: {box}");
        // The same pixel in the first picture must be near white, which shows that the blue came
        // from the edit and not from the lighting.
        var before = scene.At(wx, wy);
        Assert.True(before.r > 0.8f && before.b > 0.8f, $"white box before: {before}");
    }

    [WindowFact]
    public void The_pointer_reaches_the_runtime_from_the_bottom_left_with_the_screen_size()
    {
        RequireRender();
        Assert.Equal(new Vector2(RenderedScene.Width, RenderedScene.Height), scene.ScreenSeen);
        // The y axis is flipped: a pointer 200 pixels below the window's top edge is reported as
        // Height - 200 from the bottom.
        Assert.Equal(new Vector2(100, RenderedScene.Height - 200), scene.PointerSeen);
    }

    [WindowFact]
    public void A_resized_window_is_drawn_at_its_new_size_and_aspect()
    {
        RequireRender();
        Assert.Equal(new Vector2(RenderedScene.ResizedWidth, RenderedScene.ResizedHeight), scene.ResizedSize);
        Assert.True(scene.ResizedRedPixels > 50, $"{scene.ResizedRedPixels} red samples");
        // Compared with the middle of the new width, so a picture still laid out for the old size
        // can fail even though the reported size is right.
        Assert.True(scene.ResizedRedMeanX > RenderedScene.ResizedWidth / 2.0, $"red box at mean column {scene.ResizedRedMeanX}");
    }

    [WindowFact]
    public void The_lit_side_is_brighter_than_the_side_turned_from_the_sun()
    {
        RequireRender();
        var c = TestScene.WhiteBoxCentre;
        var h = TestScene.WhiteBoxSize / 2;
        // Top face faces the sun; the +x face is turned away from it (the sun travels towards +x).
        var (tx, ty) = scene.Project(c + new Vector3(0, h.Y, -h.Z * 0.4f));
        // Both points are shifted towards -z, the camera's side. With h = (0.8, 1, 0.8) they are
        // (-3, 2, 0.68) on the top and (-2.2, 1, 0.52) on the side.
        var (sx, sy) = scene.Project(c + new Vector3(h.X, 0, -h.Z * 0.6f));
        var lit = scene.Brightness(tx, ty);
        var shaded = scene.Brightness(sx, sy);
        Assert.True(lit > shaded + 0.12f, $"lit {lit:0.00} vs shaded {shaded:0.00}");
    }

    [WindowFact]
    public void The_box_casts_a_shadow_on_the_green_along_the_sun()
    {
        RequireRender();
        // Follow the sun's ray from the top of the white box down to the ground.
        var top = TestScene.WhiteBoxCentre + new Vector3(0, TestScene.WhiteBoxSize.Y / 2, 0);
        var d = TestScene.SunDirection;
        // Scales the ray so that it drops exactly the height of the top: from (-3, 2, 1) it lands
        // at (-1.9, 0, 1.9), just beyond the box's side at x = -2.2. Dividing by -d.Y needs a sun
        // that shines downwards.
        var onGround = top + d * (top.Y / -d.Y);
        // The shadow runs towards +x and +z, so this point on the -z side stays out of it. Both
        // samples lie on the same green, which leaves the shadow as the main difference.
        var open = new Vector3(-1.5f, 0, -2f);
        var (gx, gy) = scene.Project(onGround);
        var (ox, oy) = scene.Project(open);
        var shadow = scene.Brightness(gx, gy);
        var sunny = scene.Brightness(ox, oy);
        Assert.True(shadow < sunny - 0.08f, $"shadow {shadow:0.00} vs open green {sunny:0.00}");
    }

    [WindowFact]
    public void The_sphere_line_trail_particles_and_label_are_drawn_where_the_camera_puts_them()
    {
        RequireRender();
        var (bx, by) = scene.Project(TestScene.SphereCentre);
        // TestScene.Ball has blue 0.8 above red and 0.45 above green; the ball's white second
        // colour is not counted.
        var blue = scene.Region(bx - 40, by - 40, bx + 40, by + 40).Count(p => p.c.b > p.c.r + 0.3f && p.c.b > p.c.g + 0.1f);
        Assert.True(blue > 150, $"{blue} ball pixels");

        var (lx, ly) = scene.Project((TestScene.LineStart + TestScene.LineEnd) / 2);
        // Halfway along, the line's colour is the mean of its two end colours, about (1, 0.63,
        // 0.75), just above these limits. New end colours in TestScene need new limits here.
        Assert.Contains(scene.Region(lx - 4, ly - 6, lx + 4, ly + 6), p => p.c.r > 0.85f && p.c.g > 0.6f && p.c.b > 0.7f);

        // A point on the Roller's path, which is written as plain numbers in TestScene.Build. Both
        // the start and the end colour of the trail pass the check below.
        var (tx, ty) = scene.Project(new Vector3(1, 0.25f, 7.5f));
        Assert.Contains(scene.Region(tx - 30, ty - 12, tx + 30, ty + 12), p => p.c.r > 0.8f && p.c.g > 0.4f && p.c.b < 0.4f);

        var (px, py) = scene.Project(TestScene.ParticleOrigin + new Vector3(0, 1.5f, 0));
        // Start colours run from pink to yellow, and only mixes nearer the pink end have enough
        // blue to count, so the required number is small.
        var pink = scene.Region(px - 70, py - 110, px + 70, py + 60).Count(p => p.c.r > 0.8f && p.c.b > 0.45f && p.c.g < 0.7f);
        Assert.True(pink > 20, $"{pink} particle pixels");

        var (qx, qy) = scene.Project(TestScene.LabelPosition);
        // The bar of 0.93 shuts out the pale sky and fog colour, whose red is 0.86, and leaves the
        // white letters.
        var text = scene.Region(qx - 90, qy - 30, qx + 90, qy + 30).Count(p => p.c.r > 0.93f && p.c.g > 0.93f && p.c.b > 0.93f);
        Assert.True(text > 80, $"{text} text pixels");
    }
}
