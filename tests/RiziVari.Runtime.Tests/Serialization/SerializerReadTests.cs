/*
 * Checks how JsonFieldSerializer.Deserialize turns JSON into records: what happens to missing,
 * unknown, null, skipped and private fields, and how enumerations are read. It also covers the
 * order of load hooks, classes without a parameterless constructor and unsupported field types.
 * Hooks report through the shared HookLog, which the constructor empties before each test so that
 * entries can be compared as a whole list.
 */
using RiziVari.Runtime.Tests.Serialization.Fixtures;

namespace RiziVari.Runtime.Tests.Serialization;

public class SerializerReadTests
{
    public SerializerReadTests() => HookLog.Reset();

    [Fact]
    public void Missing_fields_keep_the_defaults_the_constructor_gave()
    {
        var file = JsonFieldSerializer.Deserialize<GamesFile>("""{"games":[{"gameId":"g"}]}""");

        Assert.Equal(7, file.version);
        var game = Assert.Single(file.games);
        Assert.Equal(GameKind.Local, game.gameType);
        Assert.NotNull(game.turns);
        Assert.Empty(game.turns);
    }

    [Fact]
    public void Unknown_fields_are_ignored_whatever_they_hold()
    {
        // The key "X" comes after "x", so a reader that ignored case would end with 9 instead of
        // 4.
        var point = JsonFieldSerializer.Deserialize<PointRecord>("""{"w":{"deep":[1,{"a":null}]},"x":4,"extra":"text","X":9}""");

        Assert.Equal(4, point.x);
    }

    /// <summary>
    /// A null string becomes "", a null list becomes empty, and a null list element becomes a new
    /// record with its defaults, not a gap in the list.
    /// </summary>
    [Fact]
    public void Json_null_reads_as_what_null_writes_as()
    {
        var game = JsonFieldSerializer.Deserialize<GameRecord>("""{"gameId":null,"playerIds":null,"turns":[null]}""");

        Assert.Equal("", game.gameId);
        Assert.Empty(game.playerIds);
        Assert.Equal(0, Assert.Single(game.turns).holeIndex);
    }

    [Fact]
    public void Private_marked_field_is_read()
    {
        var turn = JsonFieldSerializer.Deserialize<TurnRecord>("""{"holeState":{"collectedTokenIds":[3],"strokeCount":5}}""");

        Assert.Equal(5, turn.HoleState.strokeCount);
        Assert.Equal([3], turn.HoleState.collectedTokenIds);
    }

    [Fact]
    public void Skipped_fields_are_not_read_and_readonly_fields_are()
    {
        // Each value differs from the field's default, so a field that is wrongly read or wrongly
        // skipped shows up. The hidden key is ignored and stays 5, while fixedValue goes from 6 to
        // 60.
        var rules = JsonFieldSerializer.Deserialize<FieldRules>("""{"skipped":40,"Property":100,"hidden":30,"alpha":50,"fixedValue":60}""");

        Assert.Equal(4, rules.skipped);
        Assert.Equal(10, rules.Property);
        Assert.Equal(5, rules.Hidden);
        Assert.Equal(50, rules.alpha);
        Assert.Equal(60, rules.fixedValue);
    }

    /// <summary>
    /// A record's hook runs once its children are complete, so it can rely on them: hole state 3
    /// comes before turn 1, and both turns come before game a.
    /// </summary>
    [Fact]
    public void After_load_hooks_run_innermost_first()
    {
        JsonFieldSerializer.Deserialize<GamesFile>(
            """{"games":[{"gameId":"a","turns":[{"holeIndex":1,"holeState":{"strokeCount":3}},{"holeIndex":2}]},{"gameId":"b"}]}""");

        // The second turn's hole state is not in the text, so its hook has nothing to react to.
        Assert.Equal(["holeState 3", "turn 1", "turn 2", "game a", "game b"], HookLog.Entries);
    }

    [Theory]
    [InlineData("\"Tournament\"", GameKind.Tournament)]
    [InlineData("\"Local\"", GameKind.Local)]
    [InlineData("5", GameKind.Tournament)]
    [InlineData("1", GameKind.Match)]
    public void Enumerations_read_by_member_name_or_by_number(string value, GameKind expected)
    {
        var game = JsonFieldSerializer.Deserialize<GameRecord>($$"""{"gameType":{{value}}}""");

        Assert.Equal(expected, game.gameType);
        // Written back as the number the stored formats hold.
        Assert.Contains($"\"gameType\":{(int)expected},", JsonFieldSerializer.Serialize(game));
    }

    [Fact]
    public void Enumerations_of_unsigned_64_bits_read_by_name()
    {
        Assert.Equal(BigEnum.Top, JsonFieldSerializer.Deserialize<AllKinds>("""{"big":"Top"}""").big);
    }

    /// <summary>
    /// No member has the number 42, yet it must survive reading; a name that matches no member is
    /// refused instead.
    /// </summary>
    [Fact]
    public void Enumeration_values_outside_the_named_ones_are_kept()
    {
        Assert.Equal((GameKind)42, JsonFieldSerializer.Deserialize<GameRecord>("""{"gameType":42}""").gameType);
    }

    [Fact]
    public void Class_without_parameterless_constructor_is_read()
    {
        var value = JsonFieldSerializer.Deserialize<NoDefaultConstructor>("""{"value":3}""");

        Assert.Equal(3, value.value);
    }

    /// <summary>
    /// Reading is lenient where writing is not: serialising a type with such a field fails straight
    /// away, but old text that does not mention the field still loads.
    /// </summary>
    [Fact]
    public void An_unsupported_field_only_fails_when_the_text_sets_it()
    {
        Assert.Equal(2, JsonFieldSerializer.Deserialize<WithLookup>("""{"before":2}""").before);

        var e = Assert.Throws<NotSupportedException>(() => JsonFieldSerializer.Deserialize<WithLookup>("""{"lookup":{}}"""));
        Assert.Contains("'lookup'", e.Message);
    }

    public class WithLookup
    {
        public int before;
        public Dictionary<string, int> lookup = new();
    }

    /// <summary>
    /// The sole constructor needs an argument, so the reader has to create the object without a
    /// parameterless one and then set the field.
    /// </summary>
    public class NoDefaultConstructor
    {
        public int value;

        public NoDefaultConstructor(int value) => this.value = value;
    }
}
