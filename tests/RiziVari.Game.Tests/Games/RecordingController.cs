/*
 * Stands in for a game mode by logging argument-less commands by method name in calls, in arrival
 * order, and holding one purse that the queries and purchases share. Collected currency is only
 * listed in credited and never raises the purse, so a test sets its balance directly.
 */
using RiziVari.Game.Games;

namespace RiziVari.Game.Tests.Games;

/// <summary>A mode controller that notes what the hub forwards to it and keeps a purse of its own.</summary>
public sealed class RecordingController : IGameController
{
    public readonly List<string> calls = new();
    public readonly List<(string currency, int amount)> credited = new();
    public readonly List<string> purchases = new();
    public int purse;
    public RiziVariGame.GameType gameType = RiziVariGame.GameType.SinglePlayer;

    public void ContinueFromUI() => calls.Add(nameof(ContinueFromUI));

    public void ExitFromUI() => calls.Add(nameof(ExitFromUI));

    public void PauseGame() => calls.Add(nameof(PauseGame));

    public void UnpauseGame() => calls.Add(nameof(UnpauseGame));

    public void OnCurrencyCollected(string currencyKey, int quantity) => credited.Add((currencyKey, quantity));

    /// <summary>
    /// A price equal to the purse goes through; a higher one returns with no debit, entry or
    /// callback. The callback runs last, so with 100 in the purse and a price of 30 it already sees
    /// 70.
    /// </summary>
    public void OnTryPurchasePowerUp(string currencyKey, int price, Action? success, string powerUp)
    {
        if (purse < price) return;
        purse -= price;
        purchases.Add(powerUp);
        success?.Invoke();
    }

    public int GetCurrentPlayerCurrency(string currencyKey) => purse;

    public RiziVariGame.GameType GetGameType() => gameType;

    public RiziVariGame.GameMode GetGameMode() => RiziVariGame.GameMode.MatchOfTheDay;

    public void ShowScorecard() => calls.Add(nameof(ShowScorecard));

    public void AbandonMatch() => calls.Add(nameof(AbandonMatch));
}
