namespace RiziVari.Game.Games;

/// <summary>What every way to play answers; widgets reach it only through <see cref="CommonController"/>.</summary>
public interface IGameController
{
    void ContinueFromUI();

    void ExitFromUI();

    void PauseGame();

    void UnpauseGame();

    void OnCurrencyCollected(string currencyKey, int quantity);

    /// <summary>Charges the price and only then runs <paramref name="success"/>.</summary>
    void OnTryPurchasePowerUp(string currencyKey, int price, Action? success, string powerUp);

    int GetCurrentPlayerCurrency(string currencyKey);

    RiziVariGame.GameType GetGameType();

    RiziVariGame.GameMode GetGameMode();

    void ShowScorecard();

    void AbandonMatch();
}
