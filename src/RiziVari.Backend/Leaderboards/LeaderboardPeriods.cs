/*
 * Computes the leaderboard period around a given time from the board's reset settings. StartFor
 * builds this day's, week's or month's reset moment and steps back one period if it is still
 * ahead; EndFor adds one period to that start.
 */
using RiziVari.Backend.Contracts.Leaderboards;

namespace RiziVari.Backend.Leaderboards;

/// <summary>Each board's UTC calendar: the period that contains a time, the same way the game computes it.</summary>
public static class LeaderboardPeriods
{
    public static readonly DateTime DateAnchor = new(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static DateTime StartFor(LeaderboardDefinition board, DateTime time)
    {
        // Relabels the value as UTC without converting it, so callers must pass UTC time.
        var t = DateTime.SpecifyKind(time, DateTimeKind.Utc);
        var at = new TimeSpan(Math.Clamp(board.ResetTimeHours, 0, 23), Math.Clamp(board.ResetTimeMinutes, 0, 59), 0);
        switch (board.ResetType)
        {
            case LeaderboardResetType.Daily:
            {
                // With a 06:00 reset, 05:59 belongs to yesterday's period and 06:00 exactly opens
                // today's.
                var candidate = t.Date + at;
                return candidate > t ? candidate.AddDays(-1) : candidate;
            }
            case LeaderboardResetType.Weekly:
            {
                // Reset day 5 seen on a Wednesday (3) lands two days ahead, so seven days are
                // taken off.
                var candidate = t.Date.AddDays((int)board.ResetDayOfTheWeek - (int)t.DayOfWeek) + at;
                return candidate > t ? candidate.AddDays(-7) : candidate;
            }
            case LeaderboardResetType.Monthly:
            {
                var day = Math.Min(Math.Clamp(board.ResetDayOfTheMonth, 1, 31), DateTime.DaysInMonth(t.Year, t.Month));
                var candidate = new DateTime(t.Year, t.Month, day, 0, 0, 0, DateTimeKind.Utc) + at;
                return candidate > t ? candidate.AddMonths(-1) : candidate;
            }
            // Boards without a recurring reset share one fixed start, and EndFor gives them the
            // maximum date.
            default:
                return DateAnchor;
        }
    }

    public static DateTime EndFor(LeaderboardDefinition board, DateTime time)
    {
        var start = StartFor(board, time);
        return board.ResetType switch
        {
            LeaderboardResetType.Daily => start.AddDays(1),
            LeaderboardResetType.Weekly => start.AddDays(7),
            LeaderboardResetType.Monthly => start.AddMonths(1),
            _ => DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc),
        };
    }
}
