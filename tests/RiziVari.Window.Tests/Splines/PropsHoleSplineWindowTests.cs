/*
 * Draws the tee end of the props hole in a real window, saves the picture as a PNG and checks its
 * pixels against where the fence posts and bushes stand in the world. Render does the drawing on a
 * worker thread and returns a Shot with the pixels, the positions and the camera matrices. The
 * test hands that to Found, which projects each position to a pixel and looks around it for the
 * right colour. Everything in the Shot is read while the host is open, so the checks run after it
 * is disposed. Width and Height serve the window, the projection and the pixel index, so all three
 * must agree.
 */
using System.Numerics;
using Raylib_cs;
using RiziVari.Game.Golf;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Splines;
using RiziVari.Runtime.Desktop;
using RiziVari.Window.Tests.Runtime;
using Xunit.Abstractions;

namespace RiziVari.Window.Tests.Splines;

/// <summary>The props hole's tee end drawn in the window: the curved fence with its posts, the row of bushes beside the lane.</summary>
[Collection(InProcessWindows.Name)]
public class PropsHoleSplineWindowTests : WindowTest
{
    private const int Width = 540;
    private const int Height = 960;
    /// <summary>
    /// The camera looks 26 units forward and 19 down to its target, about 36 degrees below the
    /// horizontal.
    /// </summary>
    private static readonly Vector3 CameraPosition = new(0, 19, -35);
    private static readonly Vector3 CameraTarget = new(0, 0, -9);
    private readonly ITestOutputHelper output;

    public PropsHoleSplineWindowTests(ITestOutputHelper output) => this.output = output;

    private sealed record Shot(Color[] Pixels, Vector3[] Posts, Vector3[] Bushes, Matrix4x4 View, Matrix4x4 Projection);

    /// <summary>
    /// An exception on the worker would end the process, so it is kept as text and thrown again on
    /// the calling thread once Join has returned.
    /// </summary>
    private static Shot Render(string png)
    {
        Shot? shot = null;
        string? error = null;
        var worker = new Thread(() =>
        {
            try
            {
                var host = DesktopHost.Open(new HostOptions { Width = Width, Height = Height }, out var why) ?? throw new InvalidOperationException(why);
                using (host)
                {
                    GolfLayers.Define();
                    ContentDatabase.Install();
                    ComponentTypes.RegisterAssembly(typeof(FenceBuilder).Assembly);
                    SceneManager.LoadScene("TestProps");
                    SceneObject.DestroyImmediate(SceneObject.Find("Test Level")!);
                    // The hole's own camera rig frames the whole hole; this look is at the tee end.
                    foreach (var other in SceneObject.FindAll<Camera>()) other.SceneObject.SetActive(false);
                    HoleStateManager.InitialiseHoleRuntime(0);
                    // Made after the loop above, which would otherwise switch this camera off with
                    // the others.
                    var cam = new SceneObject("Look") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
                    cam.FieldOfView = 55;
                    cam.Transform.Position = CameraPosition;
                    cam.Transform.LookAt(CameraTarget);
                    // Nineteen steps and the drawn frame, each given a sixtieth of a second, come
                    // to a third of a second.
                    for (var i = 0; i < 19; i++) host.Step(1.0 / 60);
                    host.Frame(1.0 / 60, png);
                    // Only children named as posts count, each raised by 0.78 to the height of its
                    // cap, where the red is looked for.
                    var posts = SceneObject.Find("Tee Fence")!.GetComponent<FenceBuilder>()!.InstanceBucket!.Transform.Children
                        .Where(c => c.SceneObject.Name == "Fence Post").Select(c => c.Position + new Vector3(0, 0.78f, 0)).ToArray();
                    // No filter by name here: each direct child of the bucket is taken for a bush
                    // and raised by half a unit.
                    var bushes = SceneObject.Find("Bush Row")!.GetComponent<SplineSeparationSpawner>()!.InstanceBucket!.Transform.Children
                        .Select(c => c.Position + new Vector3(0, 0.5f, 0)).ToArray();
                    // Built from the camera's own field of view and clip distances and the
                    // window's shape, so that Project lands on the pixels that were drawn.
                    var projection = Camera.Perspective(cam.FieldOfView, (float)Width / Height, cam.NearClip, cam.FarClip);
                    shot = new Shot(Load(png), posts, bushes, cam.ViewMatrix, projection);
                }
            }
            catch (Exception e)
            {
                error = e.ToString();
            }
        }) { IsBackground = true, Name = "props hole window test" };
        worker.Start();
        // The worker is a background thread, so one that hangs past the limit does not keep the
        // process alive.
        if (!worker.Join(TimeSpan.FromSeconds(90))) throw new TimeoutException("rendering did not finish within 90 s");
        return shot ?? throw new Xunit.Sdk.XunitException(error ?? "nothing rendered");
    }

    /// <summary>
    /// Pixels are stored row by row from the top: in a picture 540 wide, x 3 and y 2 is at index
    /// 1083. Alpha is dropped.
    /// </summary>
    private static Color[] Load(string path)
    {
        var img = Raylib.LoadImage(path);
        var result = new Color[img.Width * img.Height];
        for (var y = 0; y < img.Height; y++)
            for (var x = 0; x < img.Width; x++)
            {
                var c = Raylib.GetImageColor(img, x, y);
                result[y * img.Width + x] = new Color(c.R / 255f, c.G / 255f, c.B / 255f);
            }
        Raylib.UnloadImage(img);
        return result;
    }

    /// <summary>
    /// Divides by W, then maps -1..1 to pixels with Y turned over, as rows count downwards: X/W of
    /// 0 gives column 270, Y/W of 0.5 gives row 240.
    /// </summary>
    private static (int x, int y) Project(Shot shot, Vector3 world)
    {
        var clip = Vector4.Transform(Vector4.Transform(new Vector4(world, 1), shot.View), shot.Projection);
        return ((int)MathF.Round((clip.X / clip.W * 0.5f + 0.5f) * Width), (int)MathF.Round((1 - (clip.Y / clip.W * 0.5f + 0.5f)) * Height));
    }

    /// <summary>How many of the points have a pixel of the kind within a few pixels of where they project (on screen only).</summary>
    private static (int seen, int onScreen) Found(Shot shot, IEnumerable<Vector3> points, Func<Color, bool> kind)
    {
        int seen = 0, onScreen = 0;
        foreach (var p in points)
        {
            var (px, py) = Project(shot, p);
            // The margin of 5 keeps the 9 by 9 search below inside the picture, so its index needs
            // no check of its own.
            if (px < 5 || py < 5 || px >= Width - 5 || py >= Height - 5) continue;
            onScreen++;
            var hit = false;
            for (var y = py - 4; y <= py + 4 && !hit; y++)
                for (var x = px - 4; x <= px + 4 && !hit; x++)
                    hit = kind(shot.Pixels[y * Width + x]);
            if (hit) seen++;
        }
        return (seen, onScreen);
    }

    [WindowFact]
    public void The_curved_fence_and_the_row_of_bushes_are_drawn_where_they_stand()
    {
        var png = Path.Combine(WindowTestFolder.Root, "props-hole-splines.png");
        Directory.CreateDirectory(Path.GetDirectoryName(png)!);
        var shot = Render(png);
        output.WriteLine($"screenshot: {png}");

        static bool PostRed(Color c) => c.r > 0.6f && c.g < 0.5f && c.b < 0.5f;
        static bool BushGreen(Color c) => c.g > 0.45f && c.r < 0.35f && c.b < 0.45f;
        var (postsSeen, postsOnScreen) = Found(shot, shot.Posts, PostRed);
        // Checked before the share that was seen: with no post in view, 0 of 0 would pass the next
        // line. Of 15 in view, 12 must be found.
        Assert.True(postsOnScreen >= 15, $"only {postsOnScreen} posts in view");
        Assert.True(postsSeen >= postsOnScreen * 0.8f, $"{postsSeen} of {postsOnScreen} post caps drawn");
        var (bushesSeen, bushesOnScreen) = Found(shot, shot.Bushes, BushGreen);
        // With three bushes in view, 80 percent is 2.4, so all three must be found.
        Assert.True(bushesOnScreen >= 3, $"only {bushesOnScreen} bushes in view");
        Assert.True(bushesSeen >= bushesOnScreen * 0.8f, $"{bushesSeen} of {bushesOnScreen} bushes drawn");
        // Between the posts the rails are drawn too: plenty of near-white cream where the fence curves.
        var cream = shot.Pixels.Count(c => c.r > 0.9f && c.g > 0.88f && c.b > 0.78f);
        // Counted over the whole picture of 518,400 pixels, so the limit is about 0.3 percent of
        // it.
        Assert.True(cream > 1500, $"{cream} rail pixels");
    }
}
