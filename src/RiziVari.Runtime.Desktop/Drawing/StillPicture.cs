using Raylib_cs;

namespace RiziVari.Runtime.Desktop.Drawing;

/// <summary>
/// The still part of the scene (every still opaque object, shaded with the still casters' shadows only) kept
/// for each pixel as its depth and the parts of its colour the point lights' colours do not change (see the lit
/// shader's parts). While nothing that went into them changes (the camera, the sun, the lights' places and
/// ranges, the fog, the still objects and their surfaces), a frame draws the sky, makes the still pixels' colours
/// from the parts with the lights' colours of the frame (lanterns flicker), then draws only what moves and the
/// still surfaces a moving caster's shadow can reach. Made only once the same look has held for a frame, so a moving camera costs no more than before.
/// </summary>
internal sealed class StillPicture : IDisposable
{
    /// <summary>Texels the lit shader's shadow filter reads around a point, beyond the caster's own rectangle.</summary>
    public const int FilterReach = 4;

    /// <summary>Colour targets of the parts: light, albedo, highlight and rim, two of point light wraps, two of falls.</summary>
    public const int PartTargets = 7;

    private Shader compose;
    private readonly int[] partLocs = new int[PartTargets];
    private int depthLoc, ambientSkyLoc, pointCountLoc, pointColorLoc, fogModeLoc, fogColorLoc;
    private uint fbo, depth;
    private readonly uint[] parts = new uint[PartTargets];
    private int width, height;
    private bool? usable;
    private float[] kept = new float[256];
    private int keptLength = -1;
    private float[] last = new float[256];
    private int lastLength = -1;

    /// <summary>What the picture holds is this frame's look: the still pixels are composed from it.</summary>
    public bool Valid { get; private set; }

    /// <summary>
    /// Still surfaces that take shadows, in drawing order, each with the texels of the still map it reads (see
    /// <see cref="ShadowMap.TexelRect"/>) and its box: a merged mesh's member by its index, or an object drawn on its
    /// own (member -1).
    /// </summary>
    public readonly List<(SceneCache.Entry Entry, SceneCache.Batch? Batch, int Member, (int X0, int Y0, int X1, int Y1) Rect, Bounds Box)> Receivers = new();

    /// <summary>What to do this frame with the look given (every value that goes into the still part, in a fixed order).</summary>
    public enum Use
    {
        /// <summary>The look changed since the last frame: draw everything as usual.</summary>
        None,

        /// <summary>The look held for a frame: draw the still part into the picture now, then start from it.</summary>
        Make,

        /// <summary>The picture holds this look: compose the still pixels from it.</summary>
        Compose,
    }

    public Use Decide(ReadOnlySpan<float> look)
    {
        if (Valid && look.SequenceEqual(kept.AsSpan(0, keptLength))) return Use.Compose;
        Valid = false;
        var same = look.SequenceEqual(last.AsSpan(0, Math.Max(0, lastLength)));
        Keep(ref last, ref lastLength, look);
        return same ? Use.Make : Use.None;
    }

    /// <summary>Whether the driver has float targets for the parts; asked once.</summary>
    public bool Usable
    {
        get
        {
            if (usable is null)
            {
                usable = Make(8, 8);
                if (usable == false) Log.Warning("the still picture's targets are incomplete; every object is drawn every frame");
            }
            return usable.Value;
        }
    }

    /// <summary>Binds the parts' targets at the frame's size, cleared, to draw the still objects into with the parts shader.</summary>
    public void Begin(int w, int h)
    {
        if (w != width || h != height) Make(w, h);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        // The parts are values, not colours to blend: their alphas hold other numbers.
        Rlgl.DisableColorBlend();
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.DisableFramebuffer();
    }

    private unsafe bool Make(int w, int h)
    {
        Unload();
        width = w;
        height = h;
        fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        for (var i = 0; i < PartTargets; i++)
        {
            parts[i] = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR32G32B32A32, 1);
            Rlgl.FramebufferAttach(fbo, parts[i], FramebufferAttachType.ColorChannel0 + i, FramebufferAttachTextureType.Texture2D, 0);
        }
        depth = Rlgl.LoadTextureDepth(w, h, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        // Attaching leaves no framebuffer bound; the draw buffers are the bound one's.
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.ActiveDrawBuffers(PartTargets);
        var complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        return complete;
    }

    /// <summary>The parts were drawn with this look.</summary>
    public void Made(ReadOnlySpan<float> look)
    {
        Keep(ref kept, ref keptLength, look);
        Valid = true;
    }

    /// <summary>
    /// Into the target begun, over its sky: the still pixels' colours from the parts with the point lights' colours
    /// given, and their depth.
    /// </summary>
    public void ComposeIntoBegun(System.Numerics.Vector3 ambientSky, System.Numerics.Vector3[] pointColors, int pointCount, int fogMode, System.Numerics.Vector3 fogColor)
    {
        if (compose.Id == 0)
        {
            compose = Raylib.LoadShaderFromMemory(null, ShaderSources.ComposeFragment);
            string[] names = ["", "partAlbedo", "partExtra", "partWrap0", "partWrap1", "partFall0", "partFall1"];
            for (var i = 1; i < PartTargets; i++) partLocs[i] = Raylib.GetShaderLocation(compose, names[i]);
            depthLoc = Raylib.GetShaderLocation(compose, "partDepth");
            ambientSkyLoc = Raylib.GetShaderLocation(compose, "ambientSky");
            pointCountLoc = Raylib.GetShaderLocation(compose, "pointCount");
            pointColorLoc = Raylib.GetShaderLocation(compose, "pointColor");
            fogModeLoc = Raylib.GetShaderLocation(compose, "fogMode");
            fogColorLoc = Raylib.GetShaderLocation(compose, "fogColor");
        }
        Raylib.SetShaderValue(compose, ambientSkyLoc, ambientSky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(compose, pointCountLoc, pointCount, ShaderUniformDataType.Int);
        if (pointCount > 0) Raylib.SetShaderValueV(compose, pointColorLoc, pointColors, ShaderUniformDataType.Vec3, pointCount);
        Raylib.SetShaderValue(compose, fogModeLoc, fogMode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(compose, fogColorLoc, fogColor, ShaderUniformDataType.Vec3);
        // Bound by hand on units 1 to 7: raylib's batch binds only four extra textures.
        for (var i = 1; i < PartTargets; i++) Raylib.SetShaderValue(compose, partLocs[i], i, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(compose, depthLoc, PartTargets, ShaderUniformDataType.Int);
        Rlgl.DrawRenderBatchActive();
        for (var i = 1; i <= PartTargets; i++)
        {
            Rlgl.ActiveTextureSlot(i);
            Rlgl.EnableTexture(i < PartTargets ? parts[i] : depth);
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableDepthTest();
        Raylib.BeginShaderMode(compose);
        // Targets are stored bottom-up; flipped both ways, texel for texel.
        var light = new Texture2D { Id = parts[0], Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR32G32B32A32 };
        Raylib.DrawTextureRec(light, new Rectangle(0, 0, width, -height), System.Numerics.Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.DisableDepthTest();
        for (var i = 1; i <= PartTargets; i++)
        {
            Rlgl.ActiveTextureSlot(i);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Forgets the picture (a reset, or what it was drawn from went).</summary>
    public void Forget()
    {
        Valid = false;
        lastLength = -1;
        Receivers.Clear();
    }

    private static void Keep(ref float[] into, ref int length, ReadOnlySpan<float> look)
    {
        if (into.Length < look.Length) into = new float[look.Length * 2];
        look.CopyTo(into);
        length = look.Length;
    }

    private void Unload()
    {
        Valid = false;
        if (fbo == 0) return;
        Rlgl.UnloadFramebuffer(fbo);
        foreach (var t in parts) Rlgl.UnloadTexture(t);
        Rlgl.UnloadTexture(depth);
        fbo = 0;
        width = height = 0;
    }

    public void Dispose()
    {
        Unload();
        if (compose.Id != 0) Raylib.UnloadShader(compose);
        compose = default;
    }
}
