using System.Globalization;

namespace RiziVari.Game.Events;

/// <summary>The reward lines of finished games.</summary>
public static class PrizeDisplayHelper
{
    /// <summary>The season points a finished head-to-head game brings the player; empty for anything else.</summary>
    public static string GetRewardString(RiziVariGame game, string playerId)
    {
        if (!game.IsComplete || !game.IsPlayerInGame(playerId)) return "";
        if (game.gameMode is not (RiziVariGame.GameMode.HeadToHead or RiziVariGame.GameMode.MatchOfTheDay)) return "";
        var points = SinglePlayerGameController.GetRankingPoints(game, playerId);
        var text = (points > 0 ? "+" : "") + points.ToString(CultureInfo.InvariantCulture);
        return LocalisationManager.GetLocalisedString("ID_REWARD_RANKING_POINTS", [text]);
    }
}
