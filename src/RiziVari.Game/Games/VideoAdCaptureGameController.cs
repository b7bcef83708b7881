using System.Collections;
using RiziVari.Game.Screens;

namespace RiziVari.Game.Games;

/// <summary>
/// A local game of the signed-in player against the local guest, dressed as head to head, for capturing
/// video of play: no advertisements, coins to and from the real wallet, no turn time stamps. Only the
/// developer panel starts it.
/// </summary>
public sealed class VideoAdCaptureGameController : Behaviour, IGameController
{
    public const int HoleCount = 5;
    public const int TestLevelHoleCount = 2;

    private static VideoAdCaptureGameController? instance;

    public Menu? mainMenu;
    public Menu? offlineMenu;
    public Menu? gameHUD;
    public Scorecard? scorecard;
    public PreHoleMenu? preHoleMenu;
    public Menu? loadingMenu;
    public WorldSelectMenu? worldSelectMenu;

    private RiziVariGame? currentGame;
    private BallPhysics? ball;
    private Menu? holeHud;

    static VideoAdCaptureGameController() => Engine.ResetHooks += () => instance = null;

    public static VideoAdCaptureGameController? Instance => instance.Exists() ? instance : null;

    public RiziVariGame? CurrentGame => currentGame;

    public BallPhysics? Ball => ball;

    private static T? FindScreen<T>() where T : Menu => SceneObject.FindAll<T>(includeInactive: true).FirstOrDefault();

    private Scorecard? Scorecard => scorecard.Exists() ? scorecard : scorecard = FindScreen<Scorecard>();

    private PreHoleMenu? PreHole => preHoleMenu.Exists() ? preHoleMenu : preHoleMenu = FindScreen<PreHoleMenu>();

    private WorldSelectMenu? WorldSelect => worldSelectMenu.Exists() ? worldSelectMenu : worldSelectMenu = FindScreen<WorldSelectMenu>();

    private Menu? GameHud => gameHUD.Exists() ? gameHUD
        : gameHUD = SceneObject.FindAll<Menu>(includeInactive: true).FirstOrDefault(m => m.MenuName == SinglePlayerGameController.GameHudName);

    protected override void Awake()
    {
        if (instance.Exists() && !ReferenceEquals(instance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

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
    public static RiziVariGame CreateGame(string selectedWorld)
    {
        var game = new RiziVariGame
        {
            gameId = Guid.NewGuid().ToString("D"),
            gameType = RiziVariGame.GameType.PassAndPlay,
            gameMode = RiziVariGame.GameMode.HeadToHead,
            world = "",
        };
        game.course = CourseManager.GenerateCourse(DebugRizivari.TestLevelModeEnabled ? TestLevelHoleCount : HoleCount, selectedWorld);
        game.playerIds.Add(LocalPlayer.GetPlayerId());
        game.playerIds.Add(RiziVariPlayerManager.GetLocalGuestPlayer().PlayerId);
        return game;
    }

    public static void ResumeGame(RiziVariGame game)
    {
        if (Instance is not { } c) return;
        c.currentGame = game;
        c.ResumeCurrentGame();
    }

    public static void PlayerSelected(int playerIndex)
    {
        if (Instance is not { } c || c.currentGame is null) return;
        var turn = c.currentGame.GetCurrentTurn(playerIndex);
        c.ShowHoleScreen();
        CommonController.StartRoutineStatic(c.PlayTurn(turn));
    }

    private void ResumeCurrentGame()
    {
        CommonController.SetCurrentController(this);
        CommonController.StopAllRoutinesStatic();
        if (currentGame is null) return;
        if (currentGame.IsComplete) ShowScorecard();
        else CommonController.StartRoutineStatic(SetupScene());
    }

    private IEnumerator SetupScene()
    {
        var game = currentGame;
        if (game is null) yield break;
        var loaded = false;
        ShowLoadingScreen();
        yield return StartRoutine(LoadScene(game.CurrentHoleId(), () => loaded = true));
        if (!loaded)
        {
            GamesManager.RemoveGame(game.gameId);
            ExitGame();
            yield break;
        }
        HoleStateManager.InitialiseHoleRuntime(game.CurrentHoleRandomSeed());
        TurnController.Reset();
        PreHole?.DisplayGame(game, PlayerSelected);
    }

    private IEnumerator PlayTurn(Turn? turn)
    {
        var game = currentGame;
        if (game is null) yield break;
        if (turn is null)
        {
            ShowScorecard();
            yield break;
        }
        if (SceneManager.ActiveScene.Name != turn.HoleId)
        {
            ChilliConnectManager.LogError("hole Id mismatch");
            var loaded = false;
            ShowLoadingScreen();
            yield return StartRoutine(LoadScene(turn.HoleId, () => loaded = true));
            if (!loaded)
            {
                GamesManager.RemoveGame(game.gameId);
                ExitGame();
                yield break;
            }
            HoleStateManager.InitialiseHoleRuntime(turn.RandomSeed);
            TurnController.Reset();
        }
        var turnController = HoleRig.Install();
        var ballObject = HoleRig.CreateBall(turn.PlayerId);
        ball = ballObject.GetComponent<BallPhysics>();
        ActionCamera.SetBall(ball);
        var resume = TurnResume.Prepare(turn, ball);
        ShowHoleScreen();
        yield return StartRoutine(ActionCamera.StartLevelZoom());
        resume?.Enact();
        yield return CommonController.StartRoutineStatic(turnController.PlayHole(turn, ballObject));
        GamesManager.SaveGame(game);
        ShowScorecard();
        ball = null;
    }

    public void ExitGame()
    {
        Time.TimeScale = 1;
        CommonController.StopAllRoutinesStatic();
        ShowLoadingScreen();
        StartRoutine(LoadScene(BuildScenes.SceneName(BuildScenes.MainScene), null));
        OnboardingManager.FinishedTurnOnboardingFlow(ShowMainMenu);
        CommonController.SetCurrentController(null);
    }

    private void ShowLoadingScreen() => loadingMenu = LoadingScreen.Show(loadingMenu, MenuStackOptions.Pop);

    public void ShowMainMenu()
    {
        var online = ChilliConnectManager.HasInternetConnection() && ChilliConnectManager.GetStatus() != ChilliConnectLoginStatus.LoggedOut;
        var menu = online ? mainMenu ?? LoginFlowController.Instance?.mainManu : offlineMenu ?? LoginFlowController.Instance?.offlineMenu;
        menu?.TransitionToMenu(MenuStackOptions.Clear);
    }

    public IEnumerator LoadScene(string sceneId, Action? onSuccess)
    {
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
        StopAllRoutines();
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

    public void OnCurrencyCollected(string currencyKey, int quantity) => CurrencyManager.AddCurrencyUnsynced(currencyKey, quantity);

    public void OnTryPurchasePowerUp(string currencyKey, int price, Action? success, string powerUp) =>
        CurrencyManager.TryPurchase(currencyKey, price, success, true);

    public int GetCurrentPlayerCurrency(string currencyKey) => CurrencyManager.GetCurrencyQuantity(currencyKey);

    public RiziVariGame.GameType GetGameType() => RiziVariGame.GameType.PassAndPlay;

    public RiziVariGame.GameMode GetGameMode() => currentGame?.gameMode ?? RiziVariGame.GameMode.PassAndPlay;

    public void ShowScorecard()
    {
        CommonController.StopAllRoutinesStatic();
        PowerUpHUDToggle.HidePowerUps();
        if (holeHud.Exists()) holeHud!.SceneObject.SetActive(false);
        holeHud?.Manager?.ClearStack();
        if (currentGame is not null) Scorecard?.Show(currentGame);
    }

    public void AbandonMatch()
    {
    }
}
