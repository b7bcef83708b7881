/*
 * Builds a fixed, repeatable scene whose picture can be checked by position and colour. Build sets
 * the global render settings first, then adds the camera, lights, solids, trail, line, particles,
 * HUD and floating label; Solid and Child create the objects that the rest only configures. The
 * public fields serve both sides: Build places objects with them, and the window tests project the
 * same points and compare the same colours. Values written straight into Build, such as the
 * trail's path or the post's colour, are repeated as plain numbers in the tests and have to be
 * kept in step by hand.
 */
using System.Numerics;
using RiziVari.Runtime.Desktop;
using RiziVari.Runtime.Desktop.UI;

namespace RiziVari.Window.Tests.Runtime;

/// <summary>A small lit course corner used by the window tests and for looking at the renderer.</summary>
public static class TestScene
{
    /// <summary>
    /// The view is from above the -z end towards +z, so the tests pick sample points on the -z side
    /// of an object to get one the camera can see.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0, 7.5f, -10.5f);
    public static readonly Vector3 CameraTarget = new(0, 0, 1.5f);
    /// <summary>Travel direction of the sun's light.</summary>
    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(0.55f, -1f, 0.45f));
    /// <summary>
    /// Solids stand on the green at y = 0, so a centre's height is half the object's height: 1 for
    /// this box of height 2, 0.6 for the red box and 0.5 for the ball.
    /// </summary>
    public static readonly Vector3 WhiteBoxCentre = new(-3, 1, 1);
    public static readonly Vector3 WhiteBoxSize = new(1.6f, 2, 1.6f);
    public static readonly Vector3 RedBoxCentre = new(3.2f, 0.6f, 0.5f);
    public static readonly Vector3 SphereCentre = new(0.3f, 0.5f, -1.2f);
    public static readonly Vector3 LabelPosition = new(0, 3.6f, 5);
    /// <summary>
    /// Both ends lie 0.08 above the green, which keeps the line clear of the ground surface.
    /// </summary>
    public static readonly Vector3 LineStart = new(-1.6f, 0.08f, -3.2f);
    public static readonly Vector3 LineEnd = new(1.5f, 0.08f, -3.2f);
    public static readonly Vector3 ParticleOrigin = new(2.2f, 0.4f, 4);
    public static readonly Color Grass = new(0.32f, 0.7f, 0.28f);
    public static readonly Color Red = new(0.95f, 0.3f, 0.32f);
    public static readonly Color Ball = new(0.2f, 0.55f, 1f);
    public static readonly Color Panel = Color.FromHex("#FFF1CC");
    public static readonly Color ButtonGreen = Color.FromHex("#34C759");

    /// <summary>The HUD panel in window pixels from the top-left (the canvas scales 1080x1920 to the window).</summary>
    public static (float x0, float y0, float x1, float y1) PanelPixels(int width, int height)
    {
        // The smaller ratio wins, so the reference canvas fits in both directions. At 540x960 k is
        // 0.5 and the panel spans x 25 to 515 and y 20 to 120. The 490, 40 and 240 repeat
        // BuildHud's panel: half its width of 980, its top gap, and that gap plus its height of
        // 200.
        var k = MathF.Min(width / 1080f, height / 1920f);
        return (width / 2f - 490 * k, 40 * k, width / 2f + 490 * k, 240 * k);
    }

    /// <summary>Moves the ball along the front of the green so its trail shows.</summary>
    private sealed class Roller : Behaviour
    {
        public Vector3 From;
        public Vector3 To;
        public float Seconds = 0.8f;

        /// <summary>
        /// Progress comes from the game clock, not from when the object was made. At 0.4 s t is 0.5
        /// and the object is halfway; after Seconds the clamp holds it at To.
        /// </summary>
        protected override void Frame()
        {
            var t = Math.Clamp((float)(Time.GameTime / Seconds), 0, 1);
            Transform.Position = Vector3.Lerp(From, To, t);
        }
    }

    public static void Build()
    {
        RenderSettings.AmbientMode = AmbientMode.Trilight;
        RenderSettings.AmbientSkyColor = new Color(0.5f, 0.58f, 0.72f);
        RenderSettings.AmbientEquatorColor = new Color(0.46f, 0.47f, 0.5f);
        RenderSettings.AmbientGroundColor = new Color(0.3f, 0.29f, 0.27f);
        RenderSettings.Sky = new Material(new Color(0.42f, 0.68f, 0.98f)) { Color2 = new Color(0.86f, 0.94f, 1f) };
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        // Equal to the sky's second colour, so distant geometry would fade into the sky. The
        // farthest corner of the green is about 23.8 from the camera, short of the fog's start at
        // 25, so the colours the tests compare stay free of fog. The shadow distance of 30 covers
        // that corner as well.
        RenderSettings.FogColor = new Color(0.86f, 0.94f, 1f);
        RenderSettings.FogStartDistance = 25;
        RenderSettings.FogEndDistance = 60;
        RenderSettings.ShadowDistance = 30;

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.FieldOfView = 55;
        cam.Transform.Position = CameraPosition;
        cam.Transform.LookAt(CameraTarget);

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.96f, 0.88f);
        sun.Intensity = 0.85f;
        sun.Shadows = true;
        sun.ShadowStrength = 0.75f;
        // The light shines along its forward axis, so the rotation is built from the same vector
        // the shadow test follows to the ground.
        sun.Transform.Rotation = Transform.LookRotation(SunDirection, Vector3.UnitY);

        var glow = new SceneObject("Glow").AddComponent<Light>();
        glow.Type = LightType.Point;
        glow.Color = new Color(1f, 0.7f, 0.3f);
        glow.Intensity = 0.6f;
        // Too short to reach the white box, whose nearest face is 5.4 away in x, or the ground
        // points of the shadow test. Those brightness checks therefore depend on the sun and the
        // ambient light alone.
        glow.Range = 4;
        glow.Transform.Position = new Vector3(3.2f, 1.8f, 4);

        // Fine enough to need more than 16-bit indices, so the unindexed upload path is drawn too.
        Solid("Green", MeshBuilder.Plane(14, 22, 200, 330), Vector3.Zero, Grass, smoothness: 0.05f);
        // The green is 14 by 22, so its far edge is at z = 11. A rail 0.5 thick centred at 10.75
        // ends flush with it, and the side rails do the same at x = 7 and -7.
        Solid("Far rail", MeshBuilder.Box(new Vector3(14, 0.5f, 0.5f)), new Vector3(0, 0.25f, 10.75f), new Color(0.98f, 0.96f, 0.92f));
        Solid("Left rail", MeshBuilder.Box(new Vector3(0.5f, 0.5f, 22)), new Vector3(-6.75f, 0.25f, 0), new Color(0.98f, 0.96f, 0.92f));
        Solid("Right rail", MeshBuilder.Box(new Vector3(0.5f, 0.5f, 22)), new Vector3(6.75f, 0.25f, 0), new Color(0.98f, 0.96f, 0.92f));
        Solid("White box", MeshBuilder.Box(WhiteBoxSize), WhiteBoxCentre, new Color(0.97f, 0.97f, 0.97f));
        Solid("Red box", MeshBuilder.Box(new Vector3(1.2f, 1.2f, 1.2f)), RedBoxCentre, Red);
        Solid("Ramp", MeshBuilder.Wedge(new Vector3(2, 0.8f, 2.4f)), new Vector3(0, 0.4f, 6), new Color(1f, 0.78f, 0.25f));
        // The layer test finds this post by its purple, so a new colour here needs a matching
        // change in that test's IsPurple.
        Solid("Post", MeshBuilder.Cylinder(0.35f, 2.2f, 24), new Vector3(-1.2f, 1.1f, 4), new Color(0.6f, 0.45f, 0.95f));
        var arc = new List<Vector3>();
        // Seventeen points of a quarter circle of radius 1.6 around (3.4, -5.9) in x and z. The
        // angle runs from a half pi to pi, so the path starts at (3.4, -4.3) and ends at (1.8,
        // -5.9). The 16f keeps the division from truncating to whole numbers.
        for (var i = 0; i <= 16; i++)
        {
            var a = MathF.PI * (0.5f + i / 16f * 0.5f);
            arc.Add(new Vector3(3.4f + MathF.Cos(a) * 1.6f, 0.2f, -5.9f + MathF.Sin(a) * 1.6f));
        }
        Solid("Curved rail", MeshBuilder.Extrude(arc, MeshBuilder.Circle(0.2f, 12), capEnds: true), Vector3.Zero, new Color(1f, 0.55f, 0.2f));
        var pipe = Solid("Pipe", MeshBuilder.Tube(0.6f, 0.45f, 1.4f, 28), new Vector3(-2.4f, 0.6f, -3.4f), new Color(0.25f, 0.8f, 0.85f));
        pipe.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.45f);
        var bumper = Solid("Bumper", MeshBuilder.Capsule(0.3f, 1.6f, 20, 6), new Vector3(2.6f, 0.3f, 2.4f), new Color(0.98f, 0.45f, 0.65f));
        // A quarter turn lays the capsule along x; its centre height of 0.3 equals its radius, so
        // it rests on the green.
        bumper.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var ball = Solid("Ball", MeshBuilder.Sphere(0.5f, 32, 20), SphereCentre, Ball, smoothness: 0.7f);
        // Solid has just added the renderer and given it a material, so neither lookup can be null
        // here.
        ball.GetComponent<MeshRenderer>()!.Material!.Color2 = new Color(1f, 1f, 1f);
        ball.GetComponent<MeshRenderer>()!.Material!.SecondColorMode = SecondColorMode.Split;

        var roller = new SceneObject("Roller");
        var trail = roller.AddComponent<TrailRenderer>();
        // Longer than the Roller's 0.8 s of travel, so the stretch laid down early, such as x = 1
        // passed at about 0.47 s, is still there once the object has stopped.
        trail.Time = 2;
        trail.StartWidth = 0.35f;
        trail.EndWidth = 0.05f;
        trail.StartColor = new Color(1f, 0.55f, 0.15f, 0.95f);
        trail.EndColor = new Color(1f, 0.9f, 0.3f, 0.2f);
        var r = roller.AddComponent<Roller>();
        r.From = new Vector3(-4, 0.25f, 7.5f);
        r.To = new Vector3(4.5f, 0.25f, 7.5f);
        // Placed at the start before any frame runs, so the trail does not begin at the world
        // origin.
        roller.Transform.Position = r.From;

        var line = new SceneObject("Aim line").AddComponent<LineRenderer>();
        line.StartWidth = 0.14f;
        line.EndWidth = 0.14f;
        line.StartColor = new Color(1f, 1f, 1f, 0.95f);
        line.EndColor = new Color(1f, 0.25f, 0.5f, 0.95f);
        // The middle point is raised by 0.02, giving (-0.05, 0.1, -3.2), so the line has a real
        // joint where the test samples it.
        line.SetPositions([LineStart, (LineStart + LineEnd) / 2 + new Vector3(0, 0.02f, 0), LineEnd]);

        var fx = new SceneObject("Confetti");
        // Kept inactive while it is set up and placed, so that the burst at time 0 is emitted with
        // the finished settings from ParticleOrigin.
        fx.SetActive(false);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.RandomSeed = 3;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.Shape.Type = ParticleShapeType.Cone;
        ps.Shape.Angle = 20;
        ps.Shape.Radius = 0.2f;
        ps.StartSpeed = new ParticleValue(2.5f, 4f);
        ps.StartLifetime = new ParticleValue(1.2f, 1.6f);
        ps.StartSize = new ParticleValue(0.25f, 0.45f);
        ps.StartColor = new ParticleColor(new Color(1f, 0.35f, 0.7f), new Color(1f, 0.85f, 0.2f));
        ps.GravityModifier = 0.4f;
        ps.RateOverTime = 40;
        ps.Bursts.Add(new ParticleBurst(0, 25));
        ps.ColorOverLifetime = new ColorGradient(Color.White, Color.White.WithAlpha(0));
        fx.Transform.Position = ParticleOrigin;
        // Forward points straight up, so the cone throws its particles upwards. The up hint has to
        // be something other than Y, which would be parallel to forward.
        fx.Transform.Rotation = Transform.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        fx.SetActive(true);

        BuildHud();

        var label = new SceneObject("Label").AddComponent<TextLabel3D>();
        label.Text = "HOLE 1";
        label.Size = 1.1f;
        label.Color = Color.White;
        label.FaceCamera = true;
        label.Transform.Position = LabelPosition;
    }

    /// <summary>A score panel with a label and a round button, drawn by the UI over the scene when a window is open.</summary>
    private static void BuildHud()
    {
        var canvas = new SceneObject("HUD");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRaycaster>();
        var panel = Child("Panel", canvas.Transform);
        // Anchor and pivot both sit at the top centre, so the position of -40 is the gap below the
        // window's top edge. PanelPixels repeats this geometry and must change with it.
        panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 1);
        panel.Pivot = new Vector2(0.5f, 1);
        panel.SizeDelta = new Vector2(980, 200);
        panel.AnchoredPosition = new Vector2(0, -40);
        var image = panel.SceneObject.AddComponent<Image>();
        image.Color = Panel;
        image.CornerRadius = 60;
        panel.SceneObject.AddComponent<Shadow>().Offset = new Vector2(0, -10);

        var text = Child("Strokes", panel.Transform);
        // The text area takes the left 70% of the panel, 686 of 980 units, less a 60 unit margin.
        // The button starts at 810, so the two do not overlap.
        text.AnchorMin = new Vector2(0, 0);
        text.AnchorMax = new Vector2(0.7f, 1);
        text.OffsetMin = new Vector2(60, 0);
        text.OffsetMax = Vector2.Zero;
        var label = text.SceneObject.AddComponent<Label>();
        label.Text = "STROKES 2";
        label.FontSize = 72;
        label.Alignment = Alignment.Left;
        label.Style = new LabelStyle { font = TextMetrics.BoldFont, color = Color.FromHex("#1C2A4A") };

        var button = Child("Pause", panel.Transform);
        button.AnchorMin = button.AnchorMax = new Vector2(1, 0.5f);
        button.Pivot = new Vector2(1, 0.5f);
        button.SizeDelta = new Vector2(140, 140);
        button.AnchoredPosition = new Vector2(-30, 0);
        var round = button.SceneObject.AddComponent<Image>();
        round.Color = ButtonGreen;
        // Half the side of 140, which turns the square into a circle.
        round.CornerRadius = 70;
        button.SceneObject.AddComponent<Button>();

        // Without an open window the HUD objects are still created, but no overlay drawing is
        // hooked up, so Build does not depend on a window.
        if (DesktopHost.IsOpen) DesktopUi.Attach(d => DesktopHost.DrawOverlay += d);
    }

    /// <summary>
    /// Makes an object under the parent, keeping its local placement, and returns its rectangle;
    /// the caller sets the anchors, size and position.
    /// </summary>
    private static UiRect Child(string name, Transform parent)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        return UiRect.Of(obj);
    }

    /// <summary>
    /// Puts a mesh, a renderer and a position on a new object and returns it, so that callers can
    /// rotate it or adjust its material afterwards.
    /// </summary>
    private static SceneObject Solid(string name, Mesh mesh, Vector3 position, Color color, float smoothness = 0.25f)
    {
        var o = new SceneObject(name);
        o.AddComponent<MeshSource>().SharedMesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        // Each solid gets a material of its own, so the ball's second colour changes nothing else.
        r.Material = new Material(color, name) { Smoothness = smoothness };
        o.Transform.Position = position;
        return o;
    }
}
