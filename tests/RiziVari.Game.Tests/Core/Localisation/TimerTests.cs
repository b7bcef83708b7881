/*
 * Pins down the text GetTimerString makes from a duration and the icon GetTimerIcon supplies for
 * it. The constructor loads short unit ids, used when several units may appear, and longer timer
 * ids with one and many forms, used when a single unit is asked for. The cases concentrate on
 * rounding, on carrying into a larger unit and on which zero units are shown.
 */
using RiziVari.Game.Core.Localisation;
using static RiziVari.Game.Core.Localisation.LocalisationManager;

namespace RiziVari.Game.Tests.Core.Localisation;

public class TimerTests : LocalisationTest
{
    public TimerTests() => Load(
        ("ID_ICON_TIMER_SIMPLE", "@"),
        ("PLURAL_WEEK_SHORT", "[INSERT]w"), ("PLURAL_DAY_SHORT", "[INSERT]d"), ("PLURAL_HOUR_SHORT", "[INSERT]h"),
        ("PLURAL_MINUTE_SHORT", "[INSERT]m"), ("PLURAL_SECOND_SHORT", "[INSERT]s"),
        ("PLURAL_DAY_TIMER", "[INSERT] days|[INSERT] day"), ("PLURAL_HOUR_TIMER", "[INSERT] hours|[INSERT] hour"),
        ("PLURAL_MINUTE_TIMER", "[INSERT] minutes|[INSERT] minute"), ("PLURAL_SECOND_TIMER", "[INSERT] seconds|[INSERT] second"),
        ("SPECIAL_ICON_SPIN", "0|a|1|b|2|c"));

    /// <summary>
    /// Rounding carries upwards: 23:59:30 becomes 24 hours and so 1d, and 6 days 23:30 becomes 7
    /// days and so 1w. A zero left at the end is dropped, so 1 min 59.5 s reads 2m.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 30, 0, "@1d 6h")]
    [InlineData(0, 0, 0, 30.5, "@30s")]
    [InlineData(0, 0, 0, 0, "@0s")]
    [InlineData(0, 0, 1, 59.5, "@2m")]
    [InlineData(0, 23, 59, 30, "@1d")]
    [InlineData(6, 23, 30, 0, "@1w")]
    [InlineData(1, 0, 30, 0, "@1d 1h")]
    [InlineData(2, 0, 0, 0, "@2d")]
    [InlineData(10, 3, 0, 0, "@1w 3d 3h")]
    public void Counting_down(int days, int hours, int minutes, double seconds, string expected)
    {
        var span = new TimeSpan(days, hours, minutes, 0) + TimeSpan.FromSeconds(seconds);
        // Two spaces in the expected text mean three units, so only the week row asks for three
        // segments.
        var segments = expected.Count(c => c == ' ') == 2 ? 3 : 2;
        Assert.Equal(expected, GetTimerString(span, CountingDirection.Down, 1, segments));
    }

    [Theory]
    [InlineData(3600 * 25 + 1800, "@1d 1h")]
    [InlineData(119.9, "@1m 59s")]
    [InlineData(59.9, "@59s")]
    public void Counting_up_rounds_down(double seconds, string expected) =>
        Assert.Equal(expected, GetTimerString(TimeSpan.FromSeconds(seconds), CountingDirection.Up));

    [Fact]
    public void A_zero_middle_unit_is_shown_and_trailing_zeros_are_dropped()
    {
        // The hours are zero but minutes follow, so 0h is kept. With two segments the zero hours
        // come last and are dropped.
        var span = new TimeSpan(1, 0, 5, 30);
        Assert.Equal("@1d 0h 6m", GetTimerString(span, CountingDirection.Down, 1, 3));
        Assert.Equal("@1d", GetTimerString(span, CountingDirection.Up, 1, 2));
    }

    [Fact]
    public void One_segment_uses_the_timer_ids_and_rounds_up()
    {
        // 23.5 hours round up to 24, so the text moves to the day unit; 59.5 seconds become a
        // minute likewise.
        Assert.Equal("@1 day", GetTimerString(TimeSpan.FromHours(23.5), CountingDirection.Down, 1, 1));
        Assert.Equal("@31 seconds", GetTimerString(TimeSpan.FromSeconds(30.5), CountingDirection.Down, 1, 1));
        Assert.Equal("@1 minute", GetTimerString(TimeSpan.FromSeconds(59.5), CountingDirection.Down, 1, 1));
    }

    [Fact]
    public void Minimum_segments_show_leading_zero_units()
    {
        Assert.Equal("@0m 30s", GetTimerString(TimeSpan.FromSeconds(30), CountingDirection.Down, 2, 2));
        Assert.Equal("0m 5s", GetTimerString(TimeSpan.FromSeconds(5), CountingDirection.Up, 2, 2, ""));
    }

    [Fact]
    public void A_duration_past_zero_reads_zero()
    {
        Assert.Equal("@0s", GetTimerString(TimeSpan.FromSeconds(-75)));
    }

    [Fact]
    public void Special_icon_cycles_from_the_highest_key_once_per_second()
    {
        // Second 0 shows key 2, second 1 key 1, second 2 key 0, and second 3 wraps to key 2.
        var frames = Enumerable.Range(0, 4).Select(s => GetTimerIcon(TimeSpan.FromSeconds(s + 0.7), "SPECIAL_ICON_SPIN")).ToArray();
        Assert.Equal(["c", "b", "a", "c"], frames);
        // Minus 2 lands where second 1 does, one cycle of three later.
        Assert.Equal("b", GetTimerIcon(TimeSpan.FromSeconds(-2), "SPECIAL_ICON_SPIN"));
        Assert.Equal("", GetTimerIcon(TimeSpan.Zero, ""));
        Assert.Equal("@", GetTimerIcon(TimeSpan.Zero));
    }
}
