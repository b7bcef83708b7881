namespace RiziVari.Game.Events;

/// <summary>The season ranking; posting arrives with the tournaments work.</summary>
public class SeasonTournament : Tournament
{
}
