/*
 * Tests loading of scenes, templates and assets from JSON files. Each test writes its files into a
 * temporary folder that the constructor has made the content root, loads a scene by name, and then
 * inspects the objects built or the ContentException thrown. Holder offers a field for each kind
 * of value the JSON can fill, while Holder and Recorder note their lifecycle calls in static
 * lists, which is how the tests see the order of events. Those lists outlive a test, so they have
 * to be cleared before use.
 */
using System.Numerics;

namespace RiziVari.Runtime.Tests.Content;

/// <summary>
/// An asset type whose field names match the JSON keys, so renaming a field means changing the
/// content strings too.
/// </summary>
public sealed class TestSettings : Asset
{
    public float speed = 1;
    public List<int> levels = new();
}

public sealed class Holder : Behaviour
{
    /// <summary>
    /// Names in the order of waking. It is static because the loader creates the components and the
    /// test holds no instance beforehand.
    /// </summary>
    public static readonly List<string> Woken = new();
    public int count;
    public SceneObject? target;
    public Holder? peer;
    public TestSettings? settings;
    public Vector3 offset;
    public Color tint;
    public SceneObject? template;

    protected override void Awake() => Woken.Add(Name);
}

public class ContentTests : RuntimeTest
{
    /// <summary>
    /// The test framework creates a new instance for each test, so the Guid gives each one its own
    /// folder.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rizivari-content-" + Guid.NewGuid().ToString("N"));

    public ContentTests()
    {
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        Directory.CreateDirectory(Path.Combine(dir, "templates"));
        Directory.CreateDirectory(Path.Combine(dir, "assets", "Settings"));
        ContentDatabase.Root = dir;
        ContentDatabase.Install();
        // Lets "$type" names such as "Holder" resolve to the component types declared in this test
        // assembly.
        ComponentTypes.RegisterAssembly(typeof(ContentTests).Assembly);
        Holder.Woken.Clear();
    }

    public override void Dispose()
    {
        // The runtime is torn down first, while the content folder still exists.
        base.Dispose();
        Directory.Delete(dir, true);
    }

    private void Write(string relative, string json) => File.WriteAllText(Path.Combine(dir, relative), json);

    [Fact]
    public void A_scene_builds_objects_components_references_assets_and_templates()
    {
        Write("assets/Settings/Fast.json", """{"$type":"TestSettings","speed":4.5,"levels":[1,2]}""");
        Write("templates/Coin.json", """{"objects":[{"name":"Coin","components":[{"$type":"Holder","count":3}]}]}""");
        // Root refers to "#kid" before the kid appears in the file and the kid refers back to
        // "#h", so references must resolve in both directions. An "id" names an object and a "$id"
        // names a component.
        Write("scenes/Hole.json", """
            {"objects":[
              {"name":"Root","id":"root","tag":"Course","position":[1,2,3],"rotation":[0,90,0],
               "components":[{"$type":"Holder","$id":"h","count":2,"target":"#kid","peer":"#kid",
                              "settings":"Fast","offset":[0,1,0],"tint":"#FF8000","template":{"template":"Coin"}}],
               "children":[{"name":"Kid","id":"kid","components":[{"$type":"Holder","peer":"#h"}]}]},
              {"template":"Coin","name":"Coin 1","position":[5,0,0],"overrides":{"Holder":{"count":9}}}
            ]}
            """);
        var scene = SceneManager.LoadScene("Hole");
        Assert.Equal("Hole", scene.Name);
        var root = scene.Roots[0];
        var kid = root.Transform.GetChild(0).SceneObject;
        var h = root.GetComponent<Holder>()!;
        Assert.Equal("Course", root.Tag);
        Assert.Equal(2, h.count);
        Assert.Same(kid, h.target);
        // The same "#kid" gave the object itself for target. Here the field is of type Holder, so
        // it gives that object's Holder.
        Assert.Same(kid.GetComponent<Holder>(), h.peer);
        Assert.Same(h, kid.GetComponent<Holder>()!.peer);
        Assert.Equal(4.5f, h.settings!.speed);
        Assert.Equal(new[] { 1, 2 }, h.settings.levels);
        Assert.Equal(new Vector3(0, 1, 0), h.offset);
        Assert.Equal(1f, h.tint.r);
        Assert.True(h.template!.IsTemplate);
        // The template keeps its own 3, although Coin 1 overrides the count with 9.
        Assert.Equal(3, h.template.GetComponent<Holder>()!.count);
        // The rotation is in degrees: 90 about Y turns forward from +Z to +X.
        Assert.True(Vector3.Distance(Vector3.UnitX, root.Transform.Forward) < 1e-5f);
        var coin = scene.Roots[1];
        Assert.Equal("Coin 1", coin.Name);
        Assert.Equal(9, coin.GetComponent<Holder>()!.count);
        // Parents wake before children. The template adds no "Coin" entry, and Coin 1 already has
        // its scene name when it wakes.
        Assert.Equal(new[] { "Root", "Kid", "Coin 1" }, Holder.Woken);
    }

    /// <summary>
    /// Each row gives the JSON, the object the error must name and part of the message. The last
    /// row is cut off mid-object and cannot be parsed, so it expects the word "file" where the
    /// others expect an object's name.
    /// </summary>
    [Theory]
    [InlineData("""{"objects":[{"name":"A","components":[{"$type":"NoSuchThing"}]}]}""", "A", "unknown component type")]
    [InlineData("""{"objects":[{"name":"B","components":[{"$type":"Holder","target":"#ghost"}]}]}""", "B", "dangling reference")]
    [InlineData("""{"objects":[{"name":"C","components":[{"$type":"Holder","settings":"Missing"}]}]}""", "C", "no such asset")]
    [InlineData("""{"objects":[{"name":"D","position":[1,2]}]}""", "D", "expected 3 numbers")]
    [InlineData("""{"objects":[{"name":"E",""", "file", "malformed JSON")]
    public void Bad_content_is_an_error_that_names_the_file_and_the_object(string json, string where, string message)
    {
        Write("scenes/Bad.json", json);
        var e = Assert.Throws<ContentException>(() => SceneManager.LoadScene("Bad"));
        Assert.Contains("Bad.json", e.Message);
        Assert.Contains(where, e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Loading_replaces_the_old_scene_whose_objects_go_before_the_new_ones_wake()
    {
        Write("scenes/One.json", """{"objects":[{"name":"First","components":[{"$type":"Recorder"}]}]}""");
        Write("scenes/Two.json", """{"objects":[{"name":"Second","components":[{"$type":"Recorder"}]}]}""");
        Recorder.Log.Clear();
        SceneManager.LoadScene("One");
        SceneManager.LoadSceneAdditive("Two");
        Assert.True(SceneManager.IsSceneLoaded("One"));
        Assert.True(SceneManager.IsSceneLoaded("Two"));
        SceneManager.LoadScene("One");
        Assert.False(SceneManager.IsSceneLoaded("Two"));
        // The second load of One tears down both loaded scenes in the order they were loaded,
        // disabling each object before destroying it. Only then does the new First wake, which
        // shows it is a fresh object and not the old one kept.
        Assert.Equal(
            new[] { "First wake", "First enable", "Second wake", "Second enable", "First disable", "First destroy", "Second disable", "Second destroy", "First wake", "First enable" },
            Recorder.Log);
    }
}

public sealed class Recorder : Behaviour
{
    public static readonly List<string> Log = new();

    protected override void Awake() => Log.Add(Name + " wake");

    protected override void OnEnable() => Log.Add(Name + " enable");

    protected override void OnDisable() => Log.Add(Name + " disable");

    protected override void OnDestroy() => Log.Add(Name + " destroy");
}
