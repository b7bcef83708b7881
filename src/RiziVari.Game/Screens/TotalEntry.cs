/*
 * Fills a player's score label from the game, turning the player index into an id only once a turn
 * is completed.
 */
using RiziVari.Game.Games;

namespace RiziVari.Game.Screens;

/// <summary>A player's total: "-" until the first completed hole.</summary>
public sealed class TotalEntry : Behaviour
{
    public Label? score;

    public void Display(RiziVariGame game, int playerIndex)
    {
        if (!score.Exists()) return;
        score!.Text = game.HasPlayerCompletedAnyTurns(playerIndex) ? Scorecard.FormatScore(game.GetScoreForPlayer(game.playerIds[playerIndex])) : "-";
    }
}
