using System.Collections;

namespace RiziVari.Game.Games;

public sealed partial class PassAndPlayGameController
{
    protected override void ResumeCurrentGame()
    {
        CommonController.SetCurrentController(this);
        CommonController.StopAllRoutinesStatic();
        if (currentGame is null) return;
        if (currentGame.IsComplete) ShowScorecard();
        else CommonController.StartRoutineStatic(SetupCurrentGameScene());
    }

    private IEnumerator SetupCurrentGameScene()
    {
        var game = currentGame;
        if (game is null) yield break;
        yield return LoadHole(game, game.CurrentHoleId(), game.CurrentHoleRandomSeed());
        PreHole?.DisplayGame(game, PlayerSelected);
    }

    private IEnumerator PlayTurn(Turn turn)
    {
        var game = currentGame;
        if (game is null) yield break;
        currentTurn = turn;
        playerCoins = CalculatePlayerCoins(game.GetTurnsForPlayer(turn.PlayerId));
        CurrencyManager.FireOnCurrencyChangedEvent();
        if (SceneManager.ActiveScene.Name != turn.HoleId)
        {
            ChilliConnectManager.LogError("hole Id mismatch");
            yield return LoadHole(game, turn.HoleId, turn.RandomSeed);
        }
        yield return PlayHoleLoop(turn);
        game.lastTurnTime = SerializableDateTime.UtcNow;
        GamesManager.SaveGame(game);
        if (ShouldShowInterstital(game, turn)) AdManager.ShowInterstitial(Constants.AdConstants.Placements.GetInterstialPlacement(game.gameMode));
        ShowScorecard();
        ball = null;
        currentTurn = null;
    }

    protected override void LeaveAfterFailedLoad(RiziVariGame game)
    {
        base.LeaveAfterFailedLoad(game);
        currentTurn = null;
    }

    /// <summary>Leaves for the menus through a fresh load of the main scene.</summary>
    public override void ExitGame()
    {
        Time.TimeScale = 1;
        CommonController.StopAllRoutinesStatic();
        ShowLoadingScreen();
        StartStep(LoadScene(BuildScenes.SceneName(BuildScenes.MainScene), null));
        OnboardingManager.FinishedTurnOnboardingFlow(ShowMainMenu);
        // The games themselves live only in memory; this keeps what the holes counted.
        LoadSaveManager.SaveToDisk();
        CommonController.SetCurrentController(null);
    }

    public void OnCurrencyCollected(string currencyKey, int quantity)
    {
        if (currentTurn is null) return;
        playerCoins += quantity;
        CurrencyManager.FireOnCurrencyChangedEvent();
    }

    public void OnTryPurchasePowerUp(string currencyKey, int price, Action? success, string powerUp)
    {
        if (currentTurn is not null && playerCoins >= price)
        {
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

    public int GetCurrentPlayerCurrency(string currencyKey) =>
        currencyKey == Constants.ChilliConnect.Currency.Coins ? playerCoins : CurrencyManager.GetCurrencyQuantity(currencyKey);

    public RiziVariGame.GameType GetGameType() => RiziVariGame.GameType.PassAndPlay;

    public void AbandonMatch()
    {
        if (currentGame is not null) GamesManager.RemoveGame(currentGame.gameId);
        ExitGame();
    }
}
