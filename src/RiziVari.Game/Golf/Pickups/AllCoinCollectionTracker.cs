using RiziVari.Game.Events;
using RiziVari.Game.Games;
using RiziVari.Runtime;

namespace RiziVari.Game.Golf.Pickups;

/// <summary>Placed beside each coin's token: counts the statistic when a turn collects every coin of the hole.</summary>
public sealed class AllCoinCollectionTracker : Behaviour
{
    private static int totalCollected, totalCoins, totalCoinsOnTurnStart;

    static AllCoinCollectionTracker() => Engine.ResetHooks += () => totalCollected = totalCoins = totalCoinsOnTurnStart = 0;

    public static int TotalCollected => totalCollected;

    public static int TotalCoins => totalCoins;

    protected override void OnEnable() => totalCoins++;

    protected override void OnDisable() => totalCoins--;

    /// <summary>Handler of the turn's start.</summary>
    public static void OnStartTurn(Turn? turn)
    {
        totalCollected = 0;
        totalCoinsOnTurnStart = totalCoins;
    }

    /// <summary>Counts only for a turn being played: a replay takes no turn.</summary>
    public static void CoinCollected()
    {
        if (ReplayController.IsReplay) return;
        totalCollected++;
        if (totalCollected == totalCoinsOnTurnStart) StatTracker.Increment(StatId.AllCoinsCollected, false);
    }

    public void OnTokenCollected() => CoinCollected();
}
