
/*
 * Names the match types; a development key is its base key plus a suffix.
 */
namespace RiziVari.Backend.Contracts.Matches;

public static class MatchTypeKeys
{
    public const string UnrankedVsMatch = "UNRANKED_VS_MATCH";
    public const string UnrankedVsMatchDevelopment = "UNRANKED_VS_MATCH_DEVELOPMENT";
    public const string MatchOfTheDay = "MATCH_OF_THE_DAY";
    public const string MatchOfTheDayDevelopment = "MATCH_OF_THE_DAY_DEVELOPMENT";

    public static bool IsMatchOfTheDay(string key) => key is MatchOfTheDay or MatchOfTheDayDevelopment;

    /// <summary>
    /// Ordinal suffix test: UNRANKED_VS_MATCH_DEVELOPMENT passes, and so would an unlisted key with
    /// that ending.
    /// </summary>
    public static bool IsDevelopment(string key) => key.EndsWith("_DEVELOPMENT", StringComparison.Ordinal);
}
