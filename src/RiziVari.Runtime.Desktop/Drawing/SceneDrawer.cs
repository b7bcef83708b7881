using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Camera = RiziVari.Runtime.Cameras.Camera;
using Material = RiziVari.Runtime.Rendering.Material;
using RlMesh = Raylib_cs.Mesh;

namespace RiziVari.Runtime.Desktop.Drawing;

/// <summary>
/// Draws the 3D scene through a camera: the sky, a shadow map from the directional light, opaque
/// then transparent meshes with our lit shader, then lines, trails, particles and 3D labels.
/// A scene that stands still is drawn from its kept picture (see <see cref="StillPicture"/>) with only what
/// moves drawn over it.
/// Our frame is left-handed (x right, y up, z forward); we hand GL our own view and projection,
/// which map +z into the screen, so no mirroring is needed — only the face winding flips (our front
/// faces are clockwise on screen), so the back-face cull culls GL's "front" faces.
/// </summary>
internal sealed unsafe partial class SceneDrawer : IDisposable
{
    private const int CullGlFront = 0;
    private const int CullGlBack = 1;

    // The shader and locations drawn with now: the lit shader, or its parts form while the still picture is made.
    private Shader lit;
    private LitLocations loc;
    private readonly Shader forward;
    private readonly LitLocations forwardLoc;
    private Shader partsShader;
    private LitLocations? partsLoc;
    private readonly GpuMeshes meshes = new();
    private readonly ShadowMap shadows;
    private readonly EffectsDrawer effects;
    private readonly LabelDrawer labels;
    private readonly Dictionary<string, Texture2D> textures = new();
    private readonly Texture2D white;
    private readonly SceneCache cache;
    private readonly List<(SceneCache.Entry Entry, SceneCache.Batch? Batch)> opaque = new();
    private readonly List<(SceneCache.Entry Entry, float Depth)> transparent = new();
    private readonly StillShadows still = new();
    private readonly StillPicture picture = new();
    private float[] look = new float[512];
    private int lookLength;
    private readonly List<(int First, int Count)> againRuns = new();
    private readonly List<(int X0, int Y0, int X1, int Y1)> againAreas = new();
    private readonly List<SceneCache.Entry> movingCasters = new();
    private readonly List<(int X0, int Y0, int X1, int Y1)> movingRects = new();
    private readonly Vector3[] pointPositions = new Vector3[ShaderSources.MaxPointLights];
    private readonly Vector3[] pointColors = new Vector3[ShaderSources.MaxPointLights];
    private readonly float[] pointRanges = new float[ShaderSources.MaxPointLights];
    private int pointCount;
    private int fogModeNow;
    private readonly Stopwatch watch = new();

    public DrawStats LastStats { get; private set; }

    /// <summary>Wait for the GPU after each pass and leave those waits out of the CPU time (measurements only: it stalls the pipeline).</summary>
    public bool SeparateGpuWait { get; set; }

    private double gpuWait;

    private void WaitForGpu()
    {
        if (!SeparateGpuWait) return;
        Rlgl.DrawRenderBatchActive();
        var t = watch.Elapsed.TotalMilliseconds;
        GlSync.Finish();
        gpuWait += watch.Elapsed.TotalMilliseconds - t;
    }

    public SceneDrawer()
    {
        lit = forward = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        loc = forwardLoc = new LitLocations(lit);
        lit.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(lit, "shadowMap");
        var img = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        shadows = new ShadowMap(ShadowMapSize());
        cache = new SceneCache(meshes.Release);
        Engine.ResetHooks += ForgetKept;
        effects = new EffectsDrawer();
        labels = new LabelDrawer();
    }

    public int UploadedMeshes => meshes.Count;

    private volatile bool forgetKept;

    /// <summary>A reset runtime starts from nothing; the drawer forgets what it kept at its next frame (on its own thread).</summary>
    private void ForgetKept() => forgetKept = true;

    private static int ShadowMapSize() => int.TryParse(Environment.GetEnvironmentVariable("RIZIVARI_SHADOW_MAP"), out var n) && n >= 256 ? n : 2048;

    /// <summary>Draws the scene at the given pixel size into the target (the screen when null); call inside BeginDrawing.</summary>
    public void Draw(Camera? camera, int width, int height, RenderTexture2D? target = null)
    {
        watch.Restart();
        var allocStart = GC.GetAllocatedBytesForCurrentThread();
        var threadStart = ThreadClock.Milliseconds();
        gpuWait = 0;
        if (forgetKept)
        {
            forgetKept = false;
            cache.Clear();
            still.Forget();
            picture.Forget();
        }
        if (camera is null)
        {
            if (target is { } t0) Raylib.BeginTextureMode(t0);
            Raylib.ClearBackground(new Raylib_cs.Color(40, 44, 52, 255));
            if (target is not null) Raylib.EndTextureMode();
            LastStats = default;
            return;
        }
        var aspect = camera.AspectOverride > 0 ? camera.AspectOverride : (float)width / Math.Max(1, height);
        var camPos = camera.Transform.Position;
        var camRot = camera.Transform.Rotation;
        var view = Camera.ViewFrom(camPos, camRot);
        var proj = Camera.Perspective(camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);
        var frustum = new ViewFrustum(view, camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);

        cache.Update(RenderRegistry.Renderers);
        var culled = Collect(frustum, view, camera);
        var sun = FindSun();
        var shadowDraws = 0;
        var shadowsOn = sun is { Shadows: true } && RenderSettings.ShadowDistance > 0;
        movingCasters.Clear();
        movingRects.Clear();
        Matrix4x4 lightVP = Matrix4x4.Identity;
        var shadowStart = watch.Elapsed.TotalMilliseconds;
        var shadowThreadStart = ThreadClock.Milliseconds();
        if (shadowsOn)
        {
            var (centre, radius) = ShadowMap.ViewSphere(camPos, camRot, camera.FieldOfView, aspect, camera.NearClip,
                MathF.Min(RenderSettings.ShadowDistance, camera.FarClip));
            (lightVP, shadowDraws) = RenderShadows(ShadowMap.LightDirection(sun!.Transform.Forward), centre, radius, camera.CullingMask);
        }
        var shadowMs = watch.Elapsed.TotalMilliseconds - shadowStart;
        var shadowThreadMs = ThreadClock.Milliseconds() - shadowThreadStart;
        WaitForGpu();

        lookLength = 0;
        PutLook(width, height, camera.CullingMask, cache.StillVersion, shadows.StillGeneration);
        PutLook(view);
        PutLook(proj);
        SetFrameUniforms(camPos, sun, shadowsOn, lightVP);
        PutBackgroundLook(camera);
        fogModeNow = RenderSettings.Fog ? (int)RenderSettings.FogMode : 0;
        PutStillSurfaces();
        viewProjection = view * proj;
        // The picture serves only a frame drawn into a target of our own, whose depth it can be copied into.
        var use = target is null || !picture.Usable ? StillPicture.Use.None : picture.Decide(look.AsSpan(0, lookLength));
        var tris = 0;
        var draws = 0;
        if (use == StillPicture.Use.Make)
        {
            picture.Begin(width, height);
            Begin3D(view, proj);
            UseParts();
            SetFrameUniforms(camPos, sun, shadowsOn, lightVP, record: false);
            last = default;
            Rlgl.SetCullFace(CullGlFront);
            BeginLitPass(shadowsOn, stillOnly: true);
            foreach (var (e, batch) in opaque)
                if (batch is not null || e.Still)
                {
                    tris += batch is not null ? DrawBatch(batch) : DrawMesh(e.Renderer, e.Mesh, e.Renderer.World, e.Renderer.WorldInverse);
                    draws++;
                }
            EndLitPass();
            Rlgl.SetCullFace(CullGlBack);
            Raylib.EndMode3D();
            picture.End();
            lit = forward;
            loc = forwardLoc;
            picture.Made(look.AsSpan(0, lookLength));
            FindReceivers(lightVP, shadowsOn);
        }
        if (target is { } t) Raylib.BeginTextureMode(t);
        DrawBackground(camera, width, height);
        if (use != StillPicture.Use.None)
            picture.ComposeIntoBegun(RlConvert.Rgb(RenderSettings.AmbientSkyColor, RenderSettings.AmbientIntensity), pointColors, pointCount, fogModeNow, RlConvert.Rgb(RenderSettings.FogColor));
        Begin3D(view, proj);
        last = default;
        Rlgl.SetCullFace(CullGlFront);
        BeginLitPass(shadowsOn, stillOnly: false);
        foreach (var (e, batch) in opaque)
        {
            if (use != StillPicture.Use.None && (batch is not null || e.Still)) continue;
            tris += batch is not null ? DrawBatch(batch) : DrawMesh(e.Renderer, e.Mesh, e.Renderer.World, e.Renderer.WorldInverse);
            draws++;
        }
        if (use != StillPicture.Use.None)
        {
            var (again, againTris) = DrawShadowedReceivers(lightVP, width, height);
            draws += again;
            tris += againTris;
            TouchStillMeshes();
        }
        draws += transparent.Count;
        if (transparent.Count > 0)
        {
            transparent.Sort(BackToFront);
            Rlgl.DisableDepthMask();
            foreach (var (e, _) in transparent) tris += DrawMesh(e.Renderer, e.Mesh, e.Renderer.World, e.Renderer.WorldInverse);
            Rlgl.EnableDepthMask();
        }
        EndLitPass();
        Rlgl.SetCullFace(CullGlBack);
        Rlgl.DisableBackfaceCulling();
        var particles = effects.Draw(camera, camPos, camRot);
        labels.Draw(camera, camRot);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        if (target is not null) Raylib.EndTextureMode();
        meshes.EndFrame();
        WaitForGpu();
        watch.Stop();
        LastStats = new DrawStats(draws, tris, shadowDraws, culled, particles, watch.Elapsed.TotalMilliseconds - gpuWait, shadowMs, gpuWait,
            ThreadClock.Milliseconds() - threadStart, shadowThreadMs, GC.GetAllocatedBytesForCurrentThread() - allocStart, use != StillPicture.Use.None);
    }

    private static readonly Comparison<(SceneCache.Entry Entry, float Depth)> BackToFront = (a, b) => b.Depth.CompareTo(a.Depth);

    /// <summary>What the camera sees, merged meshes once each at their first member; returns the renderers left out.</summary>
    private int Collect(in ViewFrustum frustum, Matrix4x4 view, Camera camera)
    {
        opaque.Clear();
        transparent.Clear();
        var culled = 0;
        foreach (var e in cache.Entries)
        {
            // A hidden layer hides an object from the view and from the shadows alike.
            if (!camera.SeesLayer(e.Layer)) continue;
            var batch = e.Batch;
            if (batch is not null)
            {
                if (!cache.ListOnce(batch)) continue;
                culled += FindRuns(batch, frustum, view);
                if (batch.Runs.Count > 0) opaque.Add((e, batch));
                continue;
            }
            var box = e.Renderer.PlacedBounds;
            var centre = Vector3.Transform(box.Center, view);
            if (!frustum.SphereVisible(centre, box.Extents.Length()))
            {
                culled++;
                continue;
            }
            if (e.Transparent) transparent.Add((e, centre.Z));
            else opaque.Add((e, null));
        }
        return culled;
    }

    /// <summary>A draw call costs the software rasteriser about as much as this many indices of triangles out of view.</summary>
    private const int DrawCallInIndices = 3 * 64;

    /// <summary>
    /// The runs of the batch's members in view, a short gap of members out of view drawn along rather
    /// than cut into two draws; returns the members left out.
    /// </summary>
    private static int FindRuns(SceneCache.Batch batch, in ViewFrustum frustum, in Matrix4x4 view)
    {
        var runs = batch.Runs;
        runs.Clear();
        var all = batch.Bounds;
        if (!frustum.SphereVisible(Vector3.Transform(all.Center, view), all.Extents.Length())) return batch.Members.Count;
        var members = batch.Members;
        var first = batch.FirstIndex;
        var drawn = 0;
        for (var i = 0; i < members.Count; i++)
        {
            var box = members[i].Renderer.PlacedBounds;
            if (!frustum.SphereVisible(Vector3.Transform(box.Center, view), box.Extents.Length())) continue;
            var n = runs.Count;
            if (n > 0 && first[i] - (runs[n - 1].First + runs[n - 1].Count) <= DrawCallInIndices)
            {
                var end = runs[n - 1].First + runs[n - 1].Count;
                drawn += MembersBetween(first, end, first[i]);
                runs[n - 1] = (runs[n - 1].First, first[i + 1] - runs[n - 1].First);
            }
            else runs.Add((first[i], first[i + 1] - first[i]));
            drawn++;
        }
        return members.Count - drawn;
    }

    private static int MembersBetween(int[] first, int from, int to)
    {
        var n = 0;
        var i = Array.BinarySearch(first, from);
        if (i < 0) return 0;
        for (; first[i] < to; i++) n++;
        return n;
    }

    /// <summary>
    /// The shadow pass: the still casters' map drawn again only when it no longer fits (a still caster
    /// changed, the light turned, the camera moved by a texel or more, the layers seen changed), then the
    /// moving casters that reach the map. Returns the light's view-projection and the draws made.
    /// </summary>
    private (Matrix4x4 LightVP, int Draws) RenderShadows(Vector3 lightDir, Vector3 centre, float radius, int cullingMask)
    {
        if (!shadows.Valid) return (Matrix4x4.Identity, 0);
        var draws = 0;
        var vp = shadows.Fit(lightDir, centre, radius);
        if (!still.Fits(cache.StillCastersVersion, vp, cullingMask))
        {
            still.Refit(cache.StillCastersVersion, vp, cullingMask);
            for (var copy = 0; copy < 2; copy++)
            {
                shadows.BeginStill(workCopy: copy == 1);
                foreach (var b in cache.CasterBatches)
                    if (SeesLayer(cullingMask, b.Key.Layer) && b.Mesh is not null && ShadowMap.Reaches(b.Bounds, vp) && meshes.TryGet(b.Mesh, out var gpu))
                    {
                        shadows.Draw(gpu, Matrix4x4.Identity, vp);
                        draws++;
                    }
                foreach (var e in cache.Entries)
                    if (e is { Still: true, Merged: false, Caster: true } && SeesLayer(cullingMask, e.Layer)
                        && ShadowMap.Reaches(e.Renderer.PlacedBounds, vp) && meshes.TryGet(e.Mesh, out var gpu))
                    {
                        shadows.Draw(gpu, e.Renderer.World, vp);
                        draws++;
                    }
                shadows.End();
            }
            shadows.StillDrawn();
        }
        var lightVP = vp;
        foreach (var e in cache.Entries)
            if (e is { Still: false, Caster: true } && SeesLayer(cullingMask, e.Layer) && ShadowMap.Reaches(e.Renderer.PlacedBounds, lightVP))
            {
                var rect = shadows.TexelRect(e.Renderer.PlacedBounds, lightVP);
                if (ShadowMap.IsEmpty(rect)) continue;
                movingCasters.Add(e);
                movingRects.Add(rect);
            }
        if (shadows.BeginMoving(movingRects))
        {
            foreach (var e in movingCasters)
                if (meshes.TryGet(e.Mesh, out var gpu))
                {
                    shadows.Draw(gpu, e.Renderer.World, lightVP);
                    draws++;
                }
            shadows.End();
        }
        return (lightVP, draws);
    }

    private static bool SeesLayer(int mask, int layer) => (mask & (1 << (layer & 31))) != 0;

    private static Light? FindSun()
    {
        Light? first = null;
        foreach (var l in RenderRegistry.Lights)
        {
            if (l.Type != LightType.Directional) continue;
            if (l.Shadows) return l;
            first ??= l;
        }
        return first;
    }

    private void DrawBackground(Camera camera, int width, int height)
    {
        if (RenderSettings.Sky is { } sky)
        {
            Raylib.ClearBackground(RlConvert.ToRl(sky.Color2));
            Raylib.DrawRectangleGradientV(0, 0, width, height, RlConvert.ToRl(sky.Color), RlConvert.ToRl(sky.Color2));
            Rlgl.DrawRenderBatchActive();
        }
        else Raylib.ClearBackground(RlConvert.ToRl(camera.BackgroundColor));
    }

    private static void Begin3D(Matrix4x4 view, Matrix4x4 proj)
    {
        // BeginMode3D saves the 2D matrices for EndMode3D; ours then replace raylib's.
        Raylib.BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60, Projection = CameraProjection.Perspective });
        Rlgl.SetMatrixProjection(RlConvert.ToRl(proj));
        Rlgl.SetMatrixModelView(RlConvert.ToRl(view));
        Rlgl.EnableDepthTest();
    }

    /// <summary>Sends the frame's lights, ambient and fog, and puts each value in the look the still picture is kept for.</summary>
    private void SetFrameUniforms(Vector3 camPos, Light? sun, bool shadowsOn, Matrix4x4 lightVP, bool record = true)
    {
        var lookStart = lookLength;
        var dir = sun?.Transform.Forward ?? Vector3.Normalize(new Vector3(0.3f, -1, 0.5f));
        var sunColor = sun is null ? Vector3.Zero : RlConvert.Rgb(sun.Color, sun.Intensity);
        var strength = sun?.ShadowStrength ?? 0;
        var texel = 1f / shadows.Size;
        Raylib.SetShaderValue(lit, loc.ViewPos, camPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, loc.LightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, loc.LightColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, loc.ShadowsOn, shadowsOn ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(lit, loc.ShadowStrength, strength, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(lit, loc.ShadowTexel, texel, ShaderUniformDataType.Float);
        Raylib.SetShaderValueMatrix(lit, loc.LightVP, RlConvert.ToRl(lightVP));
        PutLook(camPos);
        PutLook(dir);
        PutLook(sunColor);
        PutLook(shadowsOn ? 1 : 0, 0, 0, 0);
        PutLook(strength);
        PutLook(texel);
        PutLook(lightVP);
        var k = RenderSettings.AmbientIntensity;
        var ambientMode = RenderSettings.AmbientMode == AmbientMode.Flat ? 1 : 0;
        var flat = RlConvert.Rgb(RenderSettings.AmbientColor, k);
        var sky = RlConvert.Rgb(RenderSettings.AmbientSkyColor, k);
        var equator = RlConvert.Rgb(RenderSettings.AmbientEquatorColor, k);
        var ground = RlConvert.Rgb(RenderSettings.AmbientGroundColor, k);
        Raylib.SetShaderValue(lit, loc.AmbientMode, ambientMode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(lit, loc.AmbientFlat, flat, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, loc.AmbientSky, sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, loc.AmbientEquator, equator, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, loc.AmbientGround, ground, ShaderUniformDataType.Vec3);
        PutLook(ambientMode, 0, 0, 0);
        PutLook(flat);
        PutLook(sky);
        PutLook(equator);
        PutLook(ground);
        var n = 0;
        foreach (var l in RenderRegistry.Lights)
        {
            if (l.Type != LightType.Point || n == ShaderSources.MaxPointLights) continue;
            pointPositions[n] = l.Transform.Position;
            pointColors[n] = RlConvert.Rgb(l.Color, l.Intensity);
            pointRanges[n] = MathF.Max(l.Range, 1e-3f);
            // Not the colour: a light that flickers has the surfaces in its range drawn again over the picture.
            PutLook(pointPositions[n]);
            PutLook(pointRanges[n]);
            n++;
        }
        PutLook(n, 0, 0, 0);
        pointCount = n;
        Raylib.SetShaderValue(lit, loc.PointCount, n, ShaderUniformDataType.Int);
        if (n > 0)
        {
            Raylib.SetShaderValueV(lit, loc.PointPos, pointPositions, ShaderUniformDataType.Vec3, n);
            Raylib.SetShaderValueV(lit, loc.PointColor, pointColors, ShaderUniformDataType.Vec3, n);
            Raylib.SetShaderValueV(lit, loc.PointRange, pointRanges, ShaderUniformDataType.Float, n);
        }
        var fogMode = RenderSettings.Fog ? (int)RenderSettings.FogMode : 0;
        var fogColor = RlConvert.Rgb(RenderSettings.FogColor);
        Raylib.SetShaderValue(lit, loc.FogMode, fogMode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(lit, loc.FogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, loc.FogDensity, RenderSettings.FogDensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(lit, loc.FogStart, RenderSettings.FogStartDistance, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(lit, loc.FogEnd, RenderSettings.FogEndDistance, ShaderUniformDataType.Float);
        PutLook(fogMode, 0, 0, 0);
        PutLook(fogColor);
        PutLook(RenderSettings.FogDensity);
        PutLook(RenderSettings.FogStartDistance);
        PutLook(RenderSettings.FogEndDistance);
        if (!record) lookLength = lookStart;
    }

    private void PutBackgroundLook(Camera camera)
    {
        if (RenderSettings.Sky is { } sky)
        {
            PutLook(1, 0, 0, 0);
            PutLook(RlConvert.ToVector(sky.Color));
            PutLook(RlConvert.ToVector(sky.Color2));
        }
        else
        {
            PutLook(0, 0, 0, 0);
            PutLook(RlConvert.ToVector(camera.BackgroundColor));
        }
    }

    /// <summary>The surface of every still object in view, in drawing order: a colour set on a shared material shows at once.</summary>
    private void PutStillSurfaces()
    {
        foreach (var (e, batch) in opaque)
        {
            if (batch is null && !e.Still) continue;
            var s = SurfaceOf(batch?.First ?? e.Renderer, batch?.Mesh ?? e.Mesh);
            PutLook(s.Color1);
            PutLook(s.Color2);
            PutLook(s.ColorMode, s.UseVertexColor, s.Unlit, s.ReceiveShadows);
            PutLook(s.PatternSize);
            PutLook(s.Smoothness);
            PutLook((int)s.Albedo, 0, 0, 0);
        }
    }

    private void Grow(int more)
    {
        if (lookLength + more > look.Length) Array.Resize(ref look, Math.Max(look.Length * 2, lookLength + more));
    }

    private void PutLook(float v)
    {
        Grow(1);
        look[lookLength++] = v;
    }

    private void PutLook(Vector3 v)
    {
        Grow(3);
        look[lookLength++] = v.X;
        look[lookLength++] = v.Y;
        look[lookLength++] = v.Z;
    }

    private void PutLook(Vector4 v)
    {
        Grow(4);
        look[lookLength++] = v.X;
        look[lookLength++] = v.Y;
        look[lookLength++] = v.Z;
        look[lookLength++] = v.W;
    }

    private void PutLook(in Matrix4x4 m)
    {
        PutLook(new Vector4(m.M11, m.M12, m.M13, m.M14));
        PutLook(new Vector4(m.M21, m.M22, m.M23, m.M24));
        PutLook(new Vector4(m.M31, m.M32, m.M33, m.M34));
        PutLook(new Vector4(m.M41, m.M42, m.M43, m.M44));
    }

    /// <summary>Whole numbers in halves, so no number is rounded on its way into a float.</summary>
    private void PutLook(int a, int b, int c, int d)
    {
        Grow(8);
        foreach (var v in (ReadOnlySpan<int>)[a, b, c, d])
        {
            look[lookLength++] = v & 0xFFFF;
            look[lookLength++] = (v >> 16) & 0xFFFF;
        }
    }

    private void PutLook(int width, int height, int mask, int stillVersion, int shadowGeneration)
    {
        PutLook(width, height, mask, stillVersion);
        PutLook(shadowGeneration, 0, 0, 0);
    }

    /// <summary>The parts form of the lit shader, made when first needed, with the frame's uniforms sent to it next.</summary>
    private void UseParts()
    {
        if (partsShader.Id == 0)
        {
            partsShader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitPartsFragment);
            partsLoc = new LitLocations(partsShader);
            partsShader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(partsShader, "shadowMap");
        }
        lit = partsShader;
        loc = partsLoc!;
    }

    /// <summary>Still surfaces that take shadows, with the texels of the map they read, for the frames the picture serves.</summary>
    private void FindReceivers(in Matrix4x4 lightVP, bool shadowsOn)
    {
        var list = picture.Receivers;
        list.Clear();
        if (!shadowsOn || !shadows.Valid) return;
        foreach (var (e, batch) in opaque)
        {
            if (batch is not null)
            {
                if (!batch.Key.ReceiveShadows) continue;
                for (var i = 0; i < batch.Members.Count; i++) AddReceiver(list, e, batch, i, batch.Members[i].Renderer.PlacedBounds, lightVP);
            }
            else if (e is { Still: true, ReceiveShadows: true }) AddReceiver(list, e, null, -1, e.Renderer.PlacedBounds, lightVP);
        }
    }

    private void AddReceiver(List<(SceneCache.Entry, SceneCache.Batch?, int, (int, int, int, int), Bounds)> list,
        SceneCache.Entry e, SceneCache.Batch? batch, int member, in Bounds box, in Matrix4x4 lightVP) =>
        list.Add((e, batch, member, shadows.TexelRect(box, lightVP), box));

    private static bool Overlap((int X0, int Y0, int X1, int Y1) a, (int X0, int Y0, int X1, int Y1) b) =>
        !ShadowMap.IsEmpty(a) && !ShadowMap.IsEmpty(b) && a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;

    /// <summary>
    /// Draws again, over the picture, the still surfaces a moving caster's shadow can fall on this frame, now with
    /// the moving casters in the map; their depth is the picture's, so they pass the depth test exactly where they showed.
    /// Each area of the map the moving casters reach is drawn within the part of the screen it can show in.
    /// </summary>
    private (int Draws, int Triangles) DrawShadowedReceivers(in Matrix4x4 lightVP, int width, int height)
    {
        if (movingRects.Count == 0) return (0, 0);
        // The texels a moving caster wrote, widened by what the shadow filter reads around a pixel's own texel.
        const int m = StillPicture.FilterReach;
        againAreas.Clear();
        // Areas a few texels apart are joined: a surface under both is then drawn once.
        const int join = m + AreaGap / 2;
        foreach (var r in movingRects)
            ShadowMap.AddMerged(againAreas, (r.X0 - join, r.Y0 - join, r.X1 + join, r.Y1 + join));
        for (var i = 0; i < againAreas.Count; i++)
        {
            var a = againAreas[i];
            const int back = join - m;
            againAreas[i] = (Math.Max(0, a.X0 + back), Math.Max(0, a.Y0 + back), Math.Min(shadows.Size, a.X1 - back), Math.Min(shadows.Size, a.Y1 - back));
        }
        var fromLight = Matrix4x4.Invert(lightVP, out var inverse) ? inverse : (Matrix4x4?)null;
        var draws = 0;
        var tris = 0;
        Rlgl.EnableScissorTest();
        foreach (var area in againAreas)
        {
            var size = (float)shadows.Size;
            var column = new Vector4(area.X0 / size * 2 - 1, area.Y0 / size * 2 - 1, area.X1 / size * 2 - 1, area.Y1 / size * 2 - 1);
            var near = float.PositiveInfinity;
            var far = float.NegativeInfinity;
            foreach (var r in picture.Receivers)
                if (Overlap(r.Rect, area)) ColumnDepths(r.Box, lightVP, column, ref near, ref far);
            if (near > far) continue;
            var (x0, y0, x1, y1) = fromLight is { } f ? ScreenRect(column, near, far, f, width, height) : (0, 0, width, height);
            if (x0 >= x1 || y0 >= y1) continue;
            Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
            SceneCache.Batch? open = null;
            againRuns.Clear();
            foreach (var (e, batch, member, rect, _) in picture.Receivers)
            {
                if (!Overlap(rect, area)) continue;
                if (!ReferenceEquals(batch, open)) DrawAgainRuns(ref open, ref draws, ref tris);
                if (batch is null)
                {
                    tris += DrawMesh(e.Renderer, e.Mesh, e.Renderer.World, e.Renderer.WorldInverse);
                    draws++;
                    continue;
                }
                open = batch;
                var first = batch.FirstIndex[member];
                var count = batch.FirstIndex[member + 1] - first;
                var n = againRuns.Count;
                if (n > 0 && againRuns[n - 1].First + againRuns[n - 1].Count == first) againRuns[n - 1] = (againRuns[n - 1].First, againRuns[n - 1].Count + count);
                else againRuns.Add((first, count));
            }
            DrawAgainRuns(ref open, ref draws, ref tris);
        }
        Rlgl.DisableScissorTest();
        return (draws, tris);
    }

    /// <summary>
    /// The pixels (GL's, from the bottom left) a surface can cover where its place in the light's view falls in the
    /// area of the map and between the depths given: the box on screen of that column, cut at the camera's plane.
    /// </summary>
    private (int X0, int Y0, int X1, int Y1) ScreenRect(Vector4 column, float near, float far, in Matrix4x4 fromLight, int width, int height)
    {
        float lx0 = column.X, ly0 = column.Y, lx1 = column.Z, ly1 = column.W;
        // Outside the map's depths a surface reads no shadow at all, so a moving caster changes nothing there.
        near = Math.Clamp(near, -1f, 1f);
        far = Math.Clamp(far, -1f, 1f);
        Span<Vector4> corners = stackalloc Vector4[8];
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? lx0 : lx1, (i & 2) == 0 ? ly0 : ly1, (i & 4) == 0 ? near : far);
            corners[i] = Vector4.Transform(new Vector4(Vector3.Transform(corner, fromLight), 1), viewProjection);
        }
        var box = new ScreenBox(width, height);
        for (var i = 0; i < 8; i++)
        {
            if (corners[i].W >= InFront) box.Add(corners[i]);
            // Where an edge of the column crosses the camera's plane, the part in front ends.
            for (var bit = 1; bit < 8; bit <<= 1)
            {
                if ((i & bit) != 0) continue;
                var a = corners[i];
                var b = corners[i | bit];
                if (a.W >= InFront == b.W >= InFront) continue;
                box.Add(Vector4.Lerp(a, b, (InFront - a.W) / (b.W - a.W)));
            }
        }
        return box.Pixels();
    }

    private const float InFront = 1e-3f;

    /// <summary>
    /// Widens near..far to the depths in the light's view of the part of the box whose place in that view falls in
    /// the column (x0, y0, x1, y1): each face of the box cut to the column, its corners' depths.
    /// </summary>
    internal static void ColumnDepths(in Bounds box, in Matrix4x4 lightVP, Vector4 column, ref float near, ref float far)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        var c = box.Center;
        var e = box.Extents;
        for (var i = 0; i < 8; i++)
            corners[i] = Vector3.Transform(c + new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z), lightVP);
        Span<Vector3> a = stackalloc Vector3[16];
        Span<Vector3> b = stackalloc Vector3[16];
        for (var axis = 0; axis < 3; axis++)
        {
            var u = 1 << ((axis + 1) % 3);
            var v = 1 << ((axis + 2) % 3);
            for (var side = 0; side < 2; side++)
            {
                var s = side << axis;
                a[0] = corners[s];
                a[1] = corners[s | u];
                a[2] = corners[s | u | v];
                a[3] = corners[s | v];
                var n = 4;
                n = Cut(a, n, b, 0, column.X, 1);
                n = Cut(b, n, a, 0, column.Z, -1);
                n = Cut(a, n, b, 1, column.Y, 1);
                n = Cut(b, n, a, 1, column.W, -1);
                for (var k = 0; k < n; k++)
                {
                    near = MathF.Min(near, a[k].Z);
                    far = MathF.Max(far, a[k].Z);
                }
            }
        }
    }

    /// <summary>The polygon cut to the side of a line (x or y at the value) the sign keeps; its corners in order.</summary>
    private static int Cut(ReadOnlySpan<Vector3> from, int count, Span<Vector3> into, int coordinate, float at, float sign)
    {
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            var p = from[i];
            var q = from[(i + 1) % count];
            var dp = sign * ((coordinate == 0 ? p.X : p.Y) - at);
            var dq = sign * ((coordinate == 0 ? q.X : q.Y) - at);
            if (dp >= 0) into[n++] = p;
            if (dp >= 0 != dq >= 0) into[n++] = Vector3.Lerp(p, q, dp / (dp - dq));
        }
        return n;
    }

    /// <summary>Texels between two areas of moving shadows below which they are drawn as one.</summary>
    private const int AreaGap = 48;

    /// <summary>The screen box of points given in clip space (in front of the camera), in whole pixels, one pixel wider.</summary>
    private struct ScreenBox(int width, int height)
    {
        private float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;

        public void Add(Vector4 clip)
        {
            var x = (clip.X / clip.W * 0.5f + 0.5f) * width;
            var y = (clip.Y / clip.W * 0.5f + 0.5f) * height;
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
        }

        public readonly (int X0, int Y0, int X1, int Y1) Pixels() => minX > maxX
            ? default
            : (Clamp(MathF.Floor(minX) - 1, width), Clamp(MathF.Floor(minY) - 1, height), Clamp(MathF.Ceiling(maxX) + 1, width), Clamp(MathF.Ceiling(maxY) + 1, height));

        private static int Clamp(float v, int max) => (int)Math.Clamp(v, 0f, max);
    }

    private void DrawAgainRuns(ref SceneCache.Batch? batch, ref int draws, ref int tris)
    {
        if (batch is { Mesh: { } merged } && againRuns.Count > 0 && Prepare(batch.First, merged, Matrix4x4.Identity, Matrix4x4.Identity, out var gpu))
            foreach (var (first, count) in againRuns)
            {
                MeshDraw.DrawRange(gpu, first, count);
                draws++;
                tris += count / 3;
            }
        againRuns.Clear();
        batch = null;
    }

    /// <summary>The still meshes stay uploaded while the picture stands in for their draws.</summary>
    private void TouchStillMeshes()
    {
        foreach (var (e, batch) in opaque)
            if (batch is { Mesh: { } merged }) meshes.TryGet(merged, out _);
            else if (e.Still) meshes.TryGet(e.Mesh, out _);
    }

    private Matrix4x4 viewProjection;
    private uint boundAlbedo;

    private void BeginLitPass(bool shadowsOn, bool stillOnly)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(lit.Id);
        MeshDraw.DefaultVertexColorWhite();
        var unit0 = 0;
        var unit1 = 1;
        Rlgl.SetUniform(lit.Locs[(int)ShaderLocationIndex.MapAlbedo], &unit0, (int)ShaderUniformDataType.Int, 1);
        Rlgl.SetUniform(lit.Locs[(int)ShaderLocationIndex.MapMetalness], &unit1, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(!(shadowsOn && shadows.Valid) ? white.Id : stillOnly ? shadows.StillTexture : shadows.SampledTexture);
        Rlgl.ActiveTextureSlot(0);
        boundAlbedo = 0;
    }

    private void EndLitPass()
    {
        MeshDraw.End();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
    }

    private int DrawMesh(MeshRenderer r, Rendering.Mesh mesh, in Matrix4x4 world, in Matrix4x4 worldInverse)
    {
        if (!Prepare(r, mesh, world, worldInverse, out var gpu)) return 0;
        MeshDraw.Draw(gpu);
        return mesh.TriangleCount;
    }

    /// <summary>The runs of a merged mesh in view, with its first member's surface and no model matrix.</summary>
    private int DrawBatch(SceneCache.Batch batch)
    {
        if (batch.Mesh is not { } merged || !Prepare(batch.First, merged, Matrix4x4.Identity, Matrix4x4.Identity, out var gpu)) return 0;
        var tris = 0;
        foreach (var (first, count) in batch.Runs)
        {
            MeshDraw.DrawRange(gpu, first, count);
            tris += count / 3;
        }
        return tris;
    }

    private readonly record struct Surface(Vector4 Color1, Vector4 Color2, int ColorMode, float PatternSize, int UseVertexColor, int Unlit, float Smoothness, int ReceiveShadows, uint Albedo);

    private Surface SurfaceOf(MeshRenderer r, Rendering.Mesh mesh)
    {
        var mat = r.Material;
        var mode = mat?.SecondColorMode ?? SecondColorMode.None;
        return new Surface(
            RlConvert.ToVector(r.GetEffectiveColor(Material.ColorProperty)),
            RlConvert.ToVector(r.GetEffectiveColor(Material.Color2Property)),
            (int)mode,
            mat is not null && mode >= SecondColorMode.Stripes ? mat.HasProperty(Material.PatternSizeProperty) ? mat.GetFloat(Material.PatternSizeProperty) : 1 : 0,
            mat is { VertexColors: true } && mesh.Colors.Length == mesh.Vertices.Length ? 1 : 0,
            mat is { Unlit: true } ? 1 : 0,
            mat?.Smoothness ?? 0.3f,
            r.ReceiveShadows ? 1 : 0,
            Texture(mat?.Texture).Id);
    }

    /// <summary>Sends the renderer's surface (what changed since the last draw) and the matrices.</summary>
    private bool Prepare(MeshRenderer r, Rendering.Mesh mesh, in Matrix4x4 world, in Matrix4x4 worldInverse, out RlMesh gpu)
    {
        if (!meshes.TryGet(mesh, out gpu)) return false;
        var s = SurfaceOf(r, mesh);
        // Only changed uniforms are sent: most objects share all but their colours.
        SetVec4(ref last.Color1, loc.Color1, s.Color1);
        SetVec4(ref last.Color2, loc.Color2, s.Color2);
        SetInt(ref last.ColorMode, loc.ColorMode, s.ColorMode);
        if (s.ColorMode >= (int)SecondColorMode.Stripes) SetFloat(ref last.PatternSize, loc.PatternSize, s.PatternSize);
        SetInt(ref last.UseVertexColor, loc.UseVertexColor, s.UseVertexColor);
        SetInt(ref last.Unlit, loc.Unlit, s.Unlit);
        SetFloat(ref last.Smoothness, loc.Smoothness, s.Smoothness);
        SetInt(ref last.ReceiveShadows, loc.ReceiveShadows, s.ReceiveShadows);
        if (s.Albedo != boundAlbedo)
        {
            Rlgl.EnableTexture(s.Albedo);
            boundAlbedo = s.Albedo;
        }
        // Merged meshes one after another all draw with no model matrix: the driver is spared the same values again.
        if (last.World != world)
        {
            last.World = world;
            Rlgl.SetUniformMatrix(lit.Locs[(int)ShaderLocationIndex.MatrixModel], RlConvert.ToRl(world));
            // Normals go through the inverse transpose of the model matrix; in raylib's layout that is our inverse.
            Rlgl.SetUniformMatrix(lit.Locs[(int)ShaderLocationIndex.MatrixNormal], worldInverse);
            Rlgl.SetUniformMatrix(lit.Locs[(int)ShaderLocationIndex.MatrixMvp], RlConvert.ToRl(world * viewProjection));
        }
        return true;
    }

    private struct ObjectUniforms
    {
        public Vector4? Color1, Color2;
        public int? ColorMode, UseVertexColor, Unlit, ReceiveShadows;
        public float? Smoothness, PatternSize;
        public Matrix4x4? World;
    }

    private ObjectUniforms last;

    private void SetVec4(ref Vector4? cache, int location, Vector4 value)
    {
        if (cache == value) return;
        cache = value;
        Raylib.SetShaderValue(lit, location, value, ShaderUniformDataType.Vec4);
    }

    private void SetInt(ref int? cache, int location, int value)
    {
        if (cache == value) return;
        cache = value;
        Raylib.SetShaderValue(lit, location, value, ShaderUniformDataType.Int);
    }

    private void SetFloat(ref float? cache, int location, float value)
    {
        if (cache == value) return;
        cache = value;
        Raylib.SetShaderValue(lit, location, value, ShaderUniformDataType.Float);
    }

    private Texture2D Texture(string? name)
    {
        if (string.IsNullOrEmpty(name)) return white;
        if (textures.TryGetValue(name, out var t)) return t;
        var path = Path.Combine(ContentDatabase.Root, "textures", name + ".png");
        if (!File.Exists(path))
        {
            Log.Warning($"texture not found: {name}");
            t = white;
        }
        else
        {
            t = Raylib.LoadTexture(path);
            Raylib.GenTextureMipmaps(ref t);
            Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        }
        textures[name] = t;
        return t;
    }

    public void Dispose()
    {
        Engine.ResetHooks -= ForgetKept;
        cache.Clear();
        meshes.Dispose();
        shadows.Dispose();
        picture.Dispose();
        effects.Dispose();
        labels.Dispose();
        foreach (var t in textures.Values)
            if (t.Id != white.Id) Raylib.UnloadTexture(t);
        Raylib.UnloadTexture(white);
        Raylib.UnloadShader(forward);
        if (partsShader.Id != 0) Raylib.UnloadShader(partsShader);
    }
}
