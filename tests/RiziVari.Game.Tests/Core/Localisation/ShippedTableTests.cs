/*
 * Runs the localisation code on the tables loaded by the names global and en, not on strings made
 * up for a test. The constructor loads global first and then switches the language to en, and
 * xUnit repeats this for each case. The tests look for required ids, read sample timers and
 * places, and check that no id occurs twice within a table.
 */
using RiziVari.Game.Core.Localisation;
using static RiziVari.Game.Core.Localisation.LocalisationManager;

namespace RiziVari.Game.Tests.Core.Localisation;

public class ShippedTableTests : LocalisationTest
{
    public ShippedTableTests()
    {
        LoadStrings(LocalisationTable.Load("global"));
        ChangeLanguage(LocalisationTable.Load("en"));
    }

    [Fact]
    public void English_table_reads_the_framework_ids()
    {
        Assert.Equal("en", GetCurrentLanguageCode());
        // The id doubles as the assert message, so a failure names the missing entry.
        foreach (var id in new[] { "ID_OK", "ID_PLEASE_WAIT", "ID_POPUP_HEADING_SUCCESS", "ID_POPUP_HEADING_ERROR", "ID_POPUP_HEADING_EXIT_GAME",
                     "ID_POPUP_MESSAGE_EXIT_GAME", "ID_EXIT_GAME", "ID_UNMATCHED_PLAYER_NAME", "ID_ICON_TIMER_SIMPLE" })
            Assert.True(HasString(id), id);
    }

    [Fact]
    public void English_timers_and_places_read_naturally()
    {
        // Counting down rounds the last unit here upwards: 5 h 30 min reads 6h, 90 seconds read 2
        // minutes and 0.4 seconds read 1 second.
        Assert.Equal("◷ 1d 6h", GetTimerString(new TimeSpan(1, 5, 30, 0)));
        Assert.Equal("◷ 2 minutes", GetTimerString(TimeSpan.FromSeconds(90), CountingDirection.Down, 1, 1));
        Assert.Equal("◷ 1 second", GetTimerString(TimeSpan.FromSeconds(0.4), CountingDirection.Down, 1, 1));
        Assert.Equal(["1st", "2nd", "3rd", "4th", "11th", "12th", "13th", "21st", "101st", "111th"],
            new[] { 1, 2, 3, 4, 11, 12, 13, 21, 101, 111 }.Select(GetPlaceString));
    }

    [Theory]
    [InlineData("global")]
    [InlineData("en")]
    public void Each_shipped_table_names_each_id_once(string table)
    {
        // Tables are merged by hand; a second entry would silently win over the first.
        var repeated = LocalisationTable.Load(table)!.ReadPairs().GroupBy(p => p.key).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Empty(repeated);
    }
}
