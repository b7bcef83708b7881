using System.Collections;
using RiziVari.Game.Economy.Wallet;
using RiziVari.Game.Online.Matches;

namespace RiziVari.Game.Games;

/// <summary>
/// A local game of the signed-in player against the local guest, dressed as head to head, for capturing
/// video of play: no advertisements, coins to and from the real wallet, no turn time stamps. Only the
/// developer panel starts it.
/// </summary>
public sealed class VideoAdCaptureGameController : GuestGameController<VideoAdCaptureGameController>
{
    static VideoAdCaptureGameController() => Engine.ResetHooks += () => instance = null;

    // To the rest of the game this is a pass-and-play game, in the support log too.
    protected override string LogName => "PassAndPlay";

    protected override Action<int> PlayerChosen => PlayerSelected;

    public static void StartGame()
    {
        if (Instance is not { } c) return;
        c.WorldSelect?.SelectWorld(StartGameWithSelectedWorld, "ID_PLAY_TOLVANE", RiziVariGame.GameMode.HeadToHead,
            CourseManager.GetAllUnlockedWorldsFilter(), null);
    }

    public static void StartGameWithSelectedWorld(string selectedWorld)
    {
        if (Instance is null) return;
        ResumeGame(CreateGame(selectedWorld));
    }

    /// <summary>The chosen world draws the course but is not kept: to the rest of the game this is a pass-and-play record.</summary>
    public static RiziVariGame CreateGame(string selectedWorld) => NewGameWithGuest(RiziVariGame.GameMode.HeadToHead, "", selectedWorld);

    public static void PlayerSelected(int playerIndex)
    {
        if (Instance is not { } c || c.currentGame is null) return;
        var turn = c.currentGame.GetCurrentTurn(playerIndex);
        c.ShowHoleScreen();
        CommonController.StartRoutineStatic(c.PlayTurn(turn));
    }

    // Loads and the opening zoom run on this component: only the controller cancels them.
    protected override Routine StartStep(IEnumerator step) => StartRoutine(step);

    protected override void OnSceneLoadFailed() => StopAllRoutines();

    private IEnumerator PlayTurn(Turn? turn)
    {
        var game = currentGame;
        if (game is null) yield break;
        if (turn is null)
        {
            ShowScorecard();
            yield break;
        }
        yield return PlayGuestTurn(game, turn);
        GamesManager.SaveGame(game);
        ShowScorecard();
        ball = null;
    }

    public override void OnCurrencyCollected(string currencyKey, int quantity) => CurrencyManager.AddCurrencyUnsynced(currencyKey, quantity);

    public override void OnTryPurchasePowerUp(string currencyKey, int price, Action? success, string powerUp) =>
        CurrencyManager.TryPurchase(currencyKey, price, success, true);

    public override int GetCurrentPlayerCurrency(string currencyKey) => CurrencyManager.GetCurrencyQuantity(currencyKey);

    public override RiziVariGame.GameType GetGameType() => RiziVariGame.GameType.PassAndPlay;

    public override void AbandonMatch()
    {
    }
}
