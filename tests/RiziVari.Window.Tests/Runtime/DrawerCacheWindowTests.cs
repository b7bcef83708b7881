using System.Numerics;
using RiziVari.Runtime.Desktop;
using RiziVari.Runtime.Desktop.Drawing;

namespace RiziVari.Window.Tests.Runtime;

/// <summary>
/// Whatever the drawer kept from earlier frames (merged still objects, the still casters' shadow map, the
/// moving casters' last places), a frame looks as the same scene drawn afresh in its first frame, when
/// nothing is kept yet: after the objects stood still, after a still one moved, after its mesh was edited,
/// after a ball rolled across the shadows, after an object went to a hidden layer, after the camera moved
/// far, after the sun turned, after a shared material was repainted and while a lantern flickers (a still scene
/// is then drawn from its kept picture: the lantern's light and the ball's shadow go over it).
/// </summary>
[Collection(InProcessWindows.Name)]
public class DrawerCacheWindowTests(DrawerCacheWindowTests.Shots shots) : IClassFixture<DrawerCacheWindowTests.Shots>
{
    /// <summary>What happened to the scene so far; the fresh picture is built in this state at once.</summary>
    public sealed record State(bool BoxMoved = false, bool MeshEdited = false, Vector3? BallAt = null, bool BoxHidden = false, bool CameraMoved = false, bool SunTurned = false,
        bool Repainted = false, float Lantern = LanternStill, bool Slid = false, bool Near = false);

    private const float LanternStill = 1.5f;

    public static readonly (string Name, State State)[] Steps =
    [
        ("still", new State()),
        ("box moved", new State(BoxMoved: true)),
        ("mesh edited", new State(BoxMoved: true, MeshEdited: true)),
        ("ball rolled", new State(BoxMoved: true, MeshEdited: true, BallAt: new Vector3(3.5f, 0.5f, 2.5f))),
        ("box hidden", new State(BoxMoved: true, MeshEdited: true, BallAt: new Vector3(3.5f, 0.5f, 2.5f), BoxHidden: true)),
        ("camera moved", new State(BoxMoved: true, MeshEdited: true, BallAt: new Vector3(3.5f, 0.5f, 2.5f), BoxHidden: true, CameraMoved: true)),
        ("sun turned", new State(BoxMoved: true, MeshEdited: true, BallAt: new Vector3(3.5f, 0.5f, 2.5f), BoxHidden: true, CameraMoved: true, SunTurned: true)),
        ("repainted", new State(BoxMoved: true, MeshEdited: true, BallAt: new Vector3(3.5f, 0.5f, 2.5f), BoxHidden: true, CameraMoved: true, SunTurned: true, Repainted: true)),
        ("lantern flickered", new State(BoxMoved: true, MeshEdited: true, BallAt: new Vector3(3.5f, 0.5f, 2.5f), BoxHidden: true, CameraMoved: true, SunTurned: true, Repainted: true,
            Lantern: 3.2f)),
        ("box sliding", new State(BoxMoved: true, MeshEdited: true, BallAt: new Vector3(3.5f, 0.5f, 2.5f), BoxHidden: true, CameraMoved: true, SunTurned: true, Repainted: true,
            Slid: true)),
        // Low on the screen, far from where the first one's shadow fell: the ground under it is drawn again there.
        ("box sliding near", new State(BoxMoved: true, MeshEdited: true, BallAt: new Vector3(3.5f, 0.5f, 2.5f), BoxHidden: true, CameraMoved: true, SunTurned: true, Repainted: true,
            Slid: true, Near: true)),
    ];

    private const int Width = 270;
    private const int Height = 480;
    private const int HiddenLayer = 5;
    private static readonly Vector3 BallStart = new(-4, 0.5f, -2);
    private static readonly Vector3 MovedBy = new(1.5f, 0, 2);
    private static readonly Vector3 FarAway = new(60, 0, 1.5f);

    public sealed class Shots
    {
        public string? Problem { get; }
        public Dictionary<string, (string Kept, string Fresh)> Pairs { get; } = new();

        /// <summary>What the drawer did in the kept frame of the still scene.</summary>
        public DrawStats Still { get; private set; }

        /// <summary>The draws of the still scene's last frame drawn in full, before its picture was kept.</summary>
        public int LastFullDraws { get; private set; }

        public Shots()
        {
            if (DesktopHost.DisplayProblem() is { } why)
            {
                Problem = why;
                return;
            }
            string? error = null;
            var worker = new Thread(() => error = Render()) { IsBackground = true, Name = "drawer cache shots" };
            worker.Start();
            Problem = worker.Join(TimeSpan.FromSeconds(120)) ? error : "the drawer cache shots did not finish within 120 s";
        }

        private string? Render()
        {
            try
            {
                Engine.Reset();
                Log.WriteToConsole = false;
                var folder = Path.Combine(WindowTestFolder.Root, "drawer-cache");
                Directory.CreateDirectory(folder);
                var host = DesktopHost.Open(new HostOptions { Width = Width, Height = Height, Frames = 1 }, out var error);
                if (host is null) return error;
                using (host)
                {
                    // The kept run: one scene changed step by step, each step after many frames.
                    Build(new State());
                    foreach (var (name, state) in Steps)
                    {
                        // The ball is shot while it still moves, the rest after they stood still long enough.
                        var rolled = state.BallAt is { } to && Roll(host, to);
                        Change(state);
                        if (!rolled)
                            for (var i = 0; i < 40; i++)
                            {
                                // A flickering lantern changes every frame, up to the frame shot.
                                if (state.Lantern != LanternStill) SceneObject.Find("Lantern")!.GetComponent<Light>()!.Intensity = LanternStill + MathF.Sin(i * 0.7f);
                                // A box that keeps sliding, its shadow over still ground, up to the frame shot.
                                if (state.Slid) SceneObject.Find("Far box 0")!.Transform.Position = FarBoxAt(i / 40f, state.Near);
                                host.Frame(1.0 / 60);
                                if (name == "still" && !host.LastStats.FromStillPicture) LastFullDraws = host.LastStats.MeshDraws;
                            }
                        Change(state);
                        var kept = Path.Combine(folder, name + " kept.png");
                        host.Frame(1.0 / 60, kept);
                        if (name == "still") Still = host.LastStats;
                        Pairs[name] = (kept, "");
                    }
                    // Each state drawn afresh in its first frame.
                    foreach (var (name, state) in Steps)
                    {
                        Engine.Reset();
                        Build(state);
                        var fresh = Path.Combine(folder, name + " fresh.png");
                        host.Frame(1.0 / 60, fresh);
                        Pairs[name] = (Pairs[name].Kept, fresh);
                    }
                }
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

        /// <summary>
        /// Rolls the ball from where it is to the point, a moving caster all the way, a ball's width or more a
        /// frame so its shadows of one frame and the next do not overlap; false when it is there.
        /// </summary>
        private static bool Roll(DesktopHost host, Vector3 to)
        {
            var ball = SceneObject.Find("Ball")!.Transform;
            var from = ball.Position;
            if (from == to) return false;
            const int frames = 7;
            for (var i = 1; i < frames; i++)
            {
                ball.Position = Vector3.Lerp(from, to, i / (float)frames);
                host.Frame(1.0 / 60);
            }
            ball.Position = to;
            return true;
        }
    }

    /// <summary>The scene in the given state: a green, a row of grey boxes of one material, a red one with an override, a ball, the sun.</summary>
    private static void Build(State state)
    {
        RenderSettings.AmbientMode = AmbientMode.Trilight;
        RenderSettings.AmbientSkyColor = new Color(0.5f, 0.58f, 0.72f);
        RenderSettings.AmbientEquatorColor = new Color(0.46f, 0.47f, 0.5f);
        RenderSettings.AmbientGroundColor = new Color(0.3f, 0.29f, 0.27f);
        RenderSettings.ShadowDistance = 30;
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.FieldOfView = 55;
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Shadows = true;
        sun.ShadowStrength = 0.8f;
        var lantern = new SceneObject("Lantern").AddComponent<Light>();
        lantern.Type = LightType.Point;
        lantern.Color = new Color(1f, 0.62f, 0.25f);
        lantern.Range = 7;
        lantern.Transform.Position = new Vector3(-1.5f, 1.2f, 1);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = new Color(0.62f, 0.7f, 0.85f);
        RenderSettings.FogStartDistance = 12;
        RenderSettings.FogEndDistance = 60;

        var green = new Material(new Color(0.32f, 0.7f, 0.28f), "green");
        var grey = new Material(new Color(0.75f, 0.75f, 0.78f), "grey");
        Add("Green", MeshBuilder.Box(new Vector3(100, 1, 24)), green, new Vector3(30, -0.5f, 0));
        // A second group far along, out of the first view's shadow map: the map must follow the camera there.
        for (var i = 0; i < 4; i++)
            Add("Far box " + i, MeshBuilder.Box(new Vector3(1.2f, 2 + i * 0.5f, 1.2f)), grey, new Vector3(FarAway.X - 4 + i * 2.5f, 1 + i * 0.25f, 2 - i));
        for (var i = 0; i < 6; i++)
        {
            var box = Add("Box " + i, MeshBuilder.Box(new Vector3(1, 1.5f + i * 0.3f, 1)), grey, new Vector3(-5 + i * 2, 0.75f + i * 0.15f, 3));
            // Turned and stretched ones too: merged, their faces must still face the way they did.
            if (i % 2 == 1)
            {
                box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f * i);
                box.Transform.LocalScale = new Vector3(1.6f, 1, 0.7f);
            }
        }
        // A squashed, turned sphere: its slanted faces show whether merged normals went through the inverse transpose.
        var egg = Add("Egg", MeshBuilder.Sphere(0.8f, 20, 14), grey, new Vector3(-2.5f, 0.6f, -0.5f));
        egg.Transform.LocalScale = new Vector3(2.2f, 0.8f, 1);
        egg.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(0.3f, 1, 0.2f)), 0.8f);
        var red = Add("Red box", MeshBuilder.Box(new Vector3(1.4f, 1, 1.4f)), grey, new Vector3(4, 0.5f, -1));
        var block = new PropertyBlock();
        block.SetColor(Material.ColorProperty, new Color(0.95f, 0.3f, 0.32f));
        red.SetPropertyBlock(block);
        Add("Ball", MeshBuilder.Sphere(0.5f, 16, 12), new Material(new Color(0.2f, 0.55f, 1f), "ball"), BallStart);
        Change(state);
    }

    /// <summary>Brings the scene built by <see cref="Build"/> to the state (idempotent, but for the mesh edit, done once).</summary>
    private static void Change(State state)
    {
        var cam = Camera.Main!;
        var target = state.CameraMoved ? FarAway : new Vector3(0, 0, 1.5f);
        cam.Transform.Position = target + new Vector3(0, 8, -12.5f);
        cam.Transform.LookAt(target);
        cam.CullingMask = ~(1 << HiddenLayer);
        SceneObject.FindFirst<Light>()!.Transform.Rotation = Transform.LookRotation(
            state.SunTurned ? Vector3.Normalize(new Vector3(-0.7f, -1f, 0.2f)) : Vector3.Normalize(new Vector3(0.55f, -1f, 0.45f)), Vector3.UnitY);
        var moved = SceneObject.Find("Box 2")!.Transform;
        moved.Position = new Vector3(-1, 0.75f + 0.3f, 3) + (state.BoxMoved ? MovedBy : Vector3.Zero);
        var edited = SceneObject.Find("Box 4")!;
        var mesh = edited.GetComponent<MeshSource>()!.SharedMesh!;
        if (state.MeshEdited && mesh.Name != "edited")
        {
            for (var v = 0; v < mesh.Vertices.Length; v++)
                if (mesh.Vertices[v].Y > 0) mesh.Vertices[v] += new Vector3(0, 1.5f, 0);
            mesh.Name = "edited";
            mesh.MarkChanged();
        }
        if (state.BallAt is { } at) SceneObject.Find("Ball")!.Transform.Position = at;
        SceneObject.Find("Box 0")!.Layer = state.BoxHidden ? HiddenLayer : 0;
        // The grey boxes share their material: painting it changes every one of them at once.
        SceneObject.Find("Box 1")!.GetComponent<MeshRenderer>()!.Material!.Color = state.Repainted ? new Color(0.55f, 0.62f, 0.9f) : new Color(0.75f, 0.75f, 0.78f);
        SceneObject.Find("Lantern")!.GetComponent<Light>()!.Intensity = state.Lantern;
        SceneObject.Find("Far box 0")!.Transform.Position = FarBoxAt(state.Slid ? 1 : 0, state.Near);
    }

    private static Vector3 FarBoxAt(float slid, bool near) =>
        near ? new(FarAway.X - 1 + 1.5f * slid, 1, FarAway.Z - 5 - 0.8f * slid) : new(FarAway.X - 4 + 1.5f * slid, 1, 2 - 0.8f * slid);

    private static MeshRenderer Add(string name, Mesh mesh, Material material, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<MeshSource>().SharedMesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.Material = material;
        return r;
    }

    public static TheoryData<string> Names() => new(Steps.Select(s => s.Name));

    [WindowTheory]
    [MemberData(nameof(Names))]
    public void A_frame_after_many_looks_as_the_same_scene_in_its_first(string step)
    {
        Assert.True(shots.Problem is null, shots.Problem);
        var (kept, fresh) = shots.Pairs[step];
        var (mean, share) = PictureDiff.Between(kept, fresh);
        Assert.True(mean < 0.3f && share < 0.002f, $"{step}: mean difference {mean:F2} of 255, {share:P2} of the pixels differ clearly");
    }

    [WindowFact]
    public void A_scene_standing_still_is_drawn_from_what_was_kept()
    {
        Assert.True(shots.Problem is null, shots.Problem);
        var s = shots.Still;
        // Nothing moves: the shadow map drawn earlier serves as it is, and the picture kept of the still objects.
        Assert.Equal(0, s.ShadowDraws);
        Assert.True(s.FromStillPicture);
        Assert.Equal(0, s.MeshDraws);
        // Before that, eleven grey objects merged into a draw or two; the far ones out of view are left out (a
        // sphere about a box is a loose test, so one of them may still count as seen).
        Assert.InRange(shots.LastFullDraws, 1, 6);
        Assert.True(s.Culled >= 3, $"{s.Culled} culled");
        Assert.Equal(0, s.AllocatedBytes);
    }
}
