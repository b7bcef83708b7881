using RiziVari.Game.Core.Config;
using RiziVari.Game.Economy.Analytics;
using RiziVari.Game.Economy.Wallet;
using RiziVari.Game.Games;

namespace RiziVari.Game.Events.Tournaments;

// Entering an event: free or paid, then the kind's game.
public partial class Tournament
{
    private const string Coins = Constants.ChilliConnect.Currency.Coins;

    public virtual int GetTournamentEntryFee() => definition?.entryFee ?? 0;

    /// <summary>Starts the kind's game; false when none started.</summary>
    public virtual bool StartTournamentGame()
    {
        Log.Error("Tournament default behaviour is not overridden.", this);
        return false;
    }

    public virtual bool ShouldShowInterstital() => false;

    public bool CanEnter() => definition is { entryType: not TournamentDefinition.TournamentEntryType.Passive };

    public bool HasFreeEntry() => CanEnter() && GetTournamentEntryFee() == 0;

    public static int GetFreeEntriesAvailable() => tournaments.Count(t => t.Exists() && t.HasFreeEntry());

    /// <summary>Events the player can enter free and has not scored in yet.</summary>
    public static int GetBadgeCount() => tournaments.Count(t => t.Exists() && t.HasFreeEntry() && !t.GetLocalPlayerScore().Valid);

    public void OnEnterTournament()
    {
        if (!CanEnter()) return;
        // No fee is taken for a game that has nowhere to run.
        if (!TournamentGameController.CanStartGames)
        {
            Log.Error("Tournament: no tournament game controller; the entry is refused.", this);
            return;
        }
        var fee = GetTournamentEntryFee();
        if (fee < 1)
        {
            EnterTournamentFree();
            return;
        }
        CurrencyManager.TryPurchase(Coins, fee, () => EnterTournamentPaid(fee), true);
    }

    public void EnterTournamentFree()
    {
        AnalyticsManager.LogCustomEvent("Metric_Event_Entry_Free_" + definition?.metricId, 0);
        EnterTournament();
    }

    public void EnterTournamentPaid(int cost)
    {
        AnalyticsManager.ResourceSinkEvent(Coins, cost, AnalyticsConstants.ItemCategories.Tournament, definition?.metricId ?? "");
        AnalyticsManager.LogCustomEvent("Metric_Event_Entry_Paid_" + definition?.metricId, cost);
        if (EnterTournament()) return;
        // The fee bought a game that never started: it goes back to the wallet.
        CurrencyManager.AddCurrencyUnsynced(Coins, cost);
        CurrencyManager.SyncCurrency();
        CurrencyManager.FireOnCurrencyChangedEvent();
    }

    public bool EnterTournament()
    {
        AnalyticsManager.LogCustomEvent("Metric_Event_Entry_Entry_" + definition?.metricId, 1);
        return StartTournamentGame();
    }
}
