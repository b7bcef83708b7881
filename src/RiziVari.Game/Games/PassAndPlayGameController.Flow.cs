/*
 * Runs a single pass-and-play turn from the player's choice to the scorecard, and answers coin and
 * purchase requests while it lasts. PlayTurn sets the shared currentTurn and playerCoins before
 * the hole loads, since pickups and purchases work on them only during a turn. The pool is worked
 * out afresh from the recorded turns each time, so nothing carries over between the two players.
 */
using System.Collections;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Economy.Ads;
using RiziVari.Game.Economy.Wallet;
using RiziVari.Game.Online.Matches;

namespace RiziVari.Game.Games;

public sealed partial class PassAndPlayGameController
{
    private IEnumerator PlayTurn(Turn turn)
    {
        var game = currentGame;
        if (game is null) yield break;
        currentTurn = turn;
        playerCoins = CalculatePlayerCoins(game.GetTurnsForPlayer(turn.PlayerId));
        CurrencyManager.FireOnCurrencyChangedEvent();
        yield return PlayGuestTurn(game, turn);
        game.lastTurnTime = SerializableDateTime.UtcNow;
        GamesManager.SaveGame(game);
        // With five holes and two players, the sixth of ten turns closes the third hole.
        if (ShouldShowInterstital(game, turn)) AdManager.ShowInterstitial(Constants.AdConstants.Placements.GetInterstialPlacement(game.gameMode));
        ShowScorecard();
        // ShowScorecard stops all routines, this one included; the clearing still runs because no
        // yield follows.
        ball = null;
        currentTurn = null;
    }

    protected override void LeaveAfterFailedLoad(RiziVariGame game)
    {
        base.LeaveAfterFailedLoad(game);
        // Leaving has stopped PlayTurn, so its own clearing is never reached.
        currentTurn = null;
    }

    // The games themselves live only in memory; this keeps what the holes counted.
    protected override void SaveOnExit() => LoadSaveManager.SaveToDisk();

    public override void OnCurrencyCollected(string currencyKey, int quantity)
    {
        if (currentTurn is null) return;
        playerCoins += quantity;
        CurrencyManager.FireOnCurrencyChangedEvent();
    }

    public override void OnTryPurchasePowerUp(string currencyKey, int price, Action? success, string powerUp)
    {
        if (currentTurn is not null && playerCoins >= price)
        {
            // Deducted before the callback, which therefore sees the reduced pool; a price equal
            // to the pool leaves 0.
            playerCoins -= price;
            success?.Invoke();
            CurrencyManager.FireOnCurrencyChangedEvent();
            return;
        }
        UniversalPopupHelper.UniversalPopup?.Instantiate()
            .SetHeading("ID_NOT_ENOUGH_COINS")
            .SetMessage("ID_NOT_ENOUGH_COINS")
            .ShowDismissButton()
            .Show();
    }

    public override int GetCurrentPlayerCurrency(string currencyKey) =>
        currencyKey == Constants.ChilliConnect.Currency.Coins ? playerCoins : CurrencyManager.GetCurrencyQuantity(currencyKey);

    public override RiziVariGame.GameType GetGameType() => RiziVariGame.GameType.PassAndPlay;

    public override void AbandonMatch()
    {
        if (currentGame is not null) GamesManager.RemoveGame(currentGame.gameId);
        ExitGame();
    }
}
