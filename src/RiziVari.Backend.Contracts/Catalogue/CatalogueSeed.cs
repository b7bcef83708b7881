/*
 * Holds the starting match types, metadata, leaderboards and currencies as read-only lists. Rows
 * take their keys from the shared key classes, so code that looks them up by those constants finds
 * the same rows. Match types and leaderboards come in pairs, one regular and one for development.
 */
using RiziVari.Backend.Contracts.Economy;
using RiziVari.Backend.Contracts.Leaderboards;
using RiziVari.Backend.Contracts.Matches;

namespace RiziVari.Backend.Contracts.Catalogue;

/// <summary>The catalogue rows written when the schema is created.</summary>
public static class CatalogueSeed
{
    /// <summary>
    /// The numbers are the turn and the waiting time-out in seconds: 345600 is four days and 172800
    /// two days, while the development row beside it uses 600 and 300, ten and five minutes.
    /// </summary>
    public static readonly IReadOnlyList<MatchTypeDefinition> MatchTypes =
    [
        new(MatchTypeKeys.UnrankedVsMatch, "Unranked versus match", 345600, 172800),
        new(MatchTypeKeys.UnrankedVsMatchDevelopment, "Unranked versus match (development)", 600, 300),
        new(MatchTypeKeys.MatchOfTheDay, "Match of the day", 172800, 86400),
        new(MatchTypeKeys.MatchOfTheDayDevelopment, "Match of the day (development)", 240, 3600),
    ];

    public static readonly IReadOnlyList<MetadataDefinition> Metadata =
    [
        new(MetadataKeys.GameConfiguration, "Game configuration",
            new Dictionary<string, string> { [MetadataKeys.MinimumVersion] = "1.4" }),
    ];

    /// <summary>
    /// Weekly boards name a weekday and monthly boards a day of the month; daily boards need
    /// neither. Season boards use the Sum kind, the others Best.
    /// </summary>
    public static readonly IReadOnlyList<LeaderboardDefinition> Leaderboards =
    [
        new(LeaderboardKeys.Matchmaking, LeaderboardKind.Best, LeaderboardResetType.Daily),
        new(LeaderboardKeys.MatchmakingDevelopment, LeaderboardKind.Best, LeaderboardResetType.Daily),
        new(LeaderboardKeys.DailyCup, LeaderboardKind.Best, LeaderboardResetType.Daily),
        new(LeaderboardKeys.DailyCupDevelopment, LeaderboardKind.Best, LeaderboardResetType.Daily),
        new(LeaderboardKeys.KingOfTheWorld, LeaderboardKind.Best, LeaderboardResetType.Weekly, ResetDayOfTheWeek: DayOfWeek.Monday),
        new(LeaderboardKeys.KingOfTheWorldDevelopment, LeaderboardKind.Best, LeaderboardResetType.Weekly, ResetDayOfTheWeek: DayOfWeek.Monday),
        new(LeaderboardKeys.Season, LeaderboardKind.Sum, LeaderboardResetType.Monthly, ResetDayOfTheMonth: 1),
        new(LeaderboardKeys.SeasonDevelopment, LeaderboardKind.Sum, LeaderboardResetType.Monthly, ResetDayOfTheMonth: 1),
    ];

    public static readonly IReadOnlyList<string> Currencies = [CurrencyKeys.Coins];
}
