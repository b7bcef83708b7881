using RiziVari.Game.Games;

namespace RiziVari.Game.Screens;

/// <summary>One turn's player and score line, on the replay screen while that turn is replayed.</summary>
public sealed class CompactTurnDisplay : Behaviour
{
    public PlayerBadge? playerDisplay;
    public Label? scoreDisplay;

    public void Display(Turn turn)
    {
        if (playerDisplay.Exists()) playerDisplay!.Show(turn.PlayerId);
        if (scoreDisplay.Exists()) scoreDisplay!.Text = GetDetailedScoreString(turn);
    }

    public static string GetDetailedScoreString(Turn? turn) => HoleEntry.GetDetailedScoreString(turn);
}
