using System.Numerics;
using Raylib_cs;
using RiziVari.Runtime.Rendering;
using Camera = RiziVari.Runtime.Cameras.Camera;

namespace RiziVari.Runtime.Desktop.Drawing;

/// <summary>
/// Depth from the directional light over a box around the visible part of the scene up to the
/// shadow distance, snapped to whole texels so shadow edges do not crawl as the camera moves.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    private readonly uint fbo;
    private readonly uint colorTex;
    private readonly Shader depthShader;

    public readonly int Size;
    public Texture2D DepthTexture { get; }
    public bool Valid { get; }

    public ShadowMap(int size)
    {
        Size = size;
        depthShader = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        var depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Valid = Rlgl.FramebufferComplete(fbo);
        if (!Valid)
        {
            // Some drivers want a colour buffer too; clearing it costs time, so only then.
            colorTex = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
            Rlgl.FramebufferAttach(fbo, colorTex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Valid = Rlgl.FramebufferComplete(fbo);
        }
        Rlgl.DisableFramebuffer();
        DepthTexture = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        if (!Valid) Log.Warning("shadow map framebuffer is incomplete; shadows are off");
    }

    /// <summary>Light view-projection (row vectors) covering the camera's view out to distance.</summary>
    public Matrix4x4 Fit(Vector3 lightForward, Vector3 camPos, Quaternion camRot, float fov, float aspect, float near, float distance)
    {
        if (lightForward.LengthSquared() < 1e-8f) lightForward = -Vector3.UnitY;
        lightForward = Vector3.Normalize(lightForward);
        // Bounding sphere of the view volume slice from near to distance.
        var ty = MathF.Tan(fov * MathF.PI / 360);
        var tx = ty * aspect;
        var mid = (near + distance) * 0.5f;
        var centreLocal = new Vector3(0, 0, mid);
        var corner = new Vector3(tx * distance, ty * distance, distance);
        var radius = Vector3.Distance(centreLocal, corner);
        var centre = camPos + Vector3.Transform(centreLocal, camRot);

        var up = MathF.Abs(lightForward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rot = Transform.LookRotation(lightForward, up);
        var view = Camera.ViewFrom(Vector3.Zero, rot);
        // Snap the centre to the texel grid in light space.
        var lc = Vector3.Transform(centre, view);
        var texel = 2 * radius / Size;
        lc.X = MathF.Floor(lc.X / texel) * texel;
        lc.Y = MathF.Floor(lc.Y / texel) * texel;
        var depthRange = radius * 2 + 100;
        var ortho = new Matrix4x4(
            1 / radius, 0, 0, 0,
            0, 1 / radius, 0, 0,
            0, 0, 2 / depthRange, 0,
            -lc.X / radius, -lc.Y / radius, -(2 * (lc.Z - radius - 100)) / depthRange - 1, 1);
        return view * ortho;
    }

    /// <summary>Draws the shadow casters' depth; returns the number of draws.</summary>
    public int Render(Matrix4x4 lightVP, List<(MeshRenderer r, Rendering.Mesh m, float depth)> casters, GpuMeshes meshes)
    {
        if (!Valid) return 0;
        var target = new RenderTexture2D { Id = fbo, Texture = DepthTexture with { Id = colorTex }, Depth = DepthTexture };
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.White);
        Rlgl.SetMatrixProjection(RlConvert.ToRl(lightVP));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(0);
        var n = 0;
        Rlgl.EnableShader(depthShader.Id);
        var mvp = depthShader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        foreach (var (r, m, _) in casters)
        {
            if (!r.CastShadows || !meshes.TryGet(m, out var gpu)) continue;
            Rlgl.SetUniformMatrix(mvp, RlConvert.ToRl(r.Transform.LocalToWorld * lightVP));
            MeshDraw.Draw(gpu);
            n++;
        }
        MeshDraw.End();
        Rlgl.SetCullFace(1);
        Raylib.EndTextureMode();
        return n;
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(fbo);
        Rlgl.UnloadTexture(DepthTexture.Id);
        if (colorTex != 0) Rlgl.UnloadTexture(colorTex);
        Raylib.UnloadShader(depthShader);
    }
}
