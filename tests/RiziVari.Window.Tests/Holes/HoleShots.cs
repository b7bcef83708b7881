/*
 * Renders hole scenes through one desktop host and keeps, per scene, the PNG path, its mean colour
 * and the screen positions of tee and cup. The constructor does all the work: it starts Render on
 * a worker thread and waits for it up to the time box. Problem stays null only when Render went
 * through each scene, so readers must check it before they use Shots.
 */
using System.Numerics;
using Raylib_cs;
using RiziVari.Game.Games;
using RiziVari.Game.Golf;
using RiziVari.Game.Golf.Holes;
using RiziVari.Runtime.Desktop;

namespace RiziVari.Window.Tests.Holes;

/// <summary>
/// Every built world's holes drawn once each from their overview cameras in one window (a contact sheet
/// as PNGs under the temp folder), time-boxed on a worker thread; keeps what each test asks of a shot.
/// </summary>
public class HoleShots
{
    public const int Width = 270;
    public const int Height = 480;
    private const int Frames = 6;
    private static readonly TimeSpan TimeBox = TimeSpan.FromSeconds(240);

    /// <summary>Every world whose hole scenes the content holds, all of them.</summary>
    public static readonly string[] Worlds = BuildScenes.activeLevels.Select(BuildScenes.SceneName)
        .GroupBy(n => n[..n.IndexOf('_')]).Where(w => w.All(ContentDatabase.SceneExists)).Select(w => w.Key).ToArray();

    /// <summary>
    /// Reads Worlds, so it must stay declared below it: static fields are initialised in textual
    /// order.
    /// </summary>
    public static readonly string[] Scenes = BuildScenes.activeLevels.Select(BuildScenes.SceneName)
        .Where(n => Worlds.Contains(n.Split('_')[0])).ToArray();

    /// <summary>
    /// Mean holds red, green and blue from 0 to 1; Tee and Cup are pixels from the top-left corner
    /// and may lie outside the picture.
    /// </summary>
    public sealed record Shot(string Png, Vector3 Mean, Vector2 Tee, Vector2 Cup);

    public string? Problem { get; }
    public Dictionary<string, Shot> Shots { get; } = new();
    public static string Folder => Path.Combine(WindowTestFolder.Root, "holes");

    private readonly string[] scenes;
    private readonly int frames;

    public HoleShots() : this(Scenes)
    {
    }

    /// <summary>Shoots only the given scenes, for a world whose holes are checked in their own tests, each after the given frames.</summary>
    protected HoleShots(string[] scenes, int frames = Frames)
    {
        // Both fields are set before the worker starts, because Render reads them on that thread.
        this.scenes = scenes;
        this.frames = frames;
        if (DesktopHost.DisplayProblem() is { } why)
        {
            Problem = why;
            return;
        }
        string? error = null;
        // A background thread does not keep the process alive if the rendering hangs past the time
        // box.
        var worker = new Thread(() => error = Render()) { IsBackground = true, Name = "hole shots" };
        worker.Start();
        // The error is read only after Join reports that the worker has ended; on a timeout it may
        // still be running.
        Problem = worker.Join(TimeBox) ? error : $"the hole shots did not finish within {TimeBox.TotalSeconds} s";
    }

    private string? Render()
    {
        try
        {
            Engine.Reset();
            Log.WriteToConsole = false;
            Directory.CreateDirectory(Folder);
            var host = DesktopHost.Open(new HostOptions { Width = Width, Height = Height }, out var error);
            if (host is null) return error;
            using (host)
            {
                GolfLayers.Define();
                ContentDatabase.Install();
                ComponentTypes.RegisterAssembly(typeof(GolfLayers).Assembly);
                foreach (var scene in scenes)
                {
                    var png = Path.Combine(Folder, scene + ".png");
                    // A picture left by an earlier run must not pass for this one's when the tests
                    // check that the file exists.
                    File.Delete(png);
                    SceneManager.LoadScene(scene);
                    // Only the pictured frame is drawn.
                    for (var i = 0; i < frames - 1; i++) host.Step(1.0 / 60);
                    // With the default of 6 frames, 5 steps come first and this is the sixth.
                    host.Frame(1.0 / 60, png);
                    var cam = Camera.Main!;
                    // Vectors are rows here, so the view comes before the projection; the aspect
                    // must match the window's, or the points would not fit the picture.
                    var viewProjection = cam.ViewMatrix * Camera.Perspective(cam.FieldOfView, (float)Width / Height, cam.NearClip, cam.FarClip);
                    Vector2 OnScreen(Vector3 p)
                    {
                        var c = Vector4.Transform(new Vector4(p, 1), viewProjection);
                        // Dividing by W gives -1 to 1 on both axes, and y is flipped because image
                        // rows count downwards: (0, 0) becomes (135, 240) and (1, 1) becomes (270,
                        // 0).
                        return new Vector2((c.X / c.W + 1) / 2 * Width, (1 - c.Y / c.W) / 2 * Height);
                    }
                    Shots[scene] = new Shot(png, MeanColour(png),
                        OnScreen(SceneObject.FindFirst<StartPad>()!.Transform.Position), OnScreen(SceneObject.FindFirst<Hole>()!.Transform.Position));
                }
            }
            return null;
        }
        catch (Exception e)
        {
            // An exception that escaped a worker thread would end the whole test process, so it is
            // handed back as text for Problem.
            return e.ToString();
        }
        finally
        {
            Engine.Reset();
        }
    }

    private static Vector3 MeanColour(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            var sum = Vector3.Zero;
            var n = 0;
            // Every fourth pixel in both directions is enough for a mean: 68 by 120 samples, 8160
            // in all, for a 270 by 480 picture.
            for (var y = 0; y < image.Height; y += 4)
                for (var x = 0; x < image.Width; x += 4)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    sum += new Vector3(c.R, c.G, c.B) / 255f;
                    n++;
                }
            return sum / n;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
