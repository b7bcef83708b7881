/*
 * Feeds bad JSON to JsonFieldSerializer and checks that it fails as JsonFormatException with a
 * useful path and message. The rows of BadTexts drive two tests: one checks the error that
 * Deserialize gives, the other that Populate leaves its target unchanged on the same text. Further
 * tests cover unpaired surrogates, the position named in the message, the depth limit and the
 * stricter DeserializeRecord. The last test mutates a real record 3000 times to look for
 * exceptions of another type.
 */
using RiziVari.Runtime.Tests.Serialization.Fixtures;

namespace RiziVari.Runtime.Tests.Serialization;

public class SerializerMalformedInputTests
{
    /// <summary>
    /// A valid game placed before a broken one, so that an error has to turn up after earlier
    /// elements were read without trouble.
    /// </summary>
    private const string Good = """{"gameId":"g0","turns":[{"time":1}]}""";

    /// <summary>
    /// An empty path means that the text is not valid JSON or that the root has the wrong kind;
    /// otherwise the path leads to the failing value, with list indexes from zero. Numeric rows sit
    /// just past a limit: 2147483648 is int.MaxValue + 1, 9223372036854775808 is long.MaxValue + 1,
    /// and 1e39 exceeds the float maximum of about 3.4e38. An integer must also be written plainly:
    /// 1e2 equals 100 but is refused. The word may name what was expected or what was found, as "an
    /// array" does for strokeCount.
    /// </summary>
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
        { """{"games":[{"gameType":"Matches"}]}""", "games[0].gameType", "members: Local, Match, Tournament" },
        { """{"games":[{"gameType":"match"}]}""", "games[0].gameType", "a member of GameKind" },
        { """{"games":[{"gameType":"5"}]}""", "games[0].gameType", "a member of GameKind" },
        { """{"games":[{"gameType":true}]}""", "games[0].gameType", "a number or a member name" },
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
        // Contains would look for two bare quotes if the path were empty, so rows that fail at the
        // root skip this check.
        if (path.Length > 0)
            Assert.Contains("'" + path + "'", e.Message);
    }

    /// <summary>
    /// Some rows fail late, such as the one with two good games before the bad third. The test
    /// passes only if nothing is stored in the target until the whole text has been read.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadTexts))]
    public void Populate_with_bad_text_leaves_the_target_exactly_as_it_was(string json, string path, string word)
    {
        // The shared rows carry three values and this test needs just the text; the discard marks
        // the other two as used.
        _ = (path, word);
        var target = JsonFieldSerializer.Deserialize<GamesFile>($$"""{"games":[{{Good}}],"version":3}""");
        var before = JsonFieldSerializer.Serialize(target);
        var firstGame = target.games[0];

        Assert.Throws<JsonFormatException>(() => JsonFieldSerializer.Populate(target, json));

        Assert.Equal(before, JsonFieldSerializer.Serialize(target));
        // Equal text alone would also pass if the game had been replaced by an identical copy, so
        // the reference is compared too.
        Assert.Same(firstGame, target.games[0]);
    }

    // The test runner cannot carry an unpaired surrogate in its case data; "@" stands for it.
    [Theory]
    [InlineData("{\"games\":[{\"gameId\":\"a@b\"}]}", 0xD800, "line 1, character 23: an unpaired surrogate (U+D800)")]
    [InlineData("{\"games\":[],\n \"@\":1}", 0xDC00, "line 2, character 3: an unpaired surrogate (U+DC00)")]
    [InlineData("{\"games\":[{\"gameId\":\"@@\"}]}", 0xDE00, "character 22: an unpaired surrogate (U+DE00)")] // two low halves make no pair
    public void An_unpaired_surrogate_in_the_text_is_malformed_not_replaced(string json, int surrogate, string words)
    {
        // Line and character count from one: in the first row the quote that opens the value is
        // character 21, "a" is 22 and the surrogate is 23. With two low halves the first is the
        // one reported.
        var text = json.Replace('@', (char)surrogate);

        var e = Assert.Throws<JsonFormatException>(() => JsonFieldSerializer.Deserialize<GamesFile>(text));

        Assert.Equal("", e.Path);
        Assert.Contains(words, e.Message);
    }

    [Fact]
    public void A_paired_surrogate_and_an_escaped_unpaired_one_still_read()
    {
        var file = JsonFieldSerializer.Deserialize<GamesFile>("{\"games\":[{\"gameId\":\"😀\\ud800\"}],\"\\udfff\":1}");

        Assert.Equal("😀\ud800", file.games[0].gameId);
    }

    [Fact]
    public void Malformed_text_names_line_and_byte_counting_from_one()
    {
        var e = Assert.Throws<JsonFormatException>(() => JsonFieldSerializer.Deserialize<GamesFile>("{\n  \"version\": 7,\n  oops\n}"));

        Assert.StartsWith("Malformed JSON at line 3, byte 3: ", e.Message);
        // JsonException puts its own zero-based LineNumber in its message; letting that through
        // would give the reader two positions that disagree.
        Assert.DoesNotContain("LineNumber", e.Message);
    }

    [Fact]
    public void Nesting_beyond_the_limit_is_refused_as_malformed()
    {
        // One level more than allowed, with matching closers, so the text is not simply cut short.
        var json = new string('[', JsonFieldSerializer.MaxDepth + 1) + new string(']', JsonFieldSerializer.MaxDepth + 1);

        Assert.Throws<JsonFormatException>(() => JsonFieldSerializer.Deserialize<List<int>>(json));
    }

    /// <summary>
    /// These texts are all valid JSON, yet none holds a field of GamesFile at its root. The third
    /// row has near misses of the real names, and the fourth has the right fields one level too
    /// deep. Where there are wrong keys, the message lists them.
    /// </summary>
    public static TheoryData<string, string> NotTheRecord => new()
    {
        // text, a word the message must hold
        { "null", "found null" },
        { "{}", "found an empty object" },
        { """{"game":[],"versions":7}""", "only 'game', 'versions'" },
        { """{"data":{"games":[],"version":7},"jsum":-1}""", "only 'data', 'jsum'" },
        { "[]", "found an array" },
        { "7", "found the number 7" },
    };

    [Theory]
    [MemberData(nameof(NotTheRecord))]
    public void A_stored_record_must_be_an_object_holding_its_own_fields(string json, string word)
    {
        var e = Assert.Throws<JsonFormatException>(() => JsonFieldSerializer.DeserializeRecord<GamesFile>(json));

        Assert.Equal("", e.Path);
        Assert.Contains(word, e.Message);
    }

    /// <summary>
    /// One known field is enough. In the first row games is missing and stays an empty list; in the
    /// second version keeps its default of 7 and the unknown note is ignored.
    /// </summary>
    [Theory]
    [InlineData("""{"version":3}""", 3, 0)]
    [InlineData("""{"games":[{"gameId":"a"}],"note":"x"}""", 7, 1)]
    public void A_stored_record_with_any_of_its_fields_is_read(string json, int version, int games)
    {
        var file = JsonFieldSerializer.DeserializeRecord<GamesFile>(json);

        Assert.Equal(version, file.version);
        Assert.Equal(games, file.games.Count);
    }

    [Fact]
    public void Damaged_texts_only_ever_fail_with_the_serialisers_own_error()
    {
        // Mutations of a real record: cut short, a character swapped, an unpaired surrogate put in (raw or escaped).
        var good = JsonFieldSerializer.Serialize(new GamesFile
        {
            games =
            [
                new GameRecord
                {
                    gameId = "g1",
                    gameType = GameKind.Match,
                    playerIds = ["p1", "p2é"],
                    turns = [new TurnRecord { holeIndex = 2, time = 340, keyframes = [new KeyframeRecord { KeyFrameType = 3, gravity = [0, -50, 0] }] }],
                },
            ],
        });
        // Structural characters, number parts, both surrogate halves and NUL: single characters
        // likely to upset a parser wherever they land.
        char[] swaps = ['"', '{', '}', '[', ']', ',', ':', '-', '1', 'e', '.', 'n', '\\', '\uD83D', '\uDE00', '\0'];
        // The fixed seed repeats the same mutations on each run, so a failure can be reproduced.
        var random = new Random(1402);
        var failures = 0;
        for (var n = 0; n < 3000; n++)
        {
            // A fresh copy each round, so that damage does not pile up from one round to the next.
            var text = good.ToCharArray().ToList();
            switch (n % 3)
            {
                case 0:
                    var at = random.Next(text.Count);
                    // Removes one to three characters. The Min keeps the range inside the text: at
                    // the last index, Count - at is 1, so one character goes.
                    text.RemoveRange(at, Math.Min(1 + random.Next(3), text.Count - at));
                    break;
                case 1: text[random.Next(text.Count)] = swaps[random.Next(swaps.Length)]; break;
                default:
                    // Raw, or escaped as a writer that knows no better would.
                    text.InsertRange(random.Next(text.Count), random.Next(3) switch { 0 => "\uD800", 1 => "\\udfff", _ => "\\ud83d\\u0041" });
                    break;
            }
            try
            {
                // An exception of any other type is not caught below and fails the test.
                JsonFieldSerializer.Deserialize<GamesFile>(new string(text.ToArray()));
            }
            catch (JsonFormatException)
            {
                // A mutation may leave valid text, for instance when it alters a letter inside a
                // string, so success is allowed and simply not counted.
                failures++;
            }
        }
        // Texts that still parse run the load hooks, which write to the shared log; it is emptied
        // so that those entries do not linger.
        HookLog.Reset();

        // Most mutations break the text; none may break it with another exception.
        Assert.InRange(failures, 1500, 3000);
    }
}
