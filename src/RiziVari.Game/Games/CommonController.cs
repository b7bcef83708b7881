using RiziVari.Game.Economy.Wallet;

namespace RiziVari.Game.Games;

/// <summary>
/// The game-flow hub: forwards to the current mode's controller (or answers the defaults when none is
/// current) and owns every game-flow routine, so that one call cancels them all when the flow changes.
/// The static operations are in CommonController.Statics.cs.
/// </summary>
public partial class CommonController : Behaviour, IGameController
{
    protected override void Awake()
    {
        // The latest hub to wake is the one the statics talk to.
        instance = this;
        // Flow routines outlive the hole scenes they load.
        SceneObject.KeepAcrossSceneLoads();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public virtual void ContinueFromUI() => currentController?.ContinueFromUI();

    public virtual void ExitFromUI() => currentController?.ExitFromUI();

    public virtual void PauseGame() => currentController?.PauseGame();

    public virtual void UnpauseGame() => currentController?.UnpauseGame();

    public virtual void OnCurrencyCollected(string currencyKey, int quantity) => currentController?.OnCurrencyCollected(currencyKey, quantity);

    public virtual void OnTryPurchasePowerUp(string currencyKey, int price, Action? success, string powerUp) =>
        currentController?.OnTryPurchasePowerUp(currencyKey, price, success, powerUp);

    public virtual int GetCurrentPlayerCurrency(string currencyKey) =>
        currentController?.GetCurrentPlayerCurrency(currencyKey) ?? CurrencyManager.GetCurrencyQuantity(currencyKey);

    public virtual RiziVariGame.GameType GetGameType() => currentController?.GetGameType() ?? RiziVariGame.GameType.PassAndPlay;

    public virtual RiziVariGame.GameMode GetGameMode() => currentController?.GetGameMode() ?? RiziVariGame.GameMode.PassAndPlay;

    public virtual void ShowScorecard() => currentController?.ShowScorecard();

    public virtual void AbandonMatch() => currentController?.AbandonMatch();
}
