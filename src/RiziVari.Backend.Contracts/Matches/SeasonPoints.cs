
namespace RiziVari.Backend.Contracts.Matches;

/// <summary>Season points of a finished online match for its winner, its loser and each player of a tie.</summary>
public sealed record SeasonPoints(int Win, int Lose, int Tie)
{
    public static readonly SeasonPoints HeadToHead = new(10, -8, 5);
    public static readonly SeasonPoints MatchOfTheDay = new(50, -8, 25);

    public static SeasonPoints For(string matchTypeKey) => MatchTypeKeys.IsMatchOfTheDay(matchTypeKey) ? MatchOfTheDay : HeadToHead;
}
