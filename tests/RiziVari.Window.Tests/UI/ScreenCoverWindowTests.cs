/*
 * Checks when the window skips drawing the scene, using both the host's frame statistics and the
 * saved pictures. Take opens one window on a worker thread, puts a green camera background under a
 * single box, and changes that box for each pair of alpha and radius. Every pair yields a Shot, in
 * the order given, and the test reads the three by position. A failure on the worker is carried
 * back and thrown on the test's own thread.
 */
using Raylib_cs;
using RiziVari.Runtime.Desktop;
using RiziVari.Runtime.Desktop.UI;
using RiziVari.Window.Tests.Runtime;

namespace RiziVari.Window.Tests.UI;

/// <summary>
/// The window leaves the scene out under a UI box that paints the whole screen opaque, and only then: the picture
/// is the box's, and a box that lets the scene through (translucent, or with rounded corners) still shows it.
/// </summary>
[Collection(InProcessWindows.Name)]
public class ScreenCoverWindowTests
{
    private const int Width = 270;
    private const int Height = 480;
    /// <summary>
    /// Mostly blue with little green, so it is easy to tell from the camera's pure green. Take
    /// replaces the alpha for each shot.
    /// </summary>
    private static readonly Color Box = new(0.1f, 0.2f, 0.9f);

    private sealed record Shot(bool SceneDrawn, Raylib_cs.Color Centre, Raylib_cs.Color Corner);

    [WindowFact]
    public void AnOpaqueBoxOverTheScreenHidesTheSceneAndOneThatLetsItThroughDoesNot()
    {
        // Each pair is alpha, then corner radius: opaque and square, half transparent, and opaque
        // with rounded corners.
        var shots = Take([(1f, 0f), (0.5f, 0f), (1f, 40f)]);
        var (opaque, translucent, rounded) = (shots[0], shots[1], shots[2]);

        Assert.False(opaque.SceneDrawn);
        AssertColour(UiDrawer.ToRaylib(Box), opaque.Centre);
        AssertColour(UiDrawer.ToRaylib(Box), opaque.Corner);

        // Half the box over the camera's green: 0.2 / 2 + 1 / 2.
        Assert.True(translucent.SceneDrawn);
        // That sum is 0.6, or 153 out of 255, and the range allows three steps either way.
        Assert.InRange(translucent.Centre.G, 150, 156);

        // The corner outside the rounding shows the scene; the middle is the box.
        Assert.True(rounded.SceneDrawn);
        Assert.True(rounded.Corner.G > 200 && rounded.Corner.B < 60, $"corner {rounded.Corner.R},{rounded.Corner.G},{rounded.Corner.B}");
        AssertColour(UiDrawer.ToRaylib(Box), rounded.Centre);
    }

    /// <summary>
    /// Allows one step per channel, since a value such as 0.1 * 255 = 25.5 can be rounded either
    /// way. Alpha is not compared.
    /// </summary>
    private static void AssertColour(Raylib_cs.Color expected, Raylib_cs.Color actual) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= 1 && Math.Abs(expected.G - actual.G) <= 1 && Math.Abs(expected.B - actual.B) <= 1,
            $"expected {expected.R},{expected.G},{expected.B} got {actual.R},{actual.G},{actual.B}");

    /// <summary>One window, a green scene under a full-screen box of each alpha and corner radius, pictured.</summary>
    private static List<Shot> Take((float Alpha, float Radius)[] boxes)
    {
        var shots = new List<Shot>();
        // An exception that escapes a thread ends the whole process, so the worker stores it here.
        // Both locals are read only after Join has returned, so they need no lock.
        Exception? failure = null;
        var worker = new Thread(() =>
        {
            try
            {
                Engine.Reset();
                Log.WriteToConsole = false;
                var folder = Path.Combine(WindowTestFolder.Root, "screen-cover");
                Directory.CreateDirectory(folder);
                var host = DesktopHost.Open(new HostOptions { Width = Width, Height = Height, Frames = 1 }, out var error)
                    ?? throw new InvalidOperationException(error);
                using (host)
                {
                    // Hooks the UI's drawing into the host's overlay event. Without it the frames
                    // would show the scene and no box.
                    DesktopUi.Attach(d => DesktopHost.DrawOverlay += d);
                    var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
                    cam.BackgroundColor = new Color(0, 1, 0);
                    var canvas = new SceneObject("Canvas");
                    canvas.AddComponent<Canvas>();
                    var cover = new SceneObject("Cover");
                    cover.Transform.SetParent(canvas.Transform, false);
                    UiRect.Of(cover).Stretch();
                    var image = cover.AddComponent<RiziVari.Runtime.UI.Image>();
                    for (var i = 0; i < boxes.Length; i++)
                    {
                        image.Color = Box with { a = boxes[i].Alpha };
                        image.CornerRadius = boxes[i].Radius;
                        // Three frames let the new alpha and radius take effect before a fourth is
                        // saved to the file.
                        for (var f = 0; f < 3; f++) host.Frame(1.0 / 60);
                        var png = Path.Combine(folder, $"cover-{i}.png");
                        host.Frame(1.0 / 60, png);
                        // Statistics still at their default mean that no scene was drawn. They
                        // must be read here, before the next box's frames replace them.
                        var drawn = host.LastStats != default;
                        var img = Raylib.LoadImage(png);
                        try
                        {
                            shots.Add(new Shot(drawn, Raylib.GetImageColor(img, Width / 2, Height / 2), Raylib.GetImageColor(img, 0, 0)));
                        }
                        finally
                        {
                            Raylib.UnloadImage(img);
                        }
                    }
                }
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                Engine.Reset();
            }
        }) { IsBackground = true, Name = "screen cover shots" };
        worker.Start();
        // Join gives up after the limit, so a stuck window fails the test instead of blocking it.
        // As a background thread, the worker cannot keep the process alive either.
        Assert.True(worker.Join(TimeSpan.FromSeconds(120)), "the screen cover shots did not finish within 120 s");
        // The full text is passed on so that the worker's own stack trace appears in the test
        // result.
        if (failure is not null) throw new Xunit.Sdk.XunitException(failure.ToString());
        return shots;
    }
}
