namespace RiziVari.Game.Games;

public static class RiziVariGameHelper
{
    /// <summary>Games played in turns over time rather than at one sitting.</summary>
    public static bool IsAsyncGameType(RiziVariGame.GameType gameType) =>
        gameType is RiziVariGame.GameType.CasualVsGame or RiziVariGame.GameType.SinglePlayer;
}
