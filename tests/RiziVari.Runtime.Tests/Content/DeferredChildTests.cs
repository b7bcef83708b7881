namespace RiziVari.Runtime.Tests.Content;

/// <summary>
/// Occurs in the Inner template alone, so finding one proves that the search looked through Panel
/// into the template nested in it.
/// </summary>
public sealed class InnerPart : Component
{
    public int size;
}

/// <summary>A template child marked to be built on first use: hidden until a lookup or a name asks for it.</summary>
public class DeferredChildTests : RuntimeTest
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rizivari-deferred-" + Guid.NewGuid().ToString("N"));

    public DeferredChildTests()
    {
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        Directory.CreateDirectory(Path.Combine(dir, "templates"));
        ContentDatabase.Root = dir;
        ContentDatabase.Install();
        ComponentTypes.RegisterAssembly(typeof(DeferredChildTests).Assembly);
        Holder.Woken.Clear();
        // Panel holds a Holder and, through a template child of its own, an InnerPart.
        Write("templates/Inner.json", """{"objects":[{"name":"Inner","components":[{"$type":"InnerPart","size":7}]}]}""");
        // Once built, Panel brings two Holders, its own with count 5 and Label's with count 6. Its
        // peer points at its own id, which shows whether references resolve inside the built copy.
        Write("templates/Panel.json", """
            {"objects":[{"name":"Panel","components":[{"$type":"Holder","count":5,"peer":"#self"}],"id":"self",
              "children":[{"template":"Inner"},{"name":"Label","components":[{"$type":"Holder","count":6}]}]}]}
            """);
        Write("scenes/Menu.json", """
            {"objects":[{"name":"Screens","children":[
              {"name":"Before","components":[{"$type":"Holder"}]},
              {"template":"Panel","onFirstUse":true},
              {"name":"After"}
            ]}]}
            """);
    }

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(dir, true);
    }

    private void Write(string relative, string json) => File.WriteAllText(Path.Combine(dir, relative), json);

    private static Transform Screens() => SceneManager.ActiveScene!.Roots[0].Transform;

    private static string[] ChildNames() => Screens().Children.Select(c => c.SceneObject.Name).ToArray();

    [Fact]
    public void AStandInIsHiddenAndBuildsNothingUntilALookupThatSeesHiddenObjectsMayFindSomethingInIt()
    {
        SceneManager.LoadScene("Menu");
        Engine.Tick(1.0 / 60);
        Assert.Equal(["Before", "Panel", "After"], ChildNames());
        var stand = Screens().GetChild(1).SceneObject;
        Assert.False(stand.ActiveSelf);
        // Panel's Holder is missing from the list because nothing has been built yet.
        Assert.Equal(["Before"], Holder.Woken);
        // Lookups that skip hidden objects, or ask not to build, or look for what the template lacks, leave it waiting.
        Assert.Single(SceneObject.FindAll<Holder>());
        // Hidden objects are included here, but buildDeferred: false holds the build back, so
        // Before's Holder is the one result.
        Assert.Single(Screens().SceneObject.GetComponentsInChildren<Holder>(includeInactive: true, buildDeferred: false));
        // Nothing in Panel or Inner has a Camera, so even a lookup that may build finds no reason
        // to.
        Assert.Null(Screens().SceneObject.GetComponentInChildren<Camera>(includeInactive: true));
        Assert.Same(stand, Screens().GetChild(1).SceneObject);

        // A lookup for what it holds (here through its own template child) builds it in its place, hidden and unwoken.
        var inner = SceneObject.FindAll<InnerPart>(includeInactive: true);
        Assert.Equal(7, Assert.Single(inner).size);
        Assert.False(stand.IsAlive);
        Assert.Equal(["Before", "Panel", "After"], ChildNames());
        var panel = Screens().GetChild(1).SceneObject;
        Assert.False(panel.ActiveSelf);
        Assert.Null(DeferredTemplate.FindChild(Screens(), "Panel"));
        Assert.Equal(["Before"], Holder.Woken);
        var holder = panel.GetComponent<Holder>()!;
        Assert.Same(holder, holder.peer);

        // Built once: later lookups find the same copy, and showing it wakes it.
        Assert.Equal(3, SceneObject.FindAll<Holder>(includeInactive: true).Length);
        // Results come parent first in child order: Before, Panel, Label. Index 1 is therefore
        // Panel's own Holder.
        Assert.Same(holder, Screens().SceneObject.GetComponentsInChildren<Holder>(includeInactive: true)[1]);
        panel.SetActive(true);
        // Showing Panel wakes its Holder and then Label's, the first time either one wakes.
        Assert.Equal(["Before", "Panel", "Label"], Holder.Woken);
    }

    [Fact]
    public void AStandInIsBuiltByNameAndEachCopyOfATemplateHoldingOneBuildsItsOwn()
    {
        Write("templates/Frame.json", """{"objects":[{"name":"Frame","children":[{"template":"Panel","onFirstUse":true},{"name":"Tail"}]}]}""");
        SceneManager.CreateScene("Play");
        var template = ContentDatabase.LoadTemplate("Frame");
        var first = SceneObject.Instantiate(template);
        var second = SceneObject.Instantiate(template);
        // A name that matches no waiting child gives null, not an exception.
        Assert.Null(DeferredTemplate.BuildChild(first.Transform, "Nothing"));

        var built = DeferredTemplate.BuildChild(first.Transform, "Panel")!;
        Assert.Equal(5, built.GetComponent<Holder>()!.count);
        Assert.Same(built.Transform, first.Transform.GetChild(0));
        // BuildChild returns an object when it builds one. Once Panel exists the same call gives
        // null, so a caller must keep the first result.
        Assert.Null(DeferredTemplate.BuildChild(first.Transform, "Panel"));
        // The other copy and the template itself still wait; a template is never built in place.
        Assert.NotNull(DeferredTemplate.FindChild(second.Transform, "Panel"));
        var waiting = DeferredTemplate.FindChild(template.Transform, "Panel")!;
        Assert.Throws<InvalidOperationException>(() => waiting.Build());
        // Searching a template with hidden objects included builds nothing, so the Holders inside
        // Panel are not found.
        Assert.Empty(template.GetComponentsInChildren<Holder>(includeInactive: true));
        Assert.NotSame(built, DeferredTemplate.BuildChild(second.Transform, "Panel"));
    }

    /// <summary>
    /// The third row shows that a missing template fails at load, although its building would have
    /// been put off. Its message names Missing.json, while the exception's File still names the
    /// scene being loaded.
    /// </summary>
    [Theory]
    [InlineData("""{"template":"Panel","onFirstUse":true,"id":"p"}""", "takes only its template, not \"id\"")]
    [InlineData("""{"template":"Panel","onFirstUse":true,"position":[1,0,0]}""", "takes only its template, not \"position\"")]
    [InlineData("""{"template":"Missing","onFirstUse":true}""", "Missing.json: Missing: no such template")]
    [InlineData("""{"name":"Panel","onFirstUse":true}""", "needs a \"template\"")]
    public void AStandInThatSaysMoreThanItsTemplateOrNamesNoTemplateFailsTheLoad(string child, string message)
    {
        // The child is placed under a parent, so the failure comes from the child's own keys and
        // not from the rule tested below.
        Write("scenes/Bad.json", "{\"objects\":[{\"name\":\"Screens\",\"children\":[" + child + "]}]}");
        var e = Assert.Throws<ContentException>(() => SceneManager.LoadScene("Bad"));
        Assert.Contains(message, e.Message);
        Assert.Contains("Bad.json", e.File);
    }

    [Fact]
    public void AStandInAtTheTopOfAFileFailsTheLoad()
    {
        Write("scenes/Top.json", """{"objects":[{"template":"Panel","onFirstUse":true}]}""");
        Assert.Contains("needs a parent", Assert.Throws<ContentException>(() => SceneManager.LoadScene("Top")).Message);
    }
}
