/*
 * Builds a fixed scene and a list screen, draws them for a set number of frames and prints how the
 * time per frame divides. Run resets the engine before and after, since the scene objects and
 * settings live in its global state. After the warm-up it calls input, tick and draw itself
 * instead of host.Frame, so that the tick can be timed apart from the drawing. Each frame fills
 * the same index in several arrays, which Percentile then summarises.
 */
using System.Diagnostics;
using System.Numerics;
using RiziVari.Runtime.Desktop;
using RiziVari.Runtime.Desktop.UI;

namespace RiziVari.Bench;

/// <summary>
/// CPU time per frame to draw a scene of about 5,000 triangles in 50 objects (with the shadow pass,
/// a line, a trail, particles and a label), measured around the scene's draw calls and excluding the
/// buffer swap, where the wait for the GPU happens. Needs a display (run under xvfb-run on CI).
/// </summary>
public static class DrawBench
{
    /// <summary>
    /// Returns 0, or 1 with the reason on the error stream when no window could be opened. The
    /// frame count must be at least 1, as an empty set of samples has no median.
    /// </summary>
    public static int Run(int frames = 600)
    {
        Engine.Reset();
        var host = DesktopHost.Open(new HostOptions { Width = 540, Height = 960, Frames = frames, Multisample = true }, out var error);
        if (host is null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        using (host)
        {
            var (objects, triangles) = BuildScene();
            var uiElements = BuildUi();
            // The UI draws through the host's overlay event, so it has to be attached before the
            // warm-up for its first-use costs to fall there too.
            DesktopUi.Attach(d => DesktopHost.DrawOverlay += d);
            // Has the wait for the GPU reported as a figure of its own, which is read below as
            // GpuWaitMilliseconds.
            host.SeparateGpuWait = true;
            for (var i = 0; i < 30; i++) host.Frame(1.0 / 60); // warm up: uploads, shader compile, JIT
            var scene = new double[frames];
            var overlay = new double[frames];
            var shadow = new double[frames];
            var wait = new double[frames];
            var tick = new double[frames];
            var frame = new double[frames];
            var sw = new Stopwatch();
            for (var i = 0; i < frames; i++)
            {
                // The stopwatch runs on through the frame, so the tick figure covers input and
                // update, and the frame figure covers those plus the drawing.
                sw.Restart();
                Input.Feed(new InputFrame { ScreenWidth = 540, ScreenHeight = 960 });
                Engine.Tick(1.0 / 60);
                tick[i] = sw.Elapsed.TotalMilliseconds;
                host.Draw();
                frame[i] = sw.Elapsed.TotalMilliseconds;
                scene[i] = host.LastStats.CpuMilliseconds;
                overlay[i] = host.LastOverlayMilliseconds;
                shadow[i] = host.LastStats.ShadowMilliseconds;
                wait[i] = host.LastStats.GpuWaitMilliseconds;
            }
            // The counts printed in the first line come from the last frame alone, while the times
            // below cover all measured frames.
            var stats = host.LastStats;
            Console.WriteLine($"draw bench: {objects} objects, {triangles} triangles, {stats.MeshDraws} mesh draws, {stats.ShadowDraws} shadow draws, {stats.Particles} particles, {uiElements} UI elements, {frames} frames");
            Console.WriteLine($"  scene draw CPU ms/frame: median {Median(scene):0.000}, p95 {Percentile(scene, 0.95):0.000}, mean {scene.Average():0.000}");
            Console.WriteLine($"    of which shadow pass:  median {Median(shadow):0.000}");
            Console.WriteLine($"  GPU wait (left out):     median {Median(wait):0.000}");
            Console.WriteLine($"  UI overlay CPU ms/frame: median {Median(overlay):0.000}");
            // Scene and overlay are added frame by frame before taking the median, because the sum
            // of two medians need not be the median of the sums.
            Console.WriteLine($"  scene + UI CPU ms/frame: median {Median(scene.Zip(overlay, (a, b) => a + b).ToArray()):0.000}");
            Console.WriteLine($"  runtime tick ms/frame:   median {Median(tick):0.000}");
            Console.WriteLine($"  whole frame incl. swap:  median {Median(frame):0.000} (includes the GPU wait)");
        }
        Engine.Reset();
        return 0;
    }

    private static (int objects, int triangles) BuildScene()
    {
        // Only the presence of NOSHADOW counts, not its value: NOSHADOW=0 also sets the distance
        // to 0.
        RenderSettings.ShadowDistance = Environment.GetEnvironmentVariable("NOSHADOW") is null ? 40 : 0;
        var cam = new SceneObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 12, -16);
        cam.Transform.LookAt(new Vector3(0, 0, 2));
        var sun = new SceneObject("sun").AddComponent<Light>();
        sun.Shadows = true;
        sun.Transform.Rotation = Transform.LookRotation(new Vector3(0.5f, -1, 0.4f), Vector3.UnitY);

        var objects = 0;
        var triangles = 0;
        // Counts objects and triangles for the report. A shared mesh is counted again for each
        // object that uses it; the line, trail, particles and label do not pass through here and
        // are left out.
        void Add(Mesh mesh, Vector3 pos, Color color)
        {
            var o = new SceneObject("o" + objects);
            o.AddComponent<MeshSource>().SharedMesh = mesh;
            o.AddComponent<MeshRenderer>().Material = new Material(color);
            o.Transform.Position = pos;
            objects++;
            triangles += mesh.TriangleCount;
        }
        Add(MeshBuilder.Plane(24, 30, 20, 20), Vector3.Zero, new Color(0.3f, 0.7f, 0.3f));
        var sphere = MeshBuilder.Sphere(0.5f, 16, 12);
        var cylinder = MeshBuilder.Cylinder(0.3f, 1.5f, 16);
        var box = MeshBuilder.Box(Vector3.One);
        // Lays 49 objects on a 7 by 7 grid, x from -10 to 9.8 and z from -8 to 13; with the ground
        // plane that makes 50. The test for 7 comes first, so the column at x = -10 is all
        // spheres: 7 spheres, 14 cylinders and 28 boxes.
        for (var i = 0; i < 49; i++)
        {
            var pos = new Vector3(-10 + (i % 7) * 3.3f, 0.5f, -8 + (i / 7) * 3.5f);
            var mesh = i % 7 == 0 ? sphere : i % 3 == 0 ? cylinder : box;
            Add(mesh, pos, new Color(0.4f + (i % 5) * 0.12f, 0.5f, 0.9f - (i % 4) * 0.15f));
        }

        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-3, 0.1f, -4), new Vector3(0, 0.1f, -2), new Vector3(3, 0.1f, -4)]);
        var trail = new SceneObject("trail").AddComponent<TrailRenderer>();
        trail.Time = 1;
        var ps = new SceneObject("fx").AddComponent<ParticleSystem>();
        // At 100 particles a second, each living 1 s, the number alive levels off near 100.
        ps.RateOverTime = 100;
        ps.StartLifetime = 1;
        ps.StartSize = 0.3f;
        var label = new SceneObject("label").AddComponent<TextLabel3D>();
        label.Text = "BENCH";
        label.Transform.Position = new Vector3(0, 3, 4);
        return (objects, triangles);
    }

    /// <summary>A list screen of 40 elements: a panel, and 13 rows of a rounded row image, a label and a button.</summary>
    private static int BuildUi()
    {
        var canvas = new SceneObject("ui");
        canvas.AddComponent<Canvas>();
        var count = 0;
        // Counts each element it creates, so the total is 1 panel plus 13 rows of 3, or 40. The
        // canvas is made directly and is not counted.
        UiRect Child(string name, Transform parent)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent, false);
            count++;
            return UiRect.Of(o);
        }
        var panel = Child("panel", canvas.Transform);
        panel.SizeDelta = new Vector2(1000, 1800);
        var pi = panel.SceneObject.AddComponent<Image>();
        pi.Color = new Color(1, 1, 1, 0.85f);
        pi.CornerRadius = 40;
        var column = panel.SceneObject.AddComponent<VerticalLayout>();
        column.Spacing = 12;
        column.Padding = new Padding(30, 30, 30, 30);
        for (var i = 0; i < 13; i++)
        {
            var row = Child("row", panel.Transform);
            var ri = row.SceneObject.AddComponent<Image>();
            ri.Color = new Color(0.9f, 0.94f, 1f);
            ri.CornerRadius = 24;
            var label = Child("label", row.Transform);
            // The label ends at 0.7 of the width and the button starts at 0.72, so the two do not
            // overlap.
            label.AnchorMin = Vector2.Zero;
            label.AnchorMax = new Vector2(0.7f, 1);
            var l = label.SceneObject.AddComponent<Label>();
            // The number falls by 37 a row, from 1200 to 756, so the rows have different texts.
            l.Text = $"Player {i + 1}   {1200 - i * 37}";
            l.FontSize = 44;
            var button = Child("button", row.Transform);
            button.AnchorMin = new Vector2(0.72f, 0.15f);
            button.AnchorMax = new Vector2(0.98f, 0.85f);
            var bi = button.SceneObject.AddComponent<Image>();
            bi.Color = new Color(0.2f, 0.78f, 0.35f);
            bi.CornerRadius = 30;
            button.SceneObject.AddComponent<Button>();
        }
        return count;
    }

    private static double Median(double[] v) => Percentile(v, 0.5);

    /// <summary>
    /// Takes the sample at the nearest rank without interpolating: for 600 samples, 0.95 gives
    /// 569.05 and so index 569.
    /// </summary>
    private static double Percentile(double[] v, double p)
    {
        // Sorts a copy, because the caller's arrays must stay in frame order: Run still pairs
        // scene and overlay times by index after taking their medians.
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s[(int)Math.Clamp(Math.Round(p * (s.Length - 1)), 0, s.Length - 1)];
    }
}
