/*
 * Checks the exact text that JsonFieldSerializer.Serialize produces and the cases it refuses.
 * Covered are field order, nulls, the hook that runs before saving, string escaping, non-finite
 * numbers, unsupported types and records that contain themselves. Most tests compare whole
 * strings, because the stored format depends on order and escaping as well as on values. The small
 * classes at the end supply shapes for the null, unsupported and recursive cases.
 */
using RiziVari.Runtime.Tests.Serialization.Fixtures;

namespace RiziVari.Runtime.Tests.Serialization;

public class SerializerWriteTests
{
    [Fact]
    public void Fields_are_written_base_first_in_declaration_order_with_marked_private_and_without_skipped()
    {
        var json = JsonFieldSerializer.Serialize(new FieldRules());

        // zeta before alpha shows that fields keep their declaration order and are not sorted by
        // name. The hidden and skipped fields and the property are absent.
        Assert.Equal("""{"baseFirst":1,"basePrivate":2,"zeta":"z","alpha":5,"marked":0.5,"fixedValue":6}""", json);
    }

    [Fact]
    public void Nulls_write_as_empty_values_and_read_back_to_the_same_text()
    {
        var game = new GameRecord { gameId = null!, playerIds = null!, turns = [new TurnRecord { keyframes = null!, HoleState = default }] };

        var json = JsonFieldSerializer.Serialize(game);

        Assert.Equal(
            """{"gameId":"","gameType":0,"playerIds":[],"turns":[{"holeIndex":0,"time":0,"keyframes":[],"holeState":{"collectedTokenIds":[],"strokeCount":0}}],"lastTurnTime":{"binary":0}}""",
            json);
        // Null and empty give the same text, so the difference is lost on the first write, but a
        // second round changes nothing more.
        Assert.Equal(json, JsonFieldSerializer.Serialize(JsonFieldSerializer.Deserialize<GameRecord>(json)));
    }

    /// <summary>
    /// The parent's hook runs before its children are written, the reverse of the order after
    /// loading. "writes":1 in the text shows that a change made by the hook is saved, and that it
    /// ran once for each record.
    /// </summary>
    [Fact]
    public void Before_save_hook_runs_on_each_record_before_its_fields_are_written()
    {
        HookLog.Reset();
        var record = new StampedRecord { name = "outer", children = [new StampedRecord { name = "inner" }] };

        var json = JsonFieldSerializer.Serialize(record);

        Assert.Equal("""{"name":"outer","writes":1,"children":[{"name":"inner","writes":1,"children":[]}]}""", json);
        Assert.Equal(["before outer", "before inner"], HookLog.Entries);
    }

    [Fact]
    public void Null_nested_class_writes_as_a_newly_made_record()
    {
        // The initialiser of Holder would fill inner, so null is set explicitly; the 3 and "n" in
        // the result are the defaults of a new Inner.
        var json = JsonFieldSerializer.Serialize(new Holder { inner = null });

        Assert.Equal("""{"inner":{"value":3,"name":"n"}}""", json);
    }

    /// <summary>
    /// Quotes, backslashes and control characters are escaped, with the short form where JSON has
    /// one and lower-case hex otherwise. Accented letters, emoji, &lt;, &amp; and the apostrophe
    /// stay as they are, unlike with the default encoder of System.Text.Json.
    /// </summary>
    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("quote \" and \\ slash", "\"quote \\\" and \\\\ slash\"")]
    [InlineData("line\nbreak\ttab\r\b\f", "\"line\\nbreak\\ttab\\r\\b\\f\"")]
    [InlineData("\u0001\u001f", "\"\\u0001\\u001f\"")]
    [InlineData("é ü ß 漢字 😀", "\"é ü ß 漢字 😀\"")]
    [InlineData("</script> & '", "\"</script> & '\"")]
    public void Strings_escape_only_what_json_requires(string text, string expected)
    {
        Assert.Equal(expected, JsonFieldSerializer.Serialize(text));
    }

    [Fact]
    public void Unpaired_surrogates_are_escaped_and_read_back_unchanged()
    {
        // Built in code: attribute arguments cannot carry unpaired surrogates.
        (string Text, string Json)[] cases =
        [
            ("a" + (char)0xD83D, "\"a\\ud83d\""),
            ((char)0xDC00 + "\n\"x\"", "\"\\udc00\\n\\\"x\\\"\""),
            ((char)0xDE00 + "" + (char)0xD83D, "\"\\ude00\\ud83d\""),
        ];
        foreach (var (text, expected) in cases)
        {
            var json = JsonFieldSerializer.Serialize(text);

            Assert.Equal(expected, json);
            Assert.Equal(text, JsonFieldSerializer.Deserialize<string>(json));
        }
    }

    /// <summary>
    /// JSON has no way to write NaN or infinity. The bad value sits between two good ones, so the
    /// index in the path has to be right.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Non_finite_floats_are_refused_with_their_path(float bad)
    {
        var record = new KeyframeRecord { gravity = [0f, bad, 0f] };

        var e = Assert.Throws<JsonFormatException>(() => JsonFieldSerializer.Serialize(record));

        Assert.Equal("gravity[1]", e.Path);
        Assert.Contains("'gravity[1]'", e.Message);
    }

    [Fact]
    public void Non_finite_double_is_refused()
    {
        var e = Assert.Throws<JsonFormatException>(() => JsonFieldSerializer.Serialize(new AllKinds { f64 = double.NaN }));

        Assert.Equal("f64", e.Path);
    }

    /// <summary>
    /// The field still has its empty dictionary, so the type alone is enough to fail. The message
    /// must show the generic type in readable form, not as the runtime's Dictionary`2.
    /// </summary>
    [Fact]
    public void Unsupported_field_type_names_the_field()
    {
        var e = Assert.Throws<NotSupportedException>(() => JsonFieldSerializer.Serialize(new WithDictionary()));

        Assert.Contains("'lookup'", e.Message);
        Assert.Contains("Dictionary<String, Int32>", e.Message);
    }

    [Fact]
    public void A_record_that_contains_itself_fails_clearly_instead_of_overflowing_the_stack()
    {
        var node = new Node();
        node.next = node;

        // A stack overflow cannot be caught in .NET and would end the whole test process, so the
        // depth limit has to stop the recursion first.
        var e = Assert.Throws<JsonFormatException>(() => JsonFieldSerializer.Serialize(node));
        Assert.Contains("deeper than", e.Message);

        // A null self-reference would also recurse for ever, since null records write as new ones.
        Assert.Throws<JsonFormatException>(() => JsonFieldSerializer.Serialize(new Node()));
    }

    public class Holder
    {
        public Inner? inner = new();
    }

    public class Inner
    {
        public int value = 3;
        public string name = "n";
    }

    public class WithDictionary
    {
        public int before;
        public Dictionary<string, int> lookup = new();
    }

    /// <summary>
    /// Refers to its own type, which allows both a real cycle and endless creation of new records
    /// from null.
    /// </summary>
    public class Node
    {
        public Node? next;
    }
}
