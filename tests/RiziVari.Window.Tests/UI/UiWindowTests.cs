/*
 * Draws UI showcase scenes in a real window and checks the resulting picture pixel by pixel. Each
 * test passes a scene builder to Render, which does the drawing on the window thread and hands
 * back the built scene with a screenshot. The test then turns scene rectangles into image boxes
 * with ScreenBox and samples or counts pixels there, or compares the whole picture with the
 * colours ShapeLook computes. The screenshot is native memory that outlives the window, so each
 * test unloads it in a finally block.
 */
using Raylib_cs;
using RiziVari.Runtime.Desktop.UI;
using RiziVari.Window.Tests.Runtime;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;

namespace RiziVari.Window.Tests.UI;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because the UI
/// system and the engine reset by WindowTest are static.
/// </summary>
[Collection(InProcessWindows.Name)]
public class UiWindowTests : WindowTest
{
    /// <summary>
    /// W and H size the window, the host's input screen and the bounds of the pixel loops;
    /// ScreenBox also flips by H, so all of these must stay equal.
    /// </summary>
    private const int W = 540;
    private const int H = 960;

    /// <summary>Builds a UI scene in a window, lets it settle, draws it once and saves the picture beside the tests.</summary>
    private static (T scene, RlImage image) Render<T>(string file, Func<T> build, Action<T, HeadlessHost>? settle = null) where T : class
    {
        var png = Path.Combine(AppContext.BaseDirectory, file);
        T? scene = null;
        RlImage? shot = null;
        // The body runs on WindowRunner's thread, which owns the graphics context, so all drawing
        // stays inside it. Run joins that thread and rethrows its failure, so scene and shot are
        // set once it returns.
        WindowRunner.Run(W, H, () =>
        {
            DesktopUi.Initialise();
            try
            {
                var host = new HeadlessHost();
                host.Input.ScreenWidth = W;
                host.Input.ScreenHeight = H;
                scene = build();
                host.Run(2);
                // Runs after the scene has settled and before drawing, so what it changes shows in
                // the picture.
                settle?.Invoke(scene, host);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(RlColor.Black);
                DesktopUi.Draw();
                // Raylib batches its geometry; without this flush, shapes still queued would be
                // missing from the screenshot. The read must also come before EndDrawing swaps the
                // buffers.
                Rlgl.DrawRenderBatchActive();
                shot = Raylib.LoadImageFromScreen();
                Raylib.EndDrawing();
                Raylib.ExportImage(shot.Value, png);
            }
            finally
            {
                // Runs before WindowRunner closes the window, while the graphics context still
                // exists, even when the body throws.
                DesktopUi.Shutdown();
            }
        });
        Assert.NotNull(shot);
        Assert.True(File.Exists(png));
        return (scene!, shot!.Value);
    }

    [WindowFact]
    public void APanelWithALabelAButtonAndAnInputFieldIsDrawnCrisply()
    {
        var (scene, img) = Render("ui-window.png", UiShowcase.Build, (built, host) =>
        {
            UiSystem.SetSelected(built.Field);
            // Gives the UI one more run to react to the selection before it is drawn.
            host.Run(1);
        });
        try
        {
            // The card's colour where the card is and nothing else is drawn (its padding).
            var card = ScreenBox(scene.Card.Rect);
            AssertNear(UiShowcase.CardColor, Pixel(img, (int)card.X + 30, (int)card.Y + 30));
            // Backdrop above the card.
            Assert.True(Pixel(img, W / 2, 20).B > 180);
            // The button's green and the field's grey.
            var button = ScreenBox(scene.Button.TargetGraphic!.Rect);
            var bp = Pixel(img, (int)(button.X + 24), (int)(button.Y + button.Height / 2));
            Assert.True(bp.G > 150 && bp.R < 120 && bp.B < 140, $"button pixel {bp.R},{bp.G},{bp.B}");
            var field = ScreenBox(scene.Field.TargetGraphic!.Rect);
            AssertNear(UiShowcase.FieldColor, Pixel(img, (int)field.XMax - 12, (int)(field.Y + field.Height / 2)));
            // Text: dark ink pixels inside the title's box, light ones inside the button label's box.
            Assert.True(CountDark(img, ScreenBox(scene.Title.Rect)) > 150, "title text missing");
            Assert.True(CountDark(img, ScreenBox(scene.Field.TextComponent!.Rect)) > 100, "field text missing");
            Assert.True(CountWhite(img, ScreenBox(scene.ButtonLabel.Rect)) > 150, "button text missing");
            // Rounded corners: the card's corner pixel shows the backdrop, and its edge is anti-aliased.
            var corner = Pixel(img, (int)card.X + 1, (int)card.Y + 1);
            Assert.True(corner.B > corner.R + 40, "card corner is not rounded");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    [WindowFact]
    public void AListClipsItsRowsAndARaisedRowShowsAboveTheOverlay()
    {
        var (scene, img) = Render("ui-list.png", ListShowcase.Build);
        try
        {
            var view = ScreenBox(scene.Viewport);
            // The last visible row reaches past the view's bottom edge: below the edge the backdrop shows.
            var below = Pixel(img, W / 2, (int)view.YMax + 6);
            // A row leaking out would be near white and fail the red limit; the blue minimum asks
            // for the backdrop itself.
            Assert.True(below.R < 120 && below.B > 60, $"row drawn outside its view: {below.R},{below.G},{below.B}");
            // The raised row keeps its white under the overlay; the first row is dimmed.
            var raised = ScreenBox(scene.Rows[1].Rect);
            var dimmed = ScreenBox(scene.Rows[0].Rect);
            AssertNear(ListShowcase.RowColor, Pixel(img, (int)raised.XMax - 30, (int)(raised.Y + raised.Height / 2)));
            var d = Pixel(img, (int)dimmed.XMax - 30, (int)(dimmed.Y + dimmed.Height / 2));
            Assert.True(d.R < 140, $"row under the overlay is not dimmed: {d.R}");
            // The spinner bar is turned a quarter: tall, not wide.
            var spin = ScreenBox(scene.Spinner.Rect);
            var c = spin.Center;
            // Both points lie 15 pixels from the centre, one above and one to the left; only an
            // upright bar is brighter at the upper one.
            var onAxis = Pixel(img, (int)c.X, (int)c.Y - 15);
            var offAxis = Pixel(img, (int)c.X - 15, (int)c.Y);
            Assert.True(onAxis.R > offAxis.R + 20 || onAxis.G > offAxis.G + 20, "spinner not rotated");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    [WindowFact]
    public void BoxesShadowsAndGradientsAreDrawnAsTheirRoundedBoxDistanceSays()
    {
        // Copies the draw commands while the UI is still up, so the expected look can be worked
        // out after the window has closed.
        var (scene, img) = Render("ui-shapes.png", ShapeShowcase.Build, (built, _) => built.Commands.AddRange(UiSystem.DrawList.Commands));
        try
        {
            Assert.Equal(10, scene.Commands.Count);
            // ShapeLook models just these two kinds, so another kind would make the comparison
            // meaningless.
            Assert.All(scene.Commands, c => Assert.True(c.Kind is UiDrawKind.Rect or UiDrawKind.Shadow, c.Kind.ToString()));
            // Every pixel against the look worked out here: a box's size, corner radius, softness, gradient, turn and
            // colour (alpha over 1 included) all show in it, so any of them lost on the way to the GPU fails.
            var wrong = 0;
            var examples = new List<string>();
            for (var y = 0; y < H; y++)
                for (var x = 0; x < W; x++)
                {
                    var expected = ShapeLook(scene.Commands, x + 0.5f, y + 0.5f);
                    var got = Pixel(img, x, y);
                    var off = MathF.Max(MathF.Abs(expected.X - got.R), MathF.Max(MathF.Abs(expected.Y - got.G), MathF.Abs(expected.Z - got.B)));
                    if (off <= 3) continue;
                    // Counts each bad pixel but describes only the first 20, so 25 bad pixels give
                    // 20 examples and a count of 25.
                    if (wrong++ < 20) examples.Add($"({x},{y}) expected {expected.X:F0},{expected.Y:F0},{expected.Z:F0} got {got.R},{got.G},{got.B}");
                }
            Assert.True(wrong == 0, $"{wrong} pixels off:\n" + string.Join("\n", examples));
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>The colour over black at a pixel centre: each box's signed distance faded over a pixel (a shadow over its softness), in order.</summary>
    private static System.Numerics.Vector3 ShapeLook(IReadOnlyList<UiDrawCommand> commands, float px, float py)
    {
        var dst = System.Numerics.Vector3.Zero;
        foreach (var c in commands)
        {
            var soft = c.Kind == UiDrawKind.Shadow ? MathF.Max(0, c.Softness) : 0;
            // Margin around the box that still needs work, as the fade reaches outside the edge:
            // half a pixel for a box, half the softness for a shadow.
            var pad = MathF.Max(1, soft);
            var turn = c.Rotation * MathF.PI / 180;
            var (dx, dy) = (px - c.Origin.X, py - c.Origin.Y);
            // Turns the pixel back into the box's own axes around Origin. At 90 degrees, a pixel
            // 10 below Origin gets lx 10 and ly 0, so the width runs down the screen.
            var lx = dx * MathF.Cos(turn) + dy * MathF.Sin(turn);
            var ly = -dx * MathF.Sin(turn) + dy * MathF.Cos(turn);
            var (w, h) = (c.Size.X, c.Size.Y);
            if (lx < -pad || ly < -pad || lx > w + pad || ly > h + pad) continue;
            // A radius over half the shorter side is cut: 50 on a 100 by 40 box becomes 20.
            var r = MathF.Min(c.Radius, 0.5f * MathF.Min(w, h));
            var qx = MathF.Abs(lx - w / 2) - w / 2 + r;
            var qy = MathF.Abs(ly - h / 2) - h / 2 + r;
            // Negative inside, zero on the edge, positive outside. With width 100 and radius 10,
            // the middle of the right edge has qx 10, giving 0 + 10 - 10 = 0.
            var d = MathF.Min(MathF.Max(qx, qy), 0) + MathF.Sqrt(MathF.Pow(MathF.Max(qx, 0), 2) + MathF.Pow(MathF.Max(qy, 0), 2)) - r;
            var width = MathF.Max(soft, 1);
            var e = Math.Clamp((d + 0.5f * width) / width, 0, 1);
            // Smoothstep fade centred on the edge: for a box, d of -0.5 gives 1, 0 gives 0.5 and
            // 0.5 gives 0.
            var alpha = 1 - e * e * (3 - 2 * e);
            var t = c.Gradient switch
            {
                GradientDirection.Vertical => Math.Clamp(ly / MathF.Max(h, 1), 0, 1),
                GradientDirection.Horizontal => Math.Clamp(lx / MathF.Max(w, 1), 0, 1),
                _ => 0,
            };
            var col = new System.Numerics.Vector4(c.Color.r, c.Color.g, c.Color.b, c.Color.a) * (1 - t)
                + new System.Numerics.Vector4(c.Color2.r, c.Color2.g, c.Color2.b, c.Color2.a) * t;
            // Clamped only after the multiplication, so a colour alpha of 2 at half coverage is
            // still fully opaque.
            var a = Math.Clamp(col.W * alpha, 0, 1);
            var rgb = System.Numerics.Vector3.Clamp(new System.Numerics.Vector3(col.X, col.Y, col.Z), System.Numerics.Vector3.Zero, System.Numerics.Vector3.One);
            dst = rgb * a + dst * (1 - a);
        }
        return dst * 255;
    }

    private static Rect ScreenBox(UiRect r)
    {
        var s = r.ScreenRect;
        // UI rectangles measure y upwards and images downwards, so the top becomes H - YMax: a box
        // from 100 to 150 starts at row 810.
        return new Rect(s.X, H - s.YMax, s.Width, s.Height);
    }

    private static RlColor Pixel(RlImage img, int x, int y) => Raylib.GetImageColor(img, x, y);

    private static void AssertNear(RiziVari.Runtime.Maths.Color expected, RlColor actual)
    {
        var e = UiDrawer.ToRaylib(expected);
        Assert.True(Math.Abs(e.R - actual.R) <= 6 && Math.Abs(e.G - actual.G) <= 6 && Math.Abs(e.B - actual.B) <= 6,
            $"expected {e.R},{e.G},{e.B} got {actual.R},{actual.G},{actual.B}");
    }

    private static int CountDark(RlImage img, Rect box) => Count(img, box, c => c.R + c.G + c.B < 300);

    private static int CountWhite(RlImage img, Rect box) => Count(img, box, c => c.R > 235 && c.G > 235 && c.B > 235);

    private static int Count(RlImage img, Rect box, Func<RlColor, bool> test)
    {
        var n = 0;
        for (var y = (int)box.Y; y < (int)box.YMax; y++)
            for (var x = (int)box.X; x < (int)box.XMax; x++)
                if (x >= 0 && y >= 0 && x < W && y < H && test(Pixel(img, x, y))) n++;
        return n;
    }
}
