using RiziVari.Runtime.Serialization;
using RiziVari.Runtime.Tests.Serialization.Fixtures;

namespace RiziVari.Runtime.Tests.Serialization;

public class SerializerMalformedInputTests
{
    private const string Good = """{"gameId":"g0","turns":[{"time":1}]}""";

    public static TheoryData<string, string, string> BadTexts => new()
    {
        // text, expected path, a word the message must hold
        { "", "", "Malformed" },
        { "   ", "", "Malformed" },
        { """{"games":[{"gameId":"a"}""", "", "Malformed" },
        { """{"games":[],}""", "", "Malformed" },
        { """{"games":[]} {}""", "", "Malformed" },
        { """{"games":[] /* note */}""", "", "Malformed" },
        { """{games:[]}""", "", "Malformed" },
        { """{"version":'7'}""", "", "Malformed" },
        { """[]""", "", "an object" },
        { """{"games":{}}""", "games", "an array" },
        { """{"version":"7"}""", "version", "a number" },
        { """{"version":7.5}""", "version", "Int32" },
        { """{"version":1e2}""", "version", "Int32" },
        { """{"version":2147483648}""", "version", "Int32" },
        { """{"version":null}""", "version", "a number" },
        { """{"version":true}""", "version", "a number" },
        { $$"""{"games":[{{Good}},{{Good}},{"turns":[{"time":"soon"}]}]}""", "games[2].turns[0].time", "a number" },
        { """{"games":[{"gameType":"Match"}]}""", "games[0].gameType", "a number" },
        { """{"games":[{"gameType":2147483648}]}""", "games[0].gameType", "GameKind" },
        { """{"games":[{"playerIds":[1]}]}""", "games[0].playerIds[0]", "a string" },
        { """{"games":[{"lastTurnTime":{"binary":9223372036854775808}}]}""", "games[0].lastTurnTime.binary", "Int64" },
        { """{"games":[{"turns":[{"keyframes":[{"gravity":[1e39]}]}]}]}""", "games[0].turns[0].keyframes[0].gravity[0]", "Single" },
        { """{"games":[{"turns":[{"holeState":{"strokeCount":[]}}]}]}""", "games[0].turns[0].holeState.strokeCount", "an array" },
        { """{"games":[{"turns":[{"keyframes":[{"KeyFrameType":false}]}]}]}""", "games[0].turns[0].keyframes[0].KeyFrameType", "false" },
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void Bad_text_fails_with_what_and_where(string json, string path, string word)
    {
        var e = Assert.Throws<JsonFormatException>(() => JsonFieldSerializer.Deserialize<GamesFile>(json));

        Assert.Equal(path, e.Path);
        Assert.Contains(word, e.Message);
        if (path.Length > 0)
            Assert.Contains("'" + path + "'", e.Message);
    }

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void Populate_with_bad_text_leaves_the_target_exactly_as_it_was(string json, string path, string word)
    {
        _ = (path, word);
        var target = JsonFieldSerializer.Deserialize<GamesFile>($$"""{"games":[{{Good}}],"version":3}""");
        var before = JsonFieldSerializer.Serialize(target);
        var firstGame = target.games[0];

        Assert.Throws<JsonFormatException>(() => JsonFieldSerializer.Populate(target, json));

        Assert.Equal(before, JsonFieldSerializer.Serialize(target));
        Assert.Same(firstGame, target.games[0]);
    }

    [Fact]
    public void Malformed_text_names_line_and_byte_counting_from_one()
    {
        var e = Assert.Throws<JsonFormatException>(() => JsonFieldSerializer.Deserialize<GamesFile>("{\n  \"version\": 7,\n  oops\n}"));

        Assert.StartsWith("Malformed JSON at line 3, byte 3: ", e.Message);
        Assert.DoesNotContain("LineNumber", e.Message);
    }

    [Fact]
    public void Nesting_beyond_the_limit_is_refused_as_malformed()
    {
        var json = new string('[', JsonFieldSerializer.MaxDepth + 1) + new string(']', JsonFieldSerializer.MaxDepth + 1);

        Assert.Throws<JsonFormatException>(() => JsonFieldSerializer.Deserialize<List<int>>(json));
    }
}
