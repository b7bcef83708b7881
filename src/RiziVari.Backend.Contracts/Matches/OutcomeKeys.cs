
/*
 * Names match outcomes as strings whose casing counts, such as the capital ID in LastPlayerID.
 */
namespace RiziVari.Backend.Contracts.Matches;

public static class OutcomeKeys
{
    public const string Tied = "Tied";
    public const string Winner = "Winner";
    public const string Loser = "Loser";
    public const string LastPlayerId = "LastPlayerID";
    public const string AbandonedBy = "AbandonedBy";
}
