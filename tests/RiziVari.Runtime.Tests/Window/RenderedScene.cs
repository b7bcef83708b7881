/*
 * The constructor does all the work: it checks for a display, runs Render on a worker thread and
 * waits for it, leaving either a reason in Problem or the pixels and camera matrices. Callers need
 * to look at Problem first, since there are no pixels to read without a finished render. Project
 * turns a world point into the top-left image coordinates that At, Brightness and Region take.
 * Render resets the shared engine before and after, so nothing else may be using it meanwhile.
 */
using System.Numerics;
using Raylib_cs;
using RiziVari.Runtime.Cameras;
using RiziVari.Runtime.Desktop;

namespace RiziVari.Runtime.Tests.Window;

/// <summary>
/// Renders the test scene once to a PNG on a worker thread (time-boxed, so a stuck driver fails
/// the tests instead of hanging them) and keeps its pixels and the camera that drew them.
/// </summary>
public sealed class RenderedScene : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;
    private static readonly TimeSpan TimeBox = TimeSpan.FromSeconds(90);

    public string? Problem { get; }
    public string PngPath { get; }
    public int FramesRun { get; private set; }
    /// <summary>
    /// Stored row by row, (x, y) at y * Width + x; empty until a render succeeds.
    /// </summary>
    private Color[] pixels = [];
    private Matrix4x4 view, projection;

    public RenderedScene()
    {
        PngPath = Path.Combine(Path.GetTempPath(), "rizivari-window-tests", "scene.png");
        if (DesktopHost.DisplayProblem() is { } why)
        {
            Problem = why;
            return;
        }
        string? error = null;
        // A background thread does not keep the process alive if the driver never returns.
        var worker = new Thread(() => error = Render()) { IsBackground = true, Name = "window test render" };
        worker.Start();
        // Join returns false on a timeout and the worker is left running; error is read only once
        // the worker has ended.
        if (!worker.Join(TimeBox)) Problem = $"rendering did not finish within {TimeBox.TotalSeconds} s";
        else Problem = error;
    }

    private string? Render()
    {
        try
        {
            Engine.Reset();
            Log.WriteToConsole = false;
            Directory.CreateDirectory(Path.GetDirectoryName(PngPath)!);
            // Removes an earlier run's picture, so it cannot be taken for this one's. The folder
            // is created first because Delete throws when it is missing, though not when only the
            // file is.
            File.Delete(PngPath);
            var code = DesktopHost.Run(new HostOptions { Width = Width, Height = Height, Frames = 45, ScreenshotPath = PngPath, Hidden = false }, () =>
            {
                TestScene.Build();
            });
            // The camera and the frame count are copied here, before the finally block resets the
            // engine.
            var cam = Camera.Main;
            if (cam is not null)
            {
                view = cam.ViewMatrix;
                projection = Camera.Perspective(cam.FieldOfView, (float)Width / Height, cam.NearClip, cam.FarClip);
            }
            FramesRun = Time.FrameCount;
            if (code != 0) return $"the window host exited with {code}";
            var img = Raylib.LoadImage(PngPath);
            // An image that failed to load has size 0x0, so a missing screenshot is reported here
            // too.
            if (img.Width != Width || img.Height != Height) return $"screenshot is {img.Width}x{img.Height}";
            pixels = new Color[Width * Height];
            for (var y = 0; y < Height; y++)
                for (var x = 0; x < Width; x++)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    pixels[y * Width + x] = new Color(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
                }
            Raylib.UnloadImage(img);
            return null;
        }
        catch (Exception e)
        {
            // Returned as text, because an exception escaping the thread would end the test
            // process.
            return e.ToString();
        }
        finally
        {
            Engine.Reset();
            Log.WriteToConsole = true;
        }
    }

    /// <summary>Pixel at image coordinates (from the top-left).</summary>
    public Color At(int x, int y) => pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    /// <summary>Image coordinates of a world point as the camera model projects it.</summary>
    public (int x, int y) Project(Vector3 world)
    {
        var clip = Vector4.Transform(Vector4.Transform(new Vector4(world, 1), view), projection);
        var nx = clip.X / clip.W;
        var ny = clip.Y / clip.W;
        // Maps -1..1 to pixels and flips Y, as image rows run downwards: (0, 0) becomes (270,
        // 480). Points out of view give coordinates outside the picture.
        return ((int)MathF.Round((nx * 0.5f + 0.5f) * Width), (int)MathF.Round((1 - (ny * 0.5f + 0.5f)) * Height));
    }

    /// <summary>Mean brightness in a square around an image point.</summary>
    public float Brightness(int cx, int cy, int half = 3)
    {
        var sum = 0f;
        var n = 0;
        for (var y = cy - half; y <= cy + half; y++)
            for (var x = cx - half; x <= cx + half; x++)
            {
                // At clamps, so near an edge the border pixels count more than once and n stays at
                // 49 for the default half of 3.
                var c = At(x, y);
                sum += (c.r + c.g + c.b) / 3;
                n++;
            }
        return sum / n;
    }

    /// <summary>
    /// x1 and y1 are exclusive, and the area is cut to the picture, so one wholly outside yields
    /// nothing.
    /// </summary>
    public IEnumerable<(int x, int y, Color c)> Region(int x0, int y0, int x1, int y1)
    {
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                yield return (x, y, pixels[y * Width + x]);
    }

    public void Dispose()
    {
    }
}
