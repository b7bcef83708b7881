
/*
 * Describes a board by its key, how posts combine and when its period resets; the defaults give
 * 00:00, Sunday and day 1 of the month.
 */
namespace RiziVari.Backend.Contracts.Leaderboards;

public sealed record LeaderboardDefinition(
    string Key,
    LeaderboardKind Kind,
    LeaderboardResetType ResetType,
    int ResetTimeHours = 0,
    int ResetTimeMinutes = 0,
    DayOfWeek ResetDayOfTheWeek = DayOfWeek.Sunday,
    int ResetDayOfTheMonth = 1);
