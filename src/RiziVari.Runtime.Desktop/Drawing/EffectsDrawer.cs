/*
 * Draws the blended effects on top of a scene that is already in the frame. Draw turns each
 * visible line or trail into points in one shared strip, which DrawStrip widens into triangles
 * facing the camera, and then draws the particles as quads textured with the sprite built in the
 * constructor. The point buffers are reused from one effect to the next, so a strip must be drawn
 * before the next one is filled. Construction, drawing and disposal all need the window's GL
 * context.
 */
using System.Numerics;
using Raylib_cs;

namespace RiziVari.Runtime.Desktop.Drawing;

/// <summary>Lines, trails and particles: camera-facing strips and soft round sprites, alpha blended over the opaque scene.</summary>
internal sealed class EffectsDrawer : IDisposable
{
    private readonly Texture2D soft;
    private Vector3[] linePoints = new Vector3[64];
    private readonly List<(Vector3 position, float age)> trailPoints = new();
    private readonly List<(Vector3 p, float w, Color c)> strip = new();

    public EffectsDrawer()
    {
        soft = SoftSprite();
    }

    /// <summary>
    /// A round sprite with a soft rim, its smaller levels averaged here (each texel the mean of four,
    /// as the driver does): asking a software driver for them costs a tenth of a second at start-up.
    /// </summary>
    private static unsafe Texture2D SoftSprite()
    {
        const int n = 64;
        var levels = 1;
        var bytes = n * n * 4;
        // Counts one level per halving down to a single texel: 64, 32, 16, 8, 4, 2 and 1 give 7
        // levels and 5461 texels, so 21844 bytes in one block.
        for (var s = n; s > 1; s /= 2)
        {
            levels++;
            bytes += s / 2 * (s / 2) * 4;
        }
        // Taken from raylib's allocator because UnloadImage below frees it.
        var data = (byte*)Raylib.MemAlloc((uint)bytes);
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                var dx = (x + 0.5f) / n * 2 - 1;
                var dy = (y + 0.5f) / n * 2 - 1;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                // Opaque out to 0.65 of the radius, then fading to nothing at the rim: at d =
                // 0.825 this gives 0.5, which the smoothing step below leaves at 0.5. Corners lie
                // beyond d = 1 and clamp to 0.
                var a = Math.Clamp((1 - d) / 0.35f, 0, 1);
                a = a * a * (3 - 2 * a);
                var p = data + (y * n + x) * 4;
                // White even where alpha is 0, so filtering brings no dark fringe into the rim and
                // the vertex colour alone tints the sprite.
                p[0] = p[1] = p[2] = 255;
                p[3] = (byte)(int)(a * 255);
            }
        var src = data;
        for (var s = n; s > 1; s /= 2)
        {
            var h = s / 2;
            // Levels lie back to back, largest first, so the next one starts right after the s * s
            // texels of this one.
            var dst = src + s * s * 4;
            for (var y = 0; y < h; y++)
                for (var x = 0; x < h; x++)
                {
                    var sum = src[((2 * y) * s + 2 * x) * 4 + 3] + src[((2 * y) * s + 2 * x + 1) * 4 + 3]
                        + src[((2 * y + 1) * s + 2 * x) * 4 + 3] + src[((2 * y + 1) * s + 2 * x + 1) * 4 + 3];
                    var p = dst + (y * h + x) * 4;
                    p[0] = p[1] = p[2] = 255;
                    // Adding 2 rounds to nearest: 255, 255, 0 and 0 sum to 510 and give 128, not
                    // 127.
                    p[3] = (byte)((sum + 2) / 4);
                }
            src = dst;
        }
        var img = new Raylib_cs.Image { Data = data, Width = n, Height = n, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    /// <summary>Draws every effect; returns the number of particles drawn.</summary>
    public int Draw(Cameras.Camera camera, Vector3 camPos, Quaternion camRot)
    {
        // With depth writes off, overlapping effects blend instead of cutting holes in one
        // another.
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        foreach (var r in RenderRegistry.Renderers)
        {
            if (!camera.SeesLayer(r.SceneObject.Layer)) continue;
            switch (r)
            {
                case LineRenderer line:
                    DrawLine(line, camPos);
                    break;
                case TrailRenderer trail:
                    DrawTrail(trail, camPos);
                    break;
            }
        }
        // rlgl only queues vertices, so both flushes must come before the depth mask is enabled
        // again, or the queued effects would write depth.
        Rlgl.DrawRenderBatchActive();
        var particles = DrawParticles(camera, camRot);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        return particles;
    }

    private void DrawLine(LineRenderer line, Vector3 camPos)
    {
        var n = line.GetWorldPositions(ref linePoints);
        // One point has no segment to draw, and n - 1 below would divide by zero.
        if (n < 2) return;
        strip.Clear();
        var tint = line.Material?.Color ?? Color.White;
        for (var i = 0; i < n; i++)
        {
            // Runs by index, not by length: the middle of three points gets 0.5 however uneven the
            // spacing.
            var t = (float)i / (n - 1);
            strip.Add((linePoints[i], line.StartWidth + (line.EndWidth - line.StartWidth) * t, Color.Lerp(line.StartColor, line.EndColor, t) * tint));
        }
        DrawStrip(camPos);
    }

    private void DrawTrail(TrailRenderer trail, Vector3 camPos)
    {
        var n = trail.GetStrip(trailPoints);
        if (n < 2) return;
        strip.Clear();
        var tint = trail.Material?.Color ?? Color.White;
        for (var i = 0; i < n; i++)
        {
            // Start values at the head (newest), end values at the tail.
            var t = trailPoints[i].age;
            strip.Add((trailPoints[i].position, trail.StartWidth + (trail.EndWidth - trail.StartWidth) * t, Color.Lerp(trail.StartColor, trail.EndColor, t) * tint));
        }
        DrawStrip(camPos);
    }

    private void DrawStrip(Vector3 camPos)
    {
        var n = strip.Count;
        // Asks for slightly more than is used: 5 points reserve 30 vertices, while their 4
        // segments emit 24.
        Rlgl.CheckRenderBatchLimit(n * 6);
        Rlgl.SetTexture(0);
        Rlgl.Begin(DrawMode.Triangles);
        Vector3 prevA = default, prevB = default;
        Color prevC = default;
        for (var i = 0; i < n; i++)
        {
            var (p, w, c) = strip[i];
            // Taken across both neighbours, so a bend gets an in-between direction; the end points
            // use themselves for the missing neighbour.
            var tangent = strip[Math.Min(i + 1, n - 1)].p - strip[Math.Max(i - 1, 0)].p;
            var toCam = camPos - p;
            var side = Vector3.Cross(tangent, toCam);
            // The cross product vanishes when neighbours coincide or the strip runs straight at
            // the camera; zero width there avoids normalising a zero vector into NaN.
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) * (w * 0.5f) : Vector3.Zero;
            Vector3 a = p + side, b = p - side;
            if (i > 0)
            {
                // Two triangles join the previous edge to this one. Reusing that edge exactly
                // leaves no gap between segments.
                Vertex(prevA, prevC);
                Vertex(prevB, prevC);
                Vertex(b, c);
                Vertex(prevA, prevC);
                Vertex(b, c);
                Vertex(a, c);
            }
            prevA = a;
            prevB = b;
            prevC = c;
        }
        Rlgl.End();
    }

    private static void Vertex(Vector3 p, Color c)
    {
        Rlgl.Color4f(c.r, c.g, c.b, c.a);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private int DrawParticles(Cameras.Camera camera, Quaternion camRot)
    {
        // One pair of axes serves all sprites, so they lie parallel to the view plane instead of
        // each turning towards the camera's position.
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        var drawn = 0;
        // Indexed: a foreach over the list's interface would allocate every frame.
        var all = ParticleSystem.All;
        for (var i = 0; i < all.Count; i++)
        {
            var ps = all[i];
            var live = ps.LiveParticles;
            if (live.Length == 0 || !camera.SeesLayer(ps.SceneObject.Layer)) continue;
            var local = ps.SimulationSpace == ParticleSimulationSpace.Local;
            var m = ps.Transform.LocalToWorld;
            Rlgl.SetTexture(soft.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (ref readonly var p in live)
            {
                // Checked for each quad, so a large system can flush part way instead of
                // overrunning the batch.
                Rlgl.CheckRenderBatchLimit(4);
                var (size, c) = ps.Appearance(p);
                if (size <= 0 || c.a <= 0) continue;
                // Only the position goes through the matrix, so scaling the system's transform
                // spreads local particles without enlarging them.
                var pos = local ? Vector3.Transform(p.Position, m) : p.Position;
                var r = right * (size * 0.5f);
                var u = up * (size * 0.5f);
                Rlgl.Color4f(c.r, c.g, c.b, c.a);
                Rlgl.TexCoord2f(0, 0);
                // Corners run top left, bottom left, bottom right, top right, which is
                // anticlockwise as the camera sees them and keeps the quad front-facing.
                Rlgl.Vertex3f(pos.X - r.X + u.X, pos.Y - r.Y + u.Y, pos.Z - r.Z + u.Z);
                Rlgl.TexCoord2f(0, 1);
                Rlgl.Vertex3f(pos.X - r.X - u.X, pos.Y - r.Y - u.Y, pos.Z - r.Z - u.Z);
                Rlgl.TexCoord2f(1, 1);
                Rlgl.Vertex3f(pos.X + r.X - u.X, pos.Y + r.Y - u.Y, pos.Z + r.Z - u.Z);
                Rlgl.TexCoord2f(1, 0);
                Rlgl.Vertex3f(pos.X + r.X + u.X, pos.Y + r.Y + u.Y, pos.Z + r.Z + u.Z);
                drawn++;
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        return drawn;
    }

    public void Dispose() => Raylib.UnloadTexture(soft);
}
