using System.Collections;
using RiziVari.Game.Screens;

namespace RiziVari.Game.Games;

public sealed partial class PassAndPlayGameController
{
    private BallPhysics? ball;
    private Menu? holeHud;

    public BallPhysics? Ball => ball;

    private Menu? GameHud => gameHUD.Exists() ? gameHUD
        : gameHUD = SceneObject.FindAll<Menu>(includeInactive: true).FirstOrDefault(m => m.MenuName == SinglePlayerGameController.GameHudName);

    private void ResumeCurrentGame()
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
        var loaded = false;
        ShowLoadingScreen();
        yield return CommonController.StartRoutineStatic(LoadScene(game.CurrentHoleId(), () => loaded = true));
        if (!loaded)
        {
            GamesManager.RemoveGame(game);
            ExitGame();
            yield break;
        }
        HoleStateManager.InitialiseHoleRuntime(game.CurrentHoleRandomSeed());
        TurnController.Reset();
        PreHole?.DisplayGame(game, PlayerSelected);
    }

    private IEnumerator PlayTurn(Turn turn)
    {
        var game = currentGame;
        if (game is null) yield break;
        currentTurn = turn;
        playerCoins = CalculatePlayerCoins(game.GetTurnsForPlayer(turn.PlayerId));
        CurrencyManager.FireOnCurrencyChangedEvent();
        var loaded = true;
        if (SceneManager.ActiveScene.Name != turn.HoleId)
        {
            ChilliConnectManager.LogError("hole Id mismatch");
            loaded = false;
            ShowLoadingScreen();
            yield return CommonController.StartRoutineStatic(LoadScene(turn.HoleId, () => loaded = true));
            if (loaded)
            {
                HoleStateManager.InitialiseHoleRuntime(turn.RandomSeed);
                TurnController.Reset();
            }
        }
        if (!loaded)
        {
            GamesManager.RemoveGame(game);
            ExitGame();
            currentTurn = null;
            yield break;
        }
        var turnController = HoleRig.Install();
        var ballObject = HoleRig.CreateBall(turn.PlayerId);
        ball = ballObject.GetComponent<BallPhysics>();
        ActionCamera.SetBall(ball);
        var resume = TurnResume.Prepare(turn, ball);
        ShowHoleScreen();
        yield return CommonController.StartRoutineStatic(ActionCamera.StartLevelZoom());
        resume?.Enact();
        yield return CommonController.StartRoutineStatic(turnController.PlayHole(turn, ballObject));
        game.lastTurnTime = SerializableDateTime.UtcNow;
        GamesManager.SaveGame(game);
        if (ShouldShowInterstital(game, turn)) AdManager.ShowInterstitial(Constants.AdConstants.Placements.GetInterstialPlacement(game.gameMode));
        ShowScorecard();
        ball = null;
        currentTurn = null;
    }

    /// <summary>Leaves for the menus through a fresh load of the main scene.</summary>
    public void ExitGame()
    {
        Time.TimeScale = 1;
        CommonController.StopAllRoutinesStatic();
        ShowLoadingScreen();
        CommonController.StartRoutineStatic(LoadScene(BuildScenes.SceneName(BuildScenes.MainScene), null));
        OnboardingManager.FinishedTurnOnboardingFlow(ShowMainMenu);
        LoadSaveManager.SaveToDisk();
        CommonController.SetCurrentController(null);
    }

    private void ShowLoadingScreen() => loadingMenu = LoadingScreen.Show(loadingMenu, MenuStackOptions.Pop);

    public void ShowMainMenu()
    {
        var online = ChilliConnectManager.HasInternetConnection() && ChilliConnectManager.GetStatus() != ChilliConnectLoginStatus.LoggedOut;
        var menu = online ? mainMenu ?? LoginFlowController.Instance?.mainManu : offlineMenu ?? LoginFlowController.Instance?.offlineMenu;
        menu?.TransitionToMenu(MenuStackOptions.Clear);
    }

    public IEnumerator LoadScene(string sceneId, Action? onSuccess = null)
    {
        // The load happens on the next frame, as an asynchronous load would finish.
        yield return null;
        if (!string.IsNullOrEmpty(sceneId) && ContentDatabase.SceneExists(sceneId))
        {
            try
            {
                SceneManager.LoadScene(sceneId);
            }
            catch (ContentException e)
            {
                LogFile.LogError("PassAndPlay Scene Load Error: " + sceneId + ": " + e.Message);
            }
        }
        if (!string.IsNullOrEmpty(sceneId) && SceneManager.IsSceneLoaded(sceneId))
        {
            onSuccess?.Invoke();
            yield break;
        }
        HoleLoadFailure.Report("PassAndPlay", sceneId, ShowMainMenu);
    }

    private void ShowHoleScreen()
    {
        if (GameHud is { } hud && !hud.IsCurrentMenu()) hud.TransitionToMenu(MenuStackOptions.Clear);
        if (!holeHud.Exists())
        {
            if (ReplayGameController.instance is null) SceneObject.Instantiate(ContentDatabase.LoadTemplate(TestLevelController.HudTemplate)).KeepAcrossSceneLoads();
            holeHud = SceneObject.FindAll<Menu>(includeInactive: true).FirstOrDefault(m => m.MenuName == TestLevelController.HoleHudName);
        }
        if (holeHud.Exists() && holeHud!.Manager is not null && !holeHud.IsCurrentMenu()) holeHud.TransitionToMenu(MenuStackOptions.Pop);
        else holeHud?.SceneObject.SetActive(true);
    }

    private void HideHoleHud()
    {
        PowerUpHUDToggle.HidePowerUps();
        if (holeHud.Exists()) holeHud!.SceneObject.SetActive(false);
        holeHud?.Manager?.ClearStack();
    }

    public void ContinueFromUI()
    {
        if (currentGame is null) return;
        if (!currentGame.IsComplete)
        {
            ResumeCurrentGame();
            return;
        }
        GamesManager.RemoveGame(currentGame.gameId);
        ExitGame();
    }

    public void ExitFromUI()
    {
        if (currentGame is not null) GamesManager.SaveGame(currentGame);
        ExitGame();
    }

    public void PauseGame()
    {
        Time.TimeScale = 0;
        if (currentGame is not null) Scorecard?.Push(currentGame, true);
    }

    public void UnpauseGame()
    {
        Time.TimeScale = 1;
        Scorecard?.Back();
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

    public RiziVariGame.GameMode GetGameMode() => currentGame?.gameMode ?? RiziVariGame.GameMode.PassAndPlay;

    public void ShowScorecard()
    {
        CommonController.StopAllRoutinesStatic();
        HideHoleHud();
        if (currentGame is not null) Scorecard?.Show(currentGame);
    }

    public void AbandonMatch()
    {
        if (currentGame is not null) GamesManager.RemoveGame(currentGame.gameId);
        ExitGame();
    }
}
