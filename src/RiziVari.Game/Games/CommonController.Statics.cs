using System.Collections;
using RiziVari.Game.Economy.Wallet;

namespace RiziVari.Game.Games;

// The only way widgets, the hole loop and the replay reach the running mode.
public partial class CommonController
{
    private static CommonController? instance;
    private static IGameController? currentController;

    static CommonController() => Engine.ResetHooks += () =>
    {
        instance = null;
        currentController = null;
    };

    public static CommonController? Instance => instance.Exists() ? instance : null;

    public static IGameController? CurrentController => currentController;

    /// <summary>A mode is running: a controller is current (with or without a hub).</summary>
    public static bool IsValid => currentController is not null;

    /// <summary>None clears it; making another current replaces it without telling the first.</summary>
    public static void SetCurrentController(IGameController? newController) => currentController = newController;

    private static IGameController? Target => Instance is not null ? currentController : null;

    public static void ContinueFromUIStatic() => Target?.ContinueFromUI();

    public static void ExitFromUIStatic() => Target?.ExitFromUI();

    public static void AbandonMatchStatic() => Target?.AbandonMatch();

    public static void PauseGameStatic() => RequireHub().PauseGame();

    public static void UnpauseGameStatic() => RequireHub().UnpauseGame();

    public static void ShowScorecardStatic() => Target?.ShowScorecard();

    /// <summary>Coins picked up on the hole, for the current mode to credit.</summary>
    public static void CurrencyCollected(string currencyKey, int quantity) => Target?.OnCurrencyCollected(currencyKey, quantity);

    /// <summary>Without a running mode nothing is charged and <paramref name="success"/> never runs.</summary>
    public static void TryPurchasePowerUpStatic(string currencyKey, int price, Action? success, string powerUp) =>
        Target?.OnTryPurchasePowerUp(currencyKey, price, success, powerUp);

    public static int GetCurrentPlayerCurrencyStatic(string currencyKey) =>
        Target?.GetCurrentPlayerCurrency(currencyKey) ?? CurrencyManager.GetCurrencyQuantity(currencyKey);

    public static RiziVariGame.GameType GetGameTypeStatic() => Target?.GetGameType() ?? RiziVariGame.GameType.PassAndPlay;

    public static RiziVariGame.GameMode GetGameModeStatic() => Target?.GetGameMode() ?? RiziVariGame.GameMode.PassAndPlay;

    /// <summary>Starts a flow routine on the hub; a waiting routine yields the handle.</summary>
    public static Routine StartRoutineStatic(IEnumerator routine) => RequireHub().StartRoutine(routine);

    /// <summary>Cancels every flow routine at once.</summary>
    public static void StopAllRoutinesStatic() => RequireHub().StopAllRoutines();

    private static CommonController RequireHub() =>
        Instance ?? throw new InvalidOperationException("CommonController: no game-flow hub in the scene");
}
