
namespace RiziVari.Backend.Contracts.Core;

/// <summary>
/// The most the game earns in one go, which bounds what one call may add. The coin and season figures come from
/// the service's own tables; the hole figures from the game's content, whose tests check that no hole outgrows them.
/// </summary>
public static class GameFigures
{
    /// <summary>The store's largest coin pack.</summary>
    public static readonly int LargestCoinPack = Economy.StoreProducts.All.Where(p => p.CurrencyKey is not null).Max(p => p.Amount);

    /// <summary>The largest season prize: winning a match of the day.</summary>
    public static readonly int LargestSeasonPrize = Math.Max(Matches.SeasonPoints.HeadToHead.Win, Matches.SeasonPoints.MatchOfTheDay.Win);

    public const int HoleInOneScore = 10_000;
    public const int CoinTokenScore = 10;
    public const int MostCoinTokensInAHole = 4;
    public const int GemScore = 1_000;
    public const int CourseHoles = 5;

    /// <summary>A hole in one that takes every coin of the richest hole and a gem.</summary>
    public const int BestHoleScore = HoleInOneScore + MostCoinTokensInAHole * CoinTokenScore + GemScore;

    /// <summary>55,200: five such holes, the best score one event game can post.</summary>
    public const long BestCourseScore = CourseHoles * (long)BestHoleScore;
}
