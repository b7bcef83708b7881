using System.Numerics;
using Raylib_cs;
using RiziVari.Runtime.Desktop;

namespace RiziVari.Window.Tests.Runtime;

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

    /// <summary>A second frame after the red box's mesh was edited in place (its vertices moved out of view) and the post moved to a hidden layer.</summary>
    public string EditedPngPath { get; }

    public Color[] EditedPixels { get; private set; } = [];

    public const int ResizedWidth = 800;
    public const int ResizedHeight = 480;
    public string ResizedPngPath => Path.Combine(WindowTestFolder.Root, "resized.png");
    public Vector2 ResizedSize { get; private set; }
    public double ResizedRedMeanX { get; private set; }
    public int ResizedRedPixels { get; private set; }

    public Vector2 PointerSeen { get; private set; }
    public Vector2 ScreenSeen { get; private set; }

    public string RunPngPath { get; }
    public int RunExitCode { get; private set; } = -1;
    public int RunFrames { get; private set; }
    public int UnwritableExitCode { get; private set; } = -1;
    public Color[] RunPixels { get; private set; } = [];
    public int FramesRun { get; private set; }

    /// <summary>The GL driver ran a thread of its own while the window was open.</summary>
    public bool DriverThreadSeen { get; private set; }
    private Color[] pixels = [];
    private Matrix4x4 view, projection;

    public RenderedScene()
    {
        PngPath = Path.Combine(WindowTestFolder.Root, "scene.png");
        EditedPngPath = Path.Combine(WindowTestFolder.Root, "edited.png");
        RunPngPath = Path.Combine(WindowTestFolder.Root, "run.png");
        if (DesktopHost.DisplayProblem() is { } why)
        {
            Problem = why;
            return;
        }
        string? error = null;
        var worker = new Thread(() => error = Render()) { IsBackground = true, Name = "window test render" };
        worker.Start();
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
            File.Delete(PngPath);
            File.Delete(EditedPngPath);
            var host = DesktopHost.Open(new HostOptions { Width = Width, Height = Height, Frames = 45 }, out var error);
            if (host is null) return error;
            using (host)
            {
                DriverThreadSeen = RiziVari.Runtime.Desktop.Drawing.DriverThread.Find() is not null;
                TestScene.Build();
                for (var i = 0; i < 44; i++) host.Step(1.0 / 60);
                host.Frame(1.0 / 60, PngPath);
                var cam = Camera.Main!;
                view = cam.ViewMatrix;
                projection = Camera.Perspective(cam.FieldOfView, (float)Width / Height, cam.NearClip, cam.FarClip);
                FramesRun = Time.FrameCount;
                var mesh = SceneObject.Find("Red box")!.GetComponent<RiziVari.Runtime.Rendering.MeshSource>()!.SharedMesh!;
                for (var v = 0; v < mesh.Vertices.Length; v++) mesh.Vertices[v] += new Vector3(0, -50, 0);
                mesh.MarkChanged();
                // The ball gets its own colour through an override; the white box is tinted by vertex colours.
                var ball = SceneObject.Find("Ball")!.GetComponent<RiziVari.Runtime.Rendering.MeshRenderer>()!;
                var block = new RiziVari.Runtime.Rendering.PropertyBlock();
                block.SetColor("_Color", new Color(1f, 0.15f, 0.85f));
                ball.SetPropertyBlock(block);
                var box = SceneObject.Find("White box")!;
                box.GetComponent<RiziVari.Runtime.Rendering.MeshSource>()!.Mesh!.SetAllColors(new Vector4(0.2f, 0.3f, 1f, 1f));
                box.GetComponent<RiziVari.Runtime.Rendering.MeshRenderer>()!.Material!.VertexColors = true;
                // And the post goes to a layer the camera leaves out.
                SceneObject.Find("Post")!.Layer = 5;
                cam.CullingMask = ~(1 << 5);
                host.Frame(1.0 / 60, EditedPngPath);

                // The pointer as the runtime sees it: pixels from the bottom-left corner.
                Raylib.SetMousePosition(100, 200);
                host.Frame(1.0 / 60);
                PointerSeen = RiziVari.Runtime.Inputs.Input.MousePosition;
                ScreenSeen = new Vector2(RiziVari.Runtime.Inputs.Input.ScreenWidth, RiziVari.Runtime.Inputs.Input.ScreenHeight);

                // Turned to landscape (with the red box back): the picture follows the new size and aspect.
                for (var v = 0; v < mesh.Vertices.Length; v++) mesh.Vertices[v] += new Vector3(0, 50, 0);
                mesh.MarkChanged();
                Raylib.SetWindowSize(ResizedWidth, ResizedHeight);
                // Drawn: the window's new size reaches the picture through the frames it swaps.
                for (var i = 0; i < 4; i++) host.Frame(1.0 / 60, i == 3 ? ResizedPngPath : null);
                var shot = Raylib.LoadImage(ResizedPngPath);
                ResizedSize = new Vector2(shot.Width, shot.Height);
                var red = new List<float>();
                for (var y = 0; y < shot.Height; y += 2)
                    for (var x = 0; x < shot.Width; x += 2)
                    {
                        var c = Raylib.GetImageColor(shot, x, y);
                        if (c.R > 140 && c.G < 115 && c.B < 115) red.Add(x);
                    }
                Raylib.UnloadImage(shot);
                ResizedRedMeanX = red.Count > 0 ? red.Average() : -1;
                ResizedRedPixels = red.Count;
            }
            EditedPixels = Load(EditedPngPath);
            pixels = Load(PngPath);

            // The whole host as the executable runs it with --screenshot FILE --frames N.
            Engine.Reset();
            File.Delete(RunPngPath);
            RunExitCode = DesktopHost.Run(new HostOptions { Width = Width, Height = Height, Frames = 3, ScreenshotPath = RunPngPath }, TestScene.Build);
            RunFrames = Time.FrameCount;
            RunPixels = File.Exists(RunPngPath) ? Load(RunPngPath) : [];
            Engine.Reset();
            UnwritableExitCode = DesktopHost.Run(new HostOptions { Width = 64, Height = 64, ScreenshotPath = "/proc/rizivari/none.png" }, () => { });
            return null;
        }
        catch (Exception e)
        {
            return e.ToString();
        }
        finally
        {
            Engine.Reset();
            Log.WriteToConsole = true;
        }
    }

    private static Color[] Load(string path)
    {
        var img = Raylib.LoadImage(path);
        if (img.Width != Width || img.Height != Height) throw new InvalidOperationException($"{path} is {img.Width}x{img.Height}");
        var result = new Color[Width * Height];
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var c = Raylib.GetImageColor(img, x, y);
                result[y * Width + x] = new Color(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            }
        Raylib.UnloadImage(img);
        return result;
    }

    /// <summary>Pixel at image coordinates (from the top-left).</summary>
    public Color At(int x, int y) => pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    /// <summary>Pixel of the edited frame at image coordinates.</summary>
    public Color EditedAt(int x, int y) => EditedPixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    /// <summary>Image coordinates of a world point as the camera model projects it.</summary>
    public (int x, int y) Project(Vector3 world)
    {
        var clip = Vector4.Transform(Vector4.Transform(new Vector4(world, 1), view), projection);
        var nx = clip.X / clip.W;
        var ny = clip.Y / clip.W;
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
                var c = At(x, y);
                sum += (c.r + c.g + c.b) / 3;
                n++;
            }
        return sum / n;
    }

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
