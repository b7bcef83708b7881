using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Camera = RiziVari.Runtime.Cameras.Camera;
using RlMesh = Raylib_cs.Mesh;

namespace RiziVari.Runtime.Desktop.Drawing;

/// <summary>
/// Depth from the directional light over a box around the visible part of the scene up to the shadow
/// distance, snapped to whole texels. Two maps: the still casters' depth, drawn only when they, the
/// light or the box change, and a working copy into which the moving casters are drawn each frame; before that,
/// the part of the copy they covered the frame before is put back from the still map, so the copy never
/// holds an old position. With no moving caster the still map is read as it is.
/// </summary>
internal sealed unsafe partial class ShadowMap : IDisposable
{
    // The binding's own lacks the rectangles; raylib's takes corners and copies with GL_NEAREST.
    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    private const int GlReadFramebuffer = 0x8CA8;
    private const int GlDrawFramebuffer = 0x8CA9;
    private const int GlDepthBufferBit = 0x100;

    private readonly struct Target
    {
        public readonly uint Fbo, Depth, Color;

        public Target(uint fbo, uint depth, uint color)
        {
            Fbo = fbo;
            Depth = depth;
            Color = color;
        }
    }

    private Target still, work;
    private bool? valid;
    private readonly Shader depthShader;
    private readonly int mvpLoc;
    private readonly List<(int X0, int Y0, int X1, int Y1)> lastMoving = new();
    private readonly List<(int X0, int Y0, int X1, int Y1)> restore = new();
    private bool readWork;

    public readonly int Size;
    /// <summary>Whether the map's targets are complete; they are made here, when a scene first casts, not at window open.</summary>
    public bool Valid => valid ??= MakeTargets();

    /// <summary>The depth the lit pass reads this frame.</summary>
    public uint SampledTexture => readWork ? work.Depth : still.Depth;

    /// <summary>The still casters' depth alone.</summary>
    public uint StillTexture => still.Depth;

    /// <summary>Bumped whenever the still map is drawn again.</summary>
    public int StillGeneration { get; private set; }

    public ShadowMap(int size)
    {
        Size = size;
        depthShader = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        mvpLoc = depthShader.Locs[(int)ShaderLocationIndex.MatrixMvp];
    }

    private bool MakeTargets()
    {
        still = MakeTarget(Size, out var okA);
        work = MakeTarget(Size, out var okB);
        if (!(okA && okB)) Log.Warning("shadow map framebuffer is incomplete; shadows are off");
        return okA && okB;
    }

    private static Target MakeTarget(int size, out bool complete)
    {
        var fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        var depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        complete = Rlgl.FramebufferComplete(fbo);
        uint color = 0;
        if (!complete)
        {
            // Some drivers want a colour buffer too; clearing it costs time, so only then.
            color = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
            Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            complete = Rlgl.FramebufferComplete(fbo);
        }
        Rlgl.DisableFramebuffer();
        return new Target(fbo, depth, color);
    }

    /// <summary>The bounding sphere of the view volume from near to the given distance.</summary>
    public static (Vector3 Centre, float Radius) ViewSphere(Vector3 camPos, Quaternion camRot, float fov, float aspect, float near, float distance)
    {
        var ty = MathF.Tan(fov * MathF.PI / 360);
        var tx = ty * aspect;
        var mid = (near + distance) * 0.5f;
        var centreLocal = new Vector3(0, 0, mid);
        var corner = new Vector3(tx * distance, ty * distance, distance);
        return (camPos + Vector3.Transform(centreLocal, camRot), Vector3.Distance(centreLocal, corner));
    }

    /// <summary>
    /// Light view-projection (row vectors) covering the sphere, its centre snapped to the texel grid: a
    /// camera that moves by less than a texel gets the same fit, so the still map drawn for it still serves.
    /// </summary>
    public Matrix4x4 Fit(Vector3 lightForward, Vector3 centre, float radius)
    {
        var up = MathF.Abs(lightForward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rot = Transform.LookRotation(lightForward, up);
        var view = Camera.ViewFrom(Vector3.Zero, rot);
        var lc = Vector3.Transform(centre, view);
        var texel = 2 * radius / Size;
        lc.X = MathF.Floor(lc.X / texel) * texel;
        lc.Y = MathF.Floor(lc.Y / texel) * texel;
        lc.Z = MathF.Floor(lc.Z / texel) * texel;
        var depthRange = radius * 2 + 100;
        var ortho = new Matrix4x4(
            1 / radius, 0, 0, 0,
            0, 1 / radius, 0, 0,
            0, 0, 2 / depthRange, 0,
            -lc.X / radius, -lc.Y / radius, -(2 * (lc.Z - radius - 100)) / depthRange - 1, 1);
        return view * ortho;
    }

    /// <summary>The light direction the maps use for a light's forward axis.</summary>
    public static Vector3 LightDirection(Vector3 lightForward) =>
        lightForward.LengthSquared() < 1e-8f ? -Vector3.UnitY : Vector3.Normalize(lightForward);

    /// <summary>The box's extent in the light's clip space (x, y in -1..1 are on the map).</summary>
    public static (Vector3 Min, Vector3 Max) InLight(in Bounds box, in Matrix4x4 lightVP)
    {
        // The light's projection is affine: the centre goes through it, the half sizes through its absolute values.
        var c = Vector3.Transform(box.Center, lightVP);
        var e = box.Extents;
        var h = new Vector3(
            MathF.Abs(lightVP.M11) * e.X + MathF.Abs(lightVP.M21) * e.Y + MathF.Abs(lightVP.M31) * e.Z,
            MathF.Abs(lightVP.M12) * e.X + MathF.Abs(lightVP.M22) * e.Y + MathF.Abs(lightVP.M32) * e.Z,
            MathF.Abs(lightVP.M13) * e.X + MathF.Abs(lightVP.M23) * e.Y + MathF.Abs(lightVP.M33) * e.Z);
        return (c - h, c + h);
    }

    /// <summary>Whether a caster in this box can throw a shadow onto the map (anything nearer the light than the map is clipped anyway).</summary>
    public static bool Reaches(in Bounds box, in Matrix4x4 lightVP)
    {
        var (min, max) = InLight(box, lightVP);
        return max.X >= -1 && min.X <= 1 && max.Y >= -1 && min.Y <= 1 && max.Z >= -1 && min.Z <= 1;
    }

    /// <summary>Starts drawing the still casters: both maps are cleared and drawn alike.</summary>
    public void BeginStill(bool workCopy) => Begin(workCopy ? work : still, clear: true);

    /// <summary>Draws one caster's depth into the map begun.</summary>
    public void Draw(in RlMesh gpu, in Matrix4x4 world, in Matrix4x4 lightVP)
    {
        Rlgl.SetUniformMatrix(mvpLoc, RlConvert.ToRl(world * lightVP));
        MeshDraw.Draw(gpu);
    }

    /// <summary>Ends drawing into a map.</summary>
    public void End()
    {
        MeshDraw.End();
        Rlgl.SetCullFace(1);
        Raylib.EndTextureMode();
    }

    /// <summary>The still map was drawn again: the working copy now equals it everywhere.</summary>
    public void StillDrawn()
    {
        StillGeneration++;
        lastMoving.Clear();
        readWork = false;
    }

    /// <summary>
    /// Readies the working copy for the moving casters, each in its texel rectangle (see
    /// <see cref="TexelRect"/>): puts back the parts the last ones covered, and the parts these will
    /// cover. True when they are to be drawn now (between this and <see cref="End"/>); the list is kept.
    /// </summary>
    public bool BeginMoving(List<(int X0, int Y0, int X1, int Y1)> rects)
    {
        restore.Clear();
        foreach (var r in lastMoving) AddMerged(restore, r);
        foreach (var r in rects) AddMerged(restore, r);
        lastMoving.Clear();
        lastMoving.AddRange(rects);
        if (restore.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.BindFramebuffer(GlReadFramebuffer, still.Fbo);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, work.Fbo);
            foreach (var r in restore) BlitFramebuffer(r.X0, r.Y0, r.X1, r.Y1, r.X0, r.Y0, r.X1, r.Y1, GlDepthBufferBit);
            Rlgl.DisableFramebuffer();
        }
        readWork = rects.Count > 0;
        if (!readWork) return false;
        Begin(work, clear: false);
        return true;
    }

    /// <summary>Adds the rectangle, joined with any it overlaps, so no texel is copied twice for nothing.</summary>
    public static void AddMerged(List<(int X0, int Y0, int X1, int Y1)> list, (int X0, int Y0, int X1, int Y1) r)
    {
        if (IsEmpty(r)) return;
        for (var i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o.X0 > r.X1 || r.X0 > o.X1 || o.Y0 > r.Y1 || r.Y0 > o.Y1) continue;
            list.RemoveAt(i);
            AddMerged(list, Union(o, r));
            return;
        }
        list.Add(r);
    }

    /// <summary>The texels a caster in this box can write, one texel wider all round; empty when none.</summary>
    public (int X0, int Y0, int X1, int Y1) TexelRect(in Bounds box, in Matrix4x4 lightVP)
    {
        var (min, max) = InLight(box, lightVP);
        var x0 = Math.Clamp((int)MathF.Floor((min.X * 0.5f + 0.5f) * Size) - 1, 0, Size);
        var y0 = Math.Clamp((int)MathF.Floor((min.Y * 0.5f + 0.5f) * Size) - 1, 0, Size);
        var x1 = Math.Clamp((int)MathF.Ceiling((max.X * 0.5f + 0.5f) * Size) + 1, 0, Size);
        var y1 = Math.Clamp((int)MathF.Ceiling((max.Y * 0.5f + 0.5f) * Size) + 1, 0, Size);
        return x0 < x1 && y0 < y1 ? (x0, y0, x1, y1) : default;
    }

    public static bool IsEmpty((int X0, int Y0, int X1, int Y1) r) => r.X0 >= r.X1 || r.Y0 >= r.Y1;

    public static (int X0, int Y0, int X1, int Y1) Union((int X0, int Y0, int X1, int Y1) a, (int X0, int Y0, int X1, int Y1) b)
    {
        if (IsEmpty(a)) return b;
        if (IsEmpty(b)) return a;
        return (Math.Min(a.X0, b.X0), Math.Min(a.Y0, b.Y0), Math.Max(a.X1, b.X1), Math.Max(a.Y1, b.Y1));
    }

    private void Begin(in Target target, bool clear)
    {
        var rt = new RenderTexture2D
        {
            Id = target.Fbo,
            Texture = new Texture2D { Id = target.Color, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = target.Depth, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 },
        };
        Raylib.BeginTextureMode(rt);
        if (clear) Raylib.ClearBackground(Raylib_cs.Color.White);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(0);
        Rlgl.EnableShader(depthShader.Id);
    }

    public void Dispose()
    {
        foreach (var t in valid is null ? [] : new[] { still, work })
        {
            Rlgl.UnloadFramebuffer(t.Fbo);
            Rlgl.UnloadTexture(t.Depth);
            if (t.Color != 0) Rlgl.UnloadTexture(t.Color);
        }
        Raylib.UnloadShader(depthShader);
    }
}
