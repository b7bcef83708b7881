/*
 * Checks that content JSON turns into working components and assets. The constructor makes a
 * temporary content directory, points the static ContentDatabase at it and installs it; a test
 * then writes files there, loads a scene and reads the resulting components. The mesh factory test
 * needs no files and passes parsed JSON straight to the factory that Install leaves in place.
 */
using System.Numerics;

namespace RiziVari.Runtime.Tests.Rendering;

/// <summary>The drawing components and assets load from content files as the content loader writes them.</summary>
public class RenderingContentTests : RuntimeTest
{
    /// <summary>
    /// The test framework makes a new instance for each test, so the random name gives each one a
    /// directory of its own.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rizivari-render-content-" + Guid.NewGuid().ToString("N"));

    public RenderingContentTests()
    {
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        Directory.CreateDirectory(Path.Combine(dir, "assets", "Looks"));
        ContentDatabase.Root = dir;
        ContentDatabase.Install();
    }

    /// <summary>
    /// The database is static, so it is cleared here to keep this content from reaching later
    /// tests, and the directory with its files is deleted last.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        ContentDatabase.Clear();
        Directory.Delete(dir, true);
    }

    private void Write(string relative, string json) => File.WriteAllText(Path.Combine(dir, relative), json);

    [Fact]
    public void A_scene_of_meshes_materials_particles_and_animation_states_loads()
    {
        // The scene refers to this asset as Grass, by file name without the Looks folder or the
        // extension.
        Write("assets/Looks/Grass.json", """{"$type":"Material","Color":"#40B040","SecondColorMode":2,"Color2":[1,1,1],"Smoothness":0.1}""");
        Write("assets/Looks/Collected.json", """
            {"$type":"AnimationClip","Loop":false,"Tracks":[
              {"Path":"","Property":2,"Keys":[{"Time":0,"Value":[1,1,1,0]},{"Time":0.4,"Value":[0,0,0,0]}]}]}
            """);
        Write("scenes/Course.json", """
            {"objects":[
              {"name":"Ground","components":[
                {"$type":"MeshSource","Shape":{"Kind":1,"Size":[4,0.5,6]}},
                {"$type":"MeshRenderer","material":"Grass","CastShadows":false}]},
              {"name":"Token","components":[
                {"$type":"AnimationPlayer","States":["Collected"]},
                {"$type":"ParticleSystem","Loop":false,"RateOverTime":0,"PlayOnAwake":false,
                 "StartLifetime":{"Mode":1,"ConstantMin":1,"ConstantMax":2},
                 "Bursts":[{"Time":0,"Count":{"Mode":0,"Constant":4}}]},
                {"$type":"Light","Type":1,"Range":3,"Color":"#FFCC88"}]}
            ]}
            """);
        // The assets must be written before this call, since the scene names them.
        SceneManager.LoadScene("Course");
        Frames(1);

        var renderer = SceneObject.Find("Ground")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(24, renderer.DrawnMesh!.Vertices.Length);
        // Extents are half the size written in the scene: (4, 0.5, 6) gives (2, 0.25, 3).
        Assert.Equal(new Vector3(2, 0.25f, 3), renderer.WorldBounds.Extents);
        Assert.Equal(SecondColorMode.Split, renderer.Material!.SecondColorMode);
        Assert.False(renderer.CastShadows);
        // Red is hexadecimal 40, which is 64 / 255 = 0.251.
        Assert.Equal(0.25f, renderer.GetEffectiveColor(Material.ColorProperty).r, 2);

        var token = SceneObject.Find("Token")!;
        var anim = token.GetComponent<AnimationPlayer>()!;
        anim.Play("Collected");
        // The clip's last key is at 0.4, which sets its length.
        Assert.Equal(0.4f, anim.CurrentStateLength, 5);
        var ps = token.GetComponent<ParticleSystem>()!;
        Assert.Equal(2, ps.StartLifetime.Max);
        Assert.Equal(4, ps.Bursts[0].Count.Constant);
        Assert.Equal(LightType.Point, token.GetComponent<Light>()!.Type);
    }

    [Fact]
    public void Mesh_fields_in_content_take_procedural_descriptions_and_share_the_built_mesh()
    {
        var factory = ContentDatabase.MeshFactory;
        Assert.NotNull(factory);
        using var a = System.Text.Json.JsonDocument.Parse("""{"Kind":"Cylinder","Radius":0.3,"Height":2,"Segments":12}""");
        // The same cylinder with its kind as a number. Both spellings must give the very same mesh
        // object, so sharing goes by the values described and not by the JSON text.
        using var b = System.Text.Json.JsonDocument.Parse("""{"Kind":3,"Radius":0.3,"Height":2,"Segments":12}""");
        var m1 = factory(a.RootElement, "mesh");
        var m2 = factory(b.RootElement, "mesh");
        Assert.Same(m1, m2);
        Assert.Equal(2, m1.LocalBounds().Max.Y - m1.LocalBounds().Min.Y, 4);
        using var bad = System.Text.Json.JsonDocument.Parse("""{"Kind":"Teapot"}""");
        Assert.Throws<FormatException>(() => factory(bad.RootElement, "mesh"));
    }
}
