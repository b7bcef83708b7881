/*
 * Checks where a leaderboard period begins and ends for a given UTC instant. Each theory builds a
 * board definition, turns literal text into instants with T and compares StartFor with the
 * expected date; the weekly, monthly and uncalendared cases check EndFor as well. The instant is
 * passed in as an argument, so no clock, storage or player is involved.
 */
using RiziVari.Backend.Contracts.Leaderboards;
using RiziVari.Backend.Leaderboards;

namespace RiziVari.Backend.Tests.Leaderboards;

public class LeaderboardPeriodTests
{
    /// <summary>
    /// Text without an offset parses to an unspecified kind, so the kind is stamped as UTC without
    /// shifting the time. The invariant culture keeps the literals independent of the machine's
    /// settings.
    /// </summary>
    private static DateTime T(string s) => DateTime.SpecifyKind(DateTime.Parse(s, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);

    [Theory]
    [InlineData("2024-03-05 00:00:00", "2024-03-05 00:00:00")]
    [InlineData("2024-03-05 23:59:59", "2024-03-05 00:00:00")]
    [InlineData("2024-03-04 23:59:59", "2024-03-04 00:00:00")]
    public void DailyAtMidnight(string now, string start) =>
        Assert.Equal(T(start), LeaderboardPeriods.StartFor(new("D", LeaderboardKind.Best, LeaderboardResetType.Daily), T(now)));

    /// <summary>
    /// The reset instant belongs to the new period: 14:30:00 opens it, while one second earlier
    /// still counts from 14:30 the day before.
    /// </summary>
    [Theory]
    [InlineData("2024-03-05 14:30:00", "2024-03-05 14:30:00")]
    [InlineData("2024-03-05 14:29:59", "2024-03-04 14:30:00")]
    public void DailyAtAResetTime(string now, string start) =>
        Assert.Equal(T(start), LeaderboardPeriods.StartFor(new("D", LeaderboardKind.Best, LeaderboardResetType.Daily, 14, 30), T(now)));

    /// <summary>
    /// 3 March 2024 is a Sunday, which DayOfWeek numbers 0, below Monday's 1. The start must still
    /// go back six days to 26 February and not forward to 4 March.
    /// </summary>
    [Theory]
    [InlineData(DayOfWeek.Monday, 3, "2024-03-03 10:00:00", "2024-02-26 03:00:00", "2024-03-04 03:00:00")]
    [InlineData(DayOfWeek.Monday, 3, "2024-03-02 12:00:00", "2024-02-26 03:00:00", "2024-03-04 03:00:00")]
    [InlineData(DayOfWeek.Monday, 3, "2024-03-04 03:00:00", "2024-03-04 03:00:00", "2024-03-11 03:00:00")]
    [InlineData(DayOfWeek.Saturday, 0, "2024-01-31 12:00:00", "2024-01-27 00:00:00", "2024-02-03 00:00:00")]
    [InlineData(DayOfWeek.Sunday, 0, "2024-03-03 00:00:00", "2024-03-03 00:00:00", "2024-03-10 00:00:00")]
    [InlineData(DayOfWeek.Sunday, 0, "2024-03-02 23:59:59", "2024-02-25 00:00:00", "2024-03-03 00:00:00")]
    public void WeeklyAcrossASunday(DayOfWeek day, int hour, string now, string start, string end)
    {
        var board = new LeaderboardDefinition("W", LeaderboardKind.Best, LeaderboardResetType.Weekly, hour, 0, day);
        Assert.Equal(T(start), LeaderboardPeriods.StartFor(board, T(now)));
        Assert.Equal(T(end), LeaderboardPeriods.EndFor(board, T(now)));
    }

    /// <summary>
    /// The expected end is one calendar month after the start, with the day cut to a shorter month:
    /// 31 January leads to 29 February, and 29 February to 29 March.
    /// </summary>
    [Theory]
    [InlineData("2024-01-31 12:00:00", "2024-01-31 00:00:00", "2024-02-29 00:00:00")]
    [InlineData("2024-02-10 00:00:00", "2024-01-29 00:00:00", "2024-02-29 00:00:00")]
    [InlineData("2024-02-29 00:00:00", "2024-02-29 00:00:00", "2024-03-29 00:00:00")]
    [InlineData("2024-03-15 00:00:00", "2024-02-29 00:00:00", "2024-03-29 00:00:00")]
    [InlineData("2023-02-28 08:00:00", "2023-02-28 00:00:00", "2023-03-28 00:00:00")]
    public void MonthlyOnThe31st(string now, string start, string end)
    {
        var board = new LeaderboardDefinition("M", LeaderboardKind.Best, LeaderboardResetType.Monthly, ResetDayOfTheMonth: 31);
        Assert.Equal(T(start), LeaderboardPeriods.StartFor(board, T(now)));
        Assert.Equal(T(end), LeaderboardPeriods.EndFor(board, T(now)));
    }

    [Theory]
    [InlineData(LeaderboardResetType.None)]
    [InlineData(LeaderboardResetType.AdHoc)]
    public void BoardsWithoutACalendarHaveOneEndlessPeriod(LeaderboardResetType type)
    {
        var board = new LeaderboardDefinition("N", LeaderboardKind.Best, type);
        Assert.Equal(LeaderboardPeriods.DateAnchor, LeaderboardPeriods.StartFor(board, T("2031-07-04 00:00:00")));
        Assert.Equal(DateTime.MaxValue, LeaderboardPeriods.EndFor(board, T("2031-07-04 00:00:00")));
    }
}
