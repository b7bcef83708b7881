/*
 * Turns completed turns and finished games into counter increments and connects the counters to
 * the stats syncer. Initialize subscribes the two handlers and binds StatManager's save, load,
 * merge and reset methods; after that the two events drive the counting.
 */
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Golf.Recording;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Events.Statistics;

/// <summary>The counters that follow from whole turns and finished games rather than from one event in play.</summary>
public static class StatTrackingHelper
{
    private static bool initialised;

    static StatTrackingHelper() => Engine.ResetHooks += () => initialised = false;

    /// <summary>Once per run, before any scene; the game framework's start calls it.</summary>
    public static void Initialize()
    {
        if (initialised) return;
        initialised = true;
        // Removing before adding keeps each handler attached once even when the reset hook has
        // cleared the flag and Initialize runs again; a handler attached twice would count a turn
        // twice.
        TurnController.onTurnComplete -= OnTurnComplete;
        TurnController.onTurnComplete += OnTurnComplete;
        GamesManager.onGameAddedToHistory -= OnGameAddedToHistory;
        GamesManager.onGameAddedToHistory += OnGameAddedToHistory;
        ChilliConnectPlayerDataManager.statsDataSyncer.Bind(StatManager.ToJson, StatManager.FromJson, StatManager.MergeFromJson, StatManager.ResetStats);
    }

    public static void OnTurnComplete(Turn turn)
    {
        // This is the StatTracker of this namespace, which writes to StatManager, not the one in
        // RiziVari.Game.Events with its own dictionary.
        StatTracker.Increment(StatId.HoleComplete, false);
        if (turn.GetStrokeCount() == 1)
        {
            if (turn.HasKeyframeOfType(KeyframeType.Mulligan)) StatTracker.Increment(StatId.MulliganHoleInOne, false);
            StatTracker.Increment(StatId.HoleInOne, false);
        }
        if (turn.Game is not { } game) return;
        var player = turn.PlayerId;
        var mine = game.GetScoreForPlayerOnHoleIndex(player, turn.holeIndex);
        var opponent = GameAndMatchPlayerHelper.GetBestOpponentPlayerId(game.playerIds, player);
        // Without an opponent the 0 fails the theirs > 0 test below, so nothing is counted.
        var theirs = opponent.Length > 0 ? game.GetScoreForPlayerOnHoleIndex(opponent, turn.holeIndex) : 0;
        if (theirs > 0 && theirs < mine) StatTracker.Increment(StatId.BeatScoreHole, false);
    }

    public static void OnGameAddedToHistory(RiziVariGame game)
    {
        if (game.gameType is not (RiziVariGame.GameType.CasualVsGame or RiziVariGame.GameType.SinglePlayer)) return;
        if (!game.HasWinner() || game.IsTied || game.GetWinner() != LocalPlayer.GetPlayerId()) return;
        if (game.world == WorldId.DesertPyramids.ToString()) StatTracker.Increment(StatId.WinOnlineMatchDesertPyramids, false);
    }
}
