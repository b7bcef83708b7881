namespace RiziVari.Game.Screens.Events;

/// <summary>A prize-tier heading of the leaderboard.</summary>
public sealed class TournamentHeaderEntry : Behaviour
{
    public Label? headingText;
    public Label? prizeText;
}
