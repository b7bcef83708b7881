using RiziVari.Game.Events.Statistics;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Play;

namespace RiziVari.Game.Golf.Pickups;

/// <summary>Placed beside each coin's token: counts the statistic when a turn collects every coin of the hole.</summary>
public sealed class AllCoinCollectionTracker : Behaviour
{
    private static int totalCollected, totalCoins, totalCoinsOnTurnStart;

    // Subscribed once, for good; the turn events are cleared with the other statics on an engine reset.
    static AllCoinCollectionTracker()
    {
        TurnController.onTurnStart += OnStartTurn;
        Engine.ResetHooks += () =>
        {
            totalCollected = totalCoins = totalCoinsOnTurnStart = 0;
            TurnController.onTurnStart -= OnStartTurn;
            TurnController.onTurnStart += OnStartTurn;
        };
    }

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

    /// <summary>Counts only while a turn is being taken: a replay takes no turn.</summary>
    public static void CoinCollected()
    {
        if (!TurnController.IsTakingTurn) return;
        totalCollected++;
        if (totalCollected == totalCoinsOnTurnStart) StatTracker.Increment(StatId.AllCoinsCollected, false);
    }

    public void OnTokenCollected() => CoinCollected();
}
