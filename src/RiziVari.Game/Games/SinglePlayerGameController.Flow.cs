using System.Collections;
using RiziVari.Game.Screens;

namespace RiziVari.Game.Games;

public sealed partial class SinglePlayerGameController
{
    private BallPhysics? ball;

    private void ResumeCurrentGame()
    {
        CommonController.SetCurrentController(this);
        CommonController.StopAllRoutinesStatic();
        if (currentGame is null) return;
        if (currentGame.HasPlayerGotAnyTurns(LocalPlayer.GetPlayerId()))
        {
            ResumeCurrentGameContinued();
            return;
        }
        AnalyticsManager.LogCustomEvent("Metric_SinglePlayer_MatchStart", 1);
        Challenge?.Display(currentGame, ResumeCurrentGameContinued, null, "", "");
    }

    private void ResumeCurrentGameContinued()
    {
        if (currentGame?.HasTurns ?? false) ShowScorecard();
        else ContinueFromUI();
    }

    private void DeclineCurrentGameChallenge()
    {
        if (currentGame is not null) GamesManager.RemoveGame(currentGame.gameId);
        UniversalPopupHelper.ShowSuccessPopup("ID_POPUP_MESSAGE_CHALLENGE_DECLINED");
        ExitGame();
    }

    private IEnumerator PlayTurn()
    {
        var game = currentGame;
        if (game is null) yield break;
        ChilliConnectManager.Log("SinglePlayer: Playing turn. " + game.gameId);
        CommonController.SetCurrentController(this);
        ShowLoadingScreen();
        var turn = game.GetCurrentTurn(LocalPlayer.GetPlayerId());
        if (turn is null) yield break;
        var loaded = false;
        yield return CommonController.StartRoutineStatic(LoadScene(turn.HoleId, () => loaded = true));
        if (!loaded)
        {
            GamesManager.RemoveGame(game);
            ExitGame();
            yield break;
        }
        HoleStateManager.InitialiseHoleRuntime(turn.RandomSeed);
        TurnController.Reset();
        ShowHoleScreen();
        yield return CommonController.StartRoutineStatic(PlayHole(turn));
        AnalyticsManager.ResourceSourceEvent(Constants.ChilliConnect.Currency.Coins, turn.HoleState.bonusCoins,
            AnalyticsConstants.ItemCategories.SinglePlayer, "CoinsCollected");
        AnalyticsManager.LogCustomEvent("Metric_SinglePlayer_HoleComplete", 1);
        if (game.CanTakeTurn(LocalPlayer.GetPlayerId()))
        {
            ShowScorecard();
            yield break;
        }
        FinishTurn(game);
        ShowScorecard();
        if (!OnboardingManager.HasPromptedEnableNotifications) TutorialFlowController.StartNotificationsTutorialStatic();
        else if (CasualVsGameController.ShouldShowInterstital(turn))
            AdManager.ShowInterstitial(Constants.AdConstants.Placements.GetInterstialPlacement(game.gameMode));
    }

    private IEnumerator PlayHole(Turn? turn)
    {
        if (turn is null) yield break;
        if (SceneManager.ActiveScene.Name != turn.HoleId)
        {
            HoleStateManager.InitialiseHoleRuntime(turn.RandomSeed);
            TurnController.Reset();
        }
        var turnController = HoleRig.Install();
        var ballObject = HoleRig.CreateBall(turn.PlayerId);
        ball = ballObject.GetComponent<BallPhysics>();
        ActionCamera.SetBall(ball);
        // An interrupted turn goes on from its last safe keyframe with the score state of that moment.
        var resume = TurnResume.Prepare(turn, ball);
        ShowHoleScreen();
        turn.onAddKeyframe += SaveLocalProgress;
        try
        {
            yield return CommonController.StartRoutineStatic(ActionCamera.StartLevelZoom());
            resume?.Enact();
            yield return CommonController.StartRoutineStatic(turnController.PlayHole(turn, ballObject));
            if (currentGame is not null) currentGame.lastTurnTime = SerializableDateTime.UtcNow;
        }
        finally
        {
            turn.onAddKeyframe -= SaveLocalProgress;
        }
        yield return new WaitSeconds(0.5);
        ball = null;
    }

    public BallPhysics? Ball => ball;

    private static void SaveLocalProgress(Turn turn, HoleKeyframe keyframe)
    {
        if (Turn.IsSafeKeyframe(keyframe) && currentGame is not null) GamesManager.SaveGame(currentGame);
    }

    /// <summary>Leaves the game for the main menu through a fresh load of the main scene.</summary>
    public void ExitGame()
    {
        Time.TimeScale = 1;
        CommonController.StopAllRoutinesStatic();
        HideHoleHud();
        ShowLoadingScreen();
        CommonController.StartRoutineStatic(LoadScene(BuildScenes.SceneName(BuildScenes.MainScene), ShowMainMenu));
        CommonController.SetCurrentController(null);
    }

    /// <summary>Leaves after a finished turn; the menus are already loaded, so no scene is loaded.</summary>
    public void PostTurnExitGame()
    {
        CommonController.StopAllRoutinesStatic();
        ShowLoadingScreen();
        if (SceneManager.ActiveScene.Name != BuildScenes.SceneName(BuildScenes.MainScene))
            CommonController.StartRoutineStatic(LoadScene(BuildScenes.SceneName(BuildScenes.MainScene), null));
        OnboardingManager.FinishedTurnOnboardingFlow(ShowMainMenu);
        LoadSaveManager.SaveToCloudAndDisk();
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
                LogFile.LogError("SinglePlayer Scene Load Error: " + sceneId + ": " + e.Message);
            }
        }
        if (!string.IsNullOrEmpty(sceneId) && SceneManager.IsSceneLoaded(sceneId))
        {
            onSuccess?.Invoke();
            yield break;
        }
        HoleLoadFailure.Report("SinglePlayer", sceneId, ShowMainMenu);
    }

    /// <summary>The hole's own screens: nothing of the menus over the course, the hole HUD on its canvas.</summary>
    private void ShowHoleScreen()
    {
        if (GameHud is { } hud && !hud.IsCurrentMenu()) hud.TransitionToMenu(MenuStackOptions.Clear);
        if (!holeHud.Exists())
        {
            if (ReplayGameController.instance is null) SceneObject.Instantiate(ContentDatabase.LoadTemplate(TestLevelController.HudTemplate)).KeepAcrossSceneLoads();
            holeHud = SceneObject.FindAll<Menu>(includeInactive: true).FirstOrDefault(m => m.MenuName == TestLevelController.HoleHudName);
        }
        SetHoleHudShown(true);
        if (holeHud.Exists() && holeHud!.Manager is not null && !holeHud.IsCurrentMenu()) holeHud.TransitionToMenu(MenuStackOptions.Pop);
    }

    public void ContinueFromUI()
    {
        if (currentGame is null) return;
        if (currentGame.IsComplete)
        {
            GamesManager.RemoveGame(currentGame);
            PostTurnExitGame();
        }
        else if (currentGame.CanTakeTurn(LocalPlayer.GetPlayerId()))
        {
            CommonController.StopAllRoutinesStatic();
            CommonController.StartRoutineStatic(PlayTurn());
        }
        else
        {
            PostTurnExitGame();
        }
    }

    public void ExitFromUI()
    {
        if (currentGame is not null) GamesManager.SaveGame(currentGame);
        ExitGame();
        // What the game's played holes counted (statistics, goals) reaches the cloud now, not at the next pause.
        LoadSaveManager.SaveToCloudAndDisk();
    }

    public void PauseGame()
    {
        Time.TimeScale = 0;
        // The hole's own controls sit on a canvas above the screens; they wait under the card.
        SetHoleHudShown(false);
        if (currentGame is not null) Scorecard?.Push(currentGame, true);
    }

    public void UnpauseGame()
    {
        Time.TimeScale = 1;
        Scorecard?.Back();
        SetHoleHudShown(true);
    }

    private void SetHoleHudShown(bool shown)
    {
        if (holeHud.Exists() && holeHud!.Manager is { } manager) manager.SceneObject.SetActive(shown);
    }

    public void OnCurrencyCollected(string currencyKey, int quantity) => CurrencyManager.AddCurrencyUnsynced(currencyKey, quantity);

    public void OnTryPurchasePowerUp(string currencyKey, int price, Action? success, string powerUp) =>
        CurrencyManager.TryPurchase(currencyKey, price, () =>
        {
            success?.Invoke();
            OnPurchaseSuccess(currencyKey, price, powerUp);
        }, false);

    private static void OnPurchaseSuccess(string currencyKey, int price, string powerUp)
    {
        AnalyticsManager.ResourceSinkEvent(currencyKey, price, AnalyticsConstants.ItemCategories.SinglePlayer, powerUp);
        AnalyticsManager.LogCustomEvent("Metric_SinglePlayer_PowerUp", price);
    }

    public int GetCurrentPlayerCurrency(string currencyKey) => CurrencyManager.GetCurrencyQuantity(currencyKey);

    public RiziVariGame.GameType GetGameType() => RiziVariGame.GameType.SinglePlayer;

    public RiziVariGame.GameMode GetGameMode() => currentGame?.gameMode ?? RiziVariGame.GameMode.PassAndPlay;

    public void ShowScorecard()
    {
        CommonController.StopAllRoutinesStatic();
        CommonController.SetCurrentController(this);
        HideHoleHud();
        if (currentGame is not null) Scorecard?.Show(currentGame);
    }

    public void AbandonMatch()
    {
        if (currentGame is not null) GamesManager.RemoveGame(currentGame);
        ExitGame();
    }

    private void HideHoleHud()
    {
        PowerUpHUDToggle.HidePowerUps();
        if (holeHud.Exists()) holeHud!.SceneObject.SetActive(false);
        // A replay's own screen shares the hole's canvas and goes too.
        if (holeHud?.Manager?.GetCurrentMenu() is { } top && top.Exists()) top.SceneObject.SetActive(false);
        holeHud?.Manager?.ClearStack();
    }
}
