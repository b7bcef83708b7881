/*
 * Checks that JsonFieldSerializer.Populate and PopulateFrom write JSON into an object that already
 * exists, changing what the text names and keeping the rest. The targets are a class, nested
 * records, a boxed struct and an element inside a larger document. Load hooks write to the shared
 * HookLog, so the constructor, which xUnit runs before each test, empties it.
 */
using System.Text.Json;
using RiziVari.Runtime.Tests.Serialization.Fixtures;

namespace RiziVari.Runtime.Tests.Serialization;

public class SerializerPopulateTests
{
    public SerializerPopulateTests() => HookLog.Reset();

    [Fact]
    public void Populate_overwrites_only_the_fields_in_the_text()
    {
        var game = new GameRecord { gameId = "keep", gameType = GameKind.Match, playerIds = ["a"] };

        JsonFieldSerializer.Populate(game, """{"playerIds":["b","c"],"gameType":5}""");

        Assert.Equal("keep", game.gameId);
        Assert.Equal(GameKind.Tournament, game.gameType);
        Assert.Equal(["b", "c"], game.playerIds);
        // The hook also runs after Populate, and its entry shows the gameId that the text left
        // alone.
        Assert.Equal(["game keep"], HookLog.Entries);
    }

    /// <summary>
    /// The merged inner record is a new object put in place of the old one: target.inner reads (1,
    /// 20), while the reference taken earlier still reads (1, 2).
    /// </summary>
    [Fact]
    public void Populate_merges_into_nested_records_without_touching_the_original_object()
    {
        var target = new Outer { inner = new Inner { a = 1, b = 2 }, point = new PointRecord { x = 1, y = 2, z = 3 } };
        var originalInner = target.inner;

        JsonFieldSerializer.Populate(target, """{"inner":{"b":20},"point":{"z":30}}""");

        Assert.Equal((1, 20), (target.inner.a, target.inner.b));
        Assert.Equal((1, 2, 30), (target.point.x, target.point.y, target.point.z));
        Assert.Equal((1, 2), (originalInner.a, originalInner.b));
    }

    [Fact]
    public void Populate_works_on_a_boxed_struct()
    {
        // Declared as object so that the test and Populate share one box; passing a PointRecord
        // variable would box a copy and the change would be lost.
        object boxed = new PointRecord { x = 1, y = 2 };

        JsonFieldSerializer.Populate(boxed, """{"y":5}""");

        Assert.Equal((1, 5), (((PointRecord)boxed).x, ((PointRecord)boxed).y));
    }

    [Fact]
    public void Populate_from_an_element_sets_component_style_fields()
    {
        using var document = JsonDocument.Parse("""{"id":7,"fields":{"inner":{"a":9},"point":{"x":4}}}""");
        var target = new Outer();

        JsonFieldSerializer.PopulateFrom(target, document.RootElement.GetProperty("fields"));

        Assert.Equal(9, target.inner.a);
        Assert.Equal(4, target.point.x);
    }

    public class Outer
    {
        public Inner inner = new();
        public PointRecord point;
    }

    public class Inner
    {
        public int a;
        public int b;
    }
}
