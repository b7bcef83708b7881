/*
 * Covers trails, per-renderer property blocks, shared meshes, fog, named material properties and
 * curves. The class derives from RuntimeTest, which resets the engine before and after each test,
 * because scene objects, the effects clock and RenderSettings are static state. Only the trail
 * test needs time to pass, and it moves the clock by hand through Frames. The others set values
 * and read the results at once.
 */
using System.Numerics;

namespace RiziVari.Runtime.Tests.Rendering;

public class TrailAndMaterialTests : RuntimeTest
{
    [Fact]
    public void A_trail_drops_points_while_emitting_and_they_fade_out_after_its_time()
    {
        var t = new SceneObject("ball").AddComponent<TrailRenderer>();
        t.Time = 0.5f;
        t.MinVertexDistance = 0.1f;
        // Thirty frames of 0.01 last 0.3 seconds, less than the trail's 0.5, so no point expires
        // while they are being counted.
        for (var i = 0; i < 30; i++)
        {
            t.Transform.Position = new Vector3(i * 0.06f, 0, 0);
            Frames(1, 0.01);
        }
        // A point every other frame: each step is 0.06, the spacing at least 0.1.
        Assert.Equal(15, t.PositionCount);
        t.Emitting = false;
        // 51 frames make 0.51 seconds, just past the lifetime of even the newest point. An emptied
        // trail must also leave the effects clock.
        Frames(51, 0.01);
        Assert.Equal(0, t.PositionCount);
        Assert.Equal(0, EffectsClock.ActiveCount);
        // Points added by hand are accepted even with Emitting off.
        t.AddPosition(new Vector3(9, 9, 9));
        Assert.Equal(1, t.PositionCount);
        t.Clear();
        Assert.Equal(0, t.PositionCount);
    }

    [Fact]
    public void Property_blocks_override_one_renderer_and_leave_the_shared_material()
    {
        var mat = new Material(Color.Grey);
        var a = new SceneObject("a").AddComponent<MeshRenderer>();
        var b = new SceneObject("b").AddComponent<MeshRenderer>();
        a.Material = b.Material = mat;
        var block = new PropertyBlock();
        a.GetPropertyBlock(block);
        block.SetColor("_Color", Color.Red);
        block.SetColor("_Color2", Color.Blue);
        a.SetPropertyBlock(block);
        block.SetColor("_Color", Color.Green); // the renderer keeps its own copy
        Assert.Equal(Color.Red, a.GetEffectiveColor("_Color"));
        Assert.Equal(Color.Blue, a.GetEffectiveColor("_Color2"));
        Assert.Equal(Color.Grey, b.GetEffectiveColor("_Color"));
        Assert.Equal(Color.Grey, mat.Color);
        // Null removes the override, so the shared material's grey shows again.
        a.SetPropertyBlock(null);
        Assert.Equal(Color.Grey, a.GetEffectiveColor("_Color"));
    }

    [Fact]
    public void Mesh_sources_share_a_built_shape_until_one_asks_for_its_own_copy()
    {
        var a = new SceneObject("a").AddComponent<MeshSource>();
        var b = new SceneObject("b").AddComponent<MeshSource>();
        a.Shape = new MeshShape { Kind = MeshShapeKind.Sphere, Radius = 0.5f };
        b.Shape = new MeshShape { Kind = MeshShapeKind.Sphere, Radius = 0.5f };
        // The two shapes are separate objects with equal values, so sharing goes by content and
        // not by reference.
        Assert.Same(a.SharedMesh, b.SharedMesh);
        // Reading Mesh, unlike SharedMesh, gives this source its own copy, so colouring it leaves
        // b's mesh without colours.
        var own = a.Mesh!;
        own.SetAllColors(Vector4.One);
        Assert.NotSame(own, b.SharedMesh);
        Assert.Empty(b.SharedMesh!.Colors);
        var r = a.SceneObject.AddComponent<MeshRenderer>();
        a.Transform.Position = new Vector3(10, 0, 0);
        var box = r.WorldBounds;
        Assert.Equal(new Vector3(10, 0, 0), box.Center);
        // The half extent equals the sphere's radius, and the centre follows the transform's
        // position.
        Assert.Equal(0.5f, box.Extents.X, 3);
    }

    /// <summary>
    /// Linear gives (125 - 50) / (200 - 50) = 0.5, and 0 before the start distance. At 100 with
    /// density 0.01 the exponent is 1, squared or not, so both exponential modes give 1 - 1/e,
    /// about 0.632.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 125f, 0.5f)]
    [InlineData(FogMode.Linear, 10f, 0f)]
    [InlineData(FogMode.Exponential, 100f, 0.632f)]
    [InlineData(FogMode.ExponentialSquared, 100f, 0.632f)]
    public void Fog_factor_follows_its_curve(FogMode mode, float distance, float expected)
    {
        RenderSettings.Fog = true;
        RenderSettings.FogMode = mode;
        RenderSettings.FogDensity = 0.01f;
        RenderSettings.FogStartDistance = 50;
        RenderSettings.FogEndDistance = 200;
        Assert.Equal(expected, RenderSettings.FogFactor(distance), 2);
    }

    [Fact]
    public void Material_properties_by_name_reach_the_named_fields_and_keep_other_names_apart()
    {
        var m = new Material();
        m.SetColor("_Color", Color.Red);
        m.SetColor("_Color2", Color.Blue);
        m.SetColor("_Emission", Color.Green);
        m.SetFloat("_Smoothness", 0.9f);
        m.SetFloat("_Cutoff", 0.5f);
        m.SetFloat("_Cutoff", 0.25f);
        Assert.Equal(Color.Red, m.Color);
        Assert.Equal(Color.Blue, m.Color2);
        Assert.Equal(Color.Green, m.GetColor("_Emission"));
        Assert.Equal(0.9f, m.Smoothness);
        Assert.Equal(0.25f, m.GetFloat("_Cutoff"));
        // Setting _Cutoff twice leaves one entry, and _Smoothness went to its own field instead of
        // this collection.
        Assert.Single(m.Floats);
        Assert.True(m.HasProperty("_Emission"));
        Assert.False(m.HasProperty("_Missing"));
        var copy = m.Clone();
        // A clone has its own named values; a write to it must not show in the material it came
        // from.
        copy.SetFloat("_Cutoff", 1);
        Assert.Equal(0.25f, m.GetFloat("_Cutoff"));
    }

    /// <summary>
    /// At 0.25, halfway between keys (0, 0) and (0.5, 10), the curve gives 5. Times before the
    /// first key or after the last take that key's value.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 5f)]
    [InlineData(0.5f, 10f)]
    [InlineData(0.75f, 10f)]
    [InlineData(2f, 0f)]
    public void Curves_interpolate_between_keys_and_hold_their_ends(float t, float expected)
    {
        var curve = new FloatCurve { Keys = { new CurveKey(0, 0), new CurveKey(0.5f, 10), new CurveKey(0.75f, 10), new CurveKey(1, 0) } };
        Assert.Equal(expected, curve.Evaluate(t), 4);
        var gradient = new ColorGradient(Color.Black, Color.White);
        Assert.Equal(Math.Clamp(t, 0, 1), gradient.Evaluate(t).r, 4);
    }
}
