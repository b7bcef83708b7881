/*
 * Checks the wording that GetPluralString, GetPlaceString and GetSpecialString give for numbers
 * and keys. xUnit builds a new instance for each case, so the constructor's Load call sets up this
 * string table before the test body runs. A plural entry holds the many form before the bar and
 * the one form after it, while a special entry holds alternating keys and results.
 */
using static RiziVari.Game.Core.Localisation.LocalisationManager;

namespace RiziVari.Game.Tests.Core.Localisation;

public class PluralAndSpecialTests : LocalisationTest
{
    public PluralAndSpecialTests() => Load(
        ("PLURAL_COIN", "[INSERT] coins|[INSERT] coin"),
        ("PLURAL_ONE", "[INSERT] things"),
        ("PLURAL_REF", "ID_LIVES|ID_LIFE"),
        ("ID_LIVES", "[INSERT] lives"),
        ("ID_LIFE", "[INSERT] life"),
        ("ID_GEM", "gem"),
        ("SPECIAL_PLACE", "1|[INSERT]st|2|[INSERT]nd|3|[INSERT]rd|12|[INSERT]th|13|[INSERT]th|DEFAULT|[INSERT]th|odd"),
        ("SPECIAL_NODEFAULT", "a|A"));

    /// <summary>
    /// ID_GEM has no [INSERT] marker, so the value goes straight in front, giving 4gem. An empty id
    /// leaves only the formatted number.
    /// </summary>
    [Theory]
    [InlineData(0, "PLURAL_COIN", "0 coins")]
    [InlineData(1, "PLURAL_COIN", "1 coin")]
    [InlineData(2, "PLURAL_COIN", "2 coins")]
    [InlineData(1, "PLURAL_ONE", "1 things")]
    [InlineData(1, "PLURAL_REF", "1 life")]
    [InlineData(3, "PLURAL_REF", "3 lives")]
    [InlineData(4, "ID_GEM", "4gem")]
    [InlineData(1500, "", "1,500")]
    public void Int_plurals(int value, string id, string expected) =>
        Assert.Equal(expected, GetPluralString(value, id));

    [Fact]
    public void Plural_without_value_and_float_plurals()
    {
        // Only the marker is taken out, so the space before coin stays.
        Assert.Equal(" coin", GetPluralString(1, "PLURAL_COIN", includeValue: false));
        Assert.Equal("1,234 coins", GetPluralString(1234, "PLURAL_COIN"));
        Assert.Equal("1.5 coins", GetPluralString(1.5f, "PLURAL_COIN", true, "0.0", ""));
        Assert.Equal("1 coin", GetPluralString(1f, "PLURAL_COIN", true, "0", ""));
    }

    [Fact]
    public void Plural_forms_follow_a_language_change()
    {
        // The French pairs leave out PLURAL_REF, yet its wording changes, because the ids it names
        // are looked up in the new language.
        ChangeLanguage("fr", Pairs(("ID_LIVES", "[INSERT] vies"), ("ID_LIFE", "[INSERT] vie")));
        Assert.Equal("2 vies", GetPluralString(2, "PLURAL_REF", true, "#,##0", ""));
        Assert.Equal("1 vie", GetPluralString(1, "PLURAL_REF", true, "#,##0", ""));
    }

    /// <summary>
    /// The longer ending has to win: 113 ends in both 3 and 13 and must read th.
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(12, "12th")]
    [InlineData(22, "22nd")]
    [InlineData(113, "113th")]
    [InlineData(4, "4th")]
    [InlineData(1001, "1,001st")]
    public void Places(int value, string expected) => Assert.Equal(expected, GetPlaceString(value));

    [Fact]
    public void Special_lookups()
    {
        Assert.Equal("SPECIAL_NONE", GetSpecialString("SPECIAL_NONE", "1"));
        Assert.Equal("zzz", GetSpecialString("SPECIAL_NODEFAULT", "zzz"));
        // The key matches as an ending, so bba finds a.
        Assert.Equal("A", GetSpecialString("SPECIAL_NODEFAULT", "bba"));
        Assert.Equal("[INSERT]th", GetSpecialString("SPECIAL_PLACE", "odd"));
    }
}
