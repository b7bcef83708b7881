/*
 * Names the boards, each paired with a development key, and picks the season board for a match
 * type by asking MatchTypeKeys whether that type is a development one, which keeps the two season
 * rankings apart.
 */
using RiziVari.Backend.Contracts.Matches;

namespace RiziVari.Backend.Contracts.Leaderboards;

public static class LeaderboardKeys
{
    public const string Matchmaking = "MATCHMAKING_DAILY";
    public const string MatchmakingDevelopment = "MATCHMAKING_DAILY_DEVELOPMENT";
    public const string DailyCup = "DAILY_CUP";
    public const string DailyCupDevelopment = "DAILY_CUP_DEVELOPMENT";
    public const string KingOfTheWorld = "KING_OF_THE_WORLD";
    public const string KingOfTheWorldDevelopment = "KING_OF_THE_WORLD_DEVELOPMENT";
    /// <summary>
    /// SeasonFor returns one of these two: any key that IsDevelopment does not accept counts toward
    /// "SEASON".
    /// </summary>
    public const string Season = "SEASON";
    public const string SeasonDevelopment = "SEASON_DEVELOPMENT";

    /// <summary>The season board that a finished head-to-head match of the given type counts toward.</summary>
    public static string SeasonFor(string matchTypeKey) => MatchTypeKeys.IsDevelopment(matchTypeKey) ? SeasonDevelopment : Season;
}
