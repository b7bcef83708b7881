/*
 * Covers the static string lookup: plain ids, nested tags, computed tokens, inserted values, the
 * layering of tables and cached number texts. Tests load entries straight into the manager and
 * compare the finished text. A lookup expands id and function tags to a limited depth, and caller
 * values are inserted without being expanded again.
 */
using RiziVari.Game.Core.Localisation;
using static RiziVari.Game.Core.Localisation.LocalisationManager;

namespace RiziVari.Game.Tests.Core.Localisation;

public class LookupTests : LocalisationTest
{
    [Fact]
    public void Empty_and_absent_ids()
    {
        Load(("ID_A", "Apple"));
        Assert.Equal("", GetLocalisedString(""));
        Assert.Equal("", GetLocalisedString((string?)null));
        // A missing id comes back as itself, so a gap in a table is visible on screen; only an
        // empty or null id gives an empty text.
        Assert.Equal("ID_MISSING", GetLocalisedString("ID_MISSING"));
        Assert.Equal("Apple", GetLocalisedString("ID_A"));
    }

    [Fact]
    public void Tags_expand_three_levels_deep_and_the_fourth_stays_literal()
    {
        // ID_1 grows from a[ID_2] to ab[ID_3], abc[ID_4] and abcd[ID_5], and there the three
        // levels are used up. Starting from ID_2, the same three steps reach the end of the chain.
        Load(("ID_1", "a[ID_2]"), ("ID_2", "b[ID_3]"), ("ID_3", "c[ID_4]"), ("ID_4", "d[ID_5]"), ("ID_5", "e"));
        Assert.Equal("abcd[ID_5]", GetLocalisedString("ID_1"));
        Assert.Equal("bcde", GetLocalisedString("ID_2"));
    }

    [Fact]
    public void Same_tag_twice_expands_both_and_unknown_tags_lose_their_brackets()
    {
        Load(("ID_NAME", "Rizi"), ("ID_TWICE", "[ID_NAME] and [ID_NAME]"), ("ID_HOLE", "x[ID_NOPE]y [plain]"));
        Assert.Equal("Rizi and Rizi", GetLocalisedString("ID_TWICE"));
        // An unknown tag with the ID_ prefix is replaced by its bare id, while [plain] is not
        // taken for a tag and keeps its brackets.
        Assert.Equal("xID_NOPEy [plain]", GetLocalisedString("ID_HOLE"));
    }

    [Fact]
    public void Self_reference_is_bounded_by_the_depth()
    {
        Load(("ID_LOOP", "<[ID_LOOP]>"));
        // One pair of angle brackets comes from the entry itself and three from the expansions.
        // Without the limit this lookup would never end.
        Assert.Equal("<<<<[ID_LOOP]>>>>", GetLocalisedString("ID_LOOP"));
    }

    [Fact]
    public void Computed_tokens_fill_tags_and_unregistered_ones_stay_literal()
    {
        var price = 50;
        RegisterLocalisationFunction("FUNCTION_PRICE", () => price.ToString());
        Load(("ID_BUY", "Buy for [FUNCTION_PRICE] ([FUNCTION_GONE])"));
        Assert.Equal("Buy for 50 ([FUNCTION_GONE])", GetLocalisedString("ID_BUY"));
        // Changing the variable is enough to change the next result, so the function is called on
        // each lookup and its text is not cached.
        price = 75;
        Assert.Equal("Buy for 75 ([FUNCTION_GONE])", GetLocalisedString("ID_BUY"));
        Assert.Equal("75", GetLocalisedString("FUNCTION_PRICE"));

        DeregisterLocalisationFunction("FUNCTION_PRICE");
        // Removing a token a second time must do no harm, so callers need not track whether they
        // are still registered.
        DeregisterLocalisationFunction("FUNCTION_PRICE");
        Assert.Equal("Buy for [FUNCTION_PRICE] ([FUNCTION_GONE])", GetLocalisedString("ID_BUY"));
    }

    [Fact]
    public void Computed_token_text_may_hold_id_tags()
    {
        Load(("ID_COINS", "coins"));
        RegisterLocalisationFunction("FUNCTION_PRIZE", () => "10 [ID_COINS]");
        Assert.Equal("10 coins", GetLocalisedString("FUNCTION_PRIZE"));
    }

    /// <summary>
    /// Values fill the tags from left to right. Surplus values are dropped, and when there are too
    /// few the last one repeats: with A and B, a third tag gets B. With no values the tags are
    /// simply removed.
    /// </summary>
    [Theory]
    [InlineData("Hi [INSERT], [INSERT]!", new[] { "Bo" }, "Hi Bo, Bo!")]
    [InlineData("[INSERT] vs [INSERT]", new[] { "A", "B", "C" }, "A vs B")]
    [InlineData("[INSERT] vs [INSERT] at [INSERT]", new[] { "A", "B" }, "A vs B at B")]
    [InlineData("Hi [INSERT]!", new string[0], "Hi !")]
    [InlineData("[INSERT]text[INSERT]", new[] { "1", "2" }, "1text2")]
    [InlineData("no tag", new[] { "1", "2" }, "no tag")]
    public void Insert_values(string text, string[] values, string expected) =>
        Assert.Equal(expected, InsertValueString(text, values));

    [Fact]
    public void Insert_with_explicit_tags_keeps_a_single_value()
    {
        Assert.Equal("Hi Bo and Bo", InsertValueString("Hi {0} and {1}", ["{0}", "{1}"], ["Bo"]));
        // The first {x} takes A and {y} takes B. The second {x} is left over and gets the last
        // value, B, rather than A again.
        Assert.Equal("A-B-B", InsertValueString("{x}-{y}-{x}", ["{x}", "{y}"], ["A", "B"]));
        Assert.Equal("Hi  and ", InsertValueString("Hi {0} and {1}", ["{0}", "{1}"], []));
        Assert.Equal("Bo's Bo", InsertValueStringCustomTag("<N>'s <N>", "<N>", ["Bo"]));
        Assert.Equal("A B", InsertValueStringCustomTag("<N> <N>", "<N>", ["A", "B"]));
    }

    [Fact]
    public void Inserted_values_are_not_expanded_as_tags()
    {
        Load(("ID_HELLO", "Hello [INSERT]"), ("ID_SECRET", "secret"));
        // Values may be text from players or a backend, so a tag inside one must stay literal.
        // This requires tags to be expanded before the values are inserted.
        Assert.Equal("Hello [ID_SECRET]", GetLocalisedString("ID_HELLO", ["[ID_SECRET]"]));
    }

    [Fact]
    public void Later_tables_win_and_missing_keys_keep_earlier_values()
    {
        // ID_BOTH is overwritten by each later table, but ID_ONLY_GLOBAL survives both changes:
        // loading a language adds to the strings and does not clear them.
        LoadStrings("global", Pairs(("ID_ONLY_GLOBAL", "global"), ("ID_BOTH", "global both")));
        ChangeLanguage("en", Pairs(("ID_BOTH", "english both")));
        ChangeLanguage("fr", Pairs(("ID_BOTH", "les deux")));
        Assert.Equal("global", GetLocalisedString("ID_ONLY_GLOBAL"));
        Assert.Equal("les deux", GetLocalisedString("ID_BOTH"));
        Assert.Equal("fr", GetCurrentLanguageCode());
    }

    [Fact]
    public void Debug_strings_prefix_plain_entries_with_the_language()
    {
        // The flag is set before the load and gives the prefix "en_", taken from the name passed
        // to LoadStrings.
        debugStrings = true;
        LoadStrings("en", Pairs(("ID_A", "Apple")));
        Assert.Equal("en_Apple", GetLocalisedString("ID_A"));
    }

    [Fact]
    public void Change_string_and_has_string()
    {
        ChangeString("ID_NEW", "new");
        Assert.Equal("new", GetLocalisedString("ID_NEW"));
        Assert.True(HasString("ID_NEW"));
        // The whole text has to be a key. A sentence that merely contains a known tag does not
        // count, so such text can be told apart from an id.
        Assert.False(HasString("Some backend text [ID_NEW]"));
        Assert.False(HasString(""));
    }

    [Fact]
    public void Keys_table_shows_ids()
    {
        // The table's value "Apple" is ignored and the key is stored as its own text.
        LoadStringKeysAsStrings(new LocalisationTable("any", """{"list":[{"key":"ID_A","value":"Apple"}]}"""));
        Assert.Equal("ID_A", GetLocalisedString("ID_A"));
    }

    [Fact]
    public void Code_language_loads_its_text_fields()
    {
        string? raised = null;
        onLanguageChanged += code => raised = code;
        ChangeLanguage(new LanguageEnglishUS());
        Assert.Equal("ENG_", raised);
        // Entries of a language defined in code are found under the names of its fields, here
        // languageName.
        Assert.Equal("EnglishUS", GetLocalisedString("languageName"));
    }

    [Fact]
    public void Malformed_table_is_reported_and_loads_nothing()
    {
        ChangeLanguage(new LocalisationTable("broken", "{\"list\":[{\"key\":"));
        Assert.True(LoggedError("broken"));
        // The code still changes to "broken" although the JSON cannot be read, so the current code
        // alone does not prove that a table was loaded.
        Assert.Equal("broken", GetCurrentLanguageCode());
    }

    /// <summary>
    /// For 5 and 199 the format is ignored and the plain digits come back; 200 and -5 do go through
    /// the format. Callers that need padding or decimals for small numbers therefore cannot rely on
    /// this method.
    /// </summary>
    [Theory]
    [InlineData(5, "#,##0", "5")]
    [InlineData(5, "00", "5")]
    [InlineData(199, "0.0", "199")]
    [InlineData(200, "0.0", "200.0")]
    [InlineData(-5, "00", "-05")]
    [InlineData(12345, "#,##0", "12,345")]
    public void Number_texts(int value, string format, string expected) =>
        Assert.Equal(expected, value.ToStringLookup(format));

    [Fact]
    public void Cached_number_texts_do_not_allocate()
    {
        // Same compares references: both calls must return one stored string, even though the
        // second passes a format.
        Assert.Same(7.ToStringLookup(), 7.ToStringLookup("00"));
    }

    [Fact]
    public void Edit_time_lookup_refuses_while_running()
    {
        Load(("ID_A", "Apple"));
        Assert.Equal("", FindFirstKeyForText("Apple"));
        Assert.True(LoggedError("Only do this at edit time!"));
    }
}
