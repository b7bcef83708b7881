using System.Collections;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Core.Singletons;
using RiziVari.Game.Economy.Ads;
using RiziVari.Game.Economy.Analytics;
using RiziVari.Game.Economy.Wallet;
using RiziVari.Game.Events.Tournaments;
using RiziVari.Game.Golf;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Cameras;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Screens.Events;

namespace RiziVari.Game.Games;

/// <summary>
/// One game of a timed leaderboard event: five holes drawn with the period's seed, played alone, shown
/// on the event's scorecard, and the score posted to the event when the game completes or is left.
/// The game lives only here while it runs.
/// </summary>
public sealed class TournamentGameController : SingletonComponent<TournamentGameController>, IGameController
{
    public const int HoleCount = 5;
    public const string MainScene = "Main";
    public const string GameHudName = "GameHUD";

    public Menu? mainMenu;
    /// <summary>The screen shown over a hole being played (the shared one with the pause control when unset).</summary>
    public Menu? gameHUD;
    public TournamentScorecard? scorecard;
    /// <summary>The screen shown while a scene loads (the shared one when unset).</summary>
    public Menu? loadingMenu;
    public TournamentMenu? tournamentMenu;

    public int currentSeed;
    public RiziVariGame? currentGame;
    public Tournament? currentTournament;

    public BallPhysics? Ball { get; private set; }

    protected override void OnAwake()
    {
        // Holes are played through the hub; a scene without one gets it here.
        if (CommonController.Instance is null) SceneObject.AddComponent<CommonController>();
    }

    /// <summary>A game can be started: the controller and its scorecard are in the scene.</summary>
    public static bool CanStartGames => Instance is { scorecard: not null };

    /// <summary>Makes the event's game of the seed and shows its scorecard; false when none can start.</summary>
    public static bool StartGame(string world, int seed, string tournamentKey)
    {
        if (!CanStartGames) return false;
        var game = CreateTournamentGame(world, seed);
        if (game.course.Count == 0)
        {
            Log.Error("TournamentGameController: no holes for " + world);
            return false;
        }
        return Instance!.ResumeGameInternal(game, seed, tournamentKey);
    }

    public static bool ResumeGame(RiziVariGame game, int seed, string tournamentKey) =>
        CanStartGames && Instance!.ResumeGameInternal(game, seed, tournamentKey);

    public static bool ShouldShowInterstital(Tournament? tournament) => tournament?.ShouldShowInterstital() ?? false;

    /// <summary>The same seed and world make the same course on every device; locked worlds are drawn too.</summary>
    public static RiziVariGame CreateTournamentGame(string world, int seed)
    {
        var game = new RiziVariGame
        {
            gameId = Guid.NewGuid().ToString("D"),
            gameType = RiziVariGame.GameType.Tournament,
            gameMode = RiziVariGame.GameMode.DailyCup,
            world = world,
            course = GenerateCourse(world, seed),
        };
        game.playerIds.Add(LocalPlayer.GetPlayerId());
        return game;
    }

    /// <summary>
    /// Five holes of the world drawn with the seed, locked worlds included. A build that lacks some
    /// worlds' hole scenes draws from the worlds it has in full, which every copy of the build does alike.
    /// </summary>
    public static List<string> GenerateCourse(string world, int seed)
    {
        var course = CourseManager.GenerateCourse(HoleCount, world, seed, true);
        if (course.TrueForAll(ContentDatabase.SceneExists)) return course;
        var complete = WorldFilter.Empty;
        foreach (var id in CourseManager.ConvertWorldToFilter(world, true).Ids)
        {
            var holes = CourseManager.GetAvailableHoles(new WorldFilter(id));
            if (holes.Count > 0 && holes.TrueForAll(h => CourseManager.Variants.Any(v => v.StartsWith(h, StringComparison.Ordinal) && ContentDatabase.SceneExists(v))))
                complete = complete.Add(id);
        }
        course = complete.IsEmpty ? new List<string>() : CourseManager.GenerateCourse(HoleCount, complete, seed);
        return course.TrueForAll(ContentDatabase.SceneExists) ? course : new List<string>();
    }

    private bool ResumeGameInternal(RiziVariGame game, int seed, string tournamentKey)
    {
        var tournament = Tournament.GetTournament(tournamentKey);
        if (tournament is null)
        {
            Log.Error("TournamentGameController: no live event " + tournamentKey, this);
            return false;
        }
        currentSeed = seed;
        currentGame = game;
        currentTournament = tournament;
        ShowScorecard();
        return true;
    }

    private void ResumeCurrentGame()
    {
        CommonController.SetCurrentController(this);
        CommonController.StopAllRoutinesStatic();
        if (currentGame is null || currentGame.IsComplete) ShowScorecard();
        else CommonController.StartRoutineStatic(SetupCurrentGameScene());
    }

    private IEnumerator SetupCurrentGameScene()
    {
        var game = currentGame!;
        var holeId = game.CurrentHoleId();
        var loaded = false;
        ShowLoadingScreen(MenuStackOptions.Pop);
        yield return StartRoutine(LoadScene(holeId, () => loaded = true));
        if (!loaded)
        {
            LeaveUnloadedHole();
            yield break;
        }
        if (ReplayGameController.instance is null) SceneObject.Instantiate(ContentDatabase.LoadTemplate(TestLevelController.HudTemplate)).KeepAcrossSceneLoads();
        ShowHoleHud();
        var turn = game.GetCurrentTurn(0);
        HoleStateManager.InitialiseHoleRuntime(turn?.RandomSeed ?? 0);
        TurnController.Reset();
        ShowHud();
        yield return CommonController.StartRoutineStatic(PlayTurn(turn));
    }

    internal IEnumerator PlayTurn(Turn? turn)
    {
        if (turn is null)
        {
            ShowScorecard();
            yield break;
        }
        if (SceneManager.ActiveScene.Name != turn.HoleId)
        {
            Log.Error("TournamentGameController: hole Id mismatch", this);
            var loaded = false;
            ShowLoadingScreen(MenuStackOptions.Pop);
            yield return StartRoutine(LoadScene(turn.HoleId, () => loaded = true));
            if (!loaded)
            {
                LeaveUnloadedHole();
                yield break;
            }
            HoleStateManager.InitialiseHoleRuntime(turn.RandomSeed);
            ShowHoleHud();
        }
        var turnController = HoleRig.Install();
        var ball = HoleRig.CreateBall(turn.PlayerId);
        Ball = ball.GetComponent<BallPhysics>();
        ActionCamera.SetBall(Ball);
        // A hole left part-way goes on from its last safe keyframe with the score state of that moment.
        var resume = TurnResume.Prepare(turn, Ball);
        ShowHud();
        yield return StartRoutine(ActionCamera.StartLevelZoom());
        resume?.Enact();
        yield return CommonController.StartRoutineStatic(turnController.PlayHole(turn, ball));
        var game = currentGame!;
        game.lastTurnTime = new SerializableDateTime(Tournament.UtcNow);
        // Shown before the post, so the outcome compares with the best before this game.
        DisplayScorecard();
        AnalyticsManager.ResourceSourceEvent(Constants.ChilliConnect.Currency.Coins, turn.HoleState.bonusCoins,
            AnalyticsConstants.ItemCategories.Tournament, "CoinsCollected");
        if (!game.IsComplete) yield break;
        ShowInterstitialIfDue();
        CurrencyManager.SyncCurrency();
        PostScore();
    }

    private void ShowInterstitialIfDue()
    {
        if (currentGame is not null && ShouldShowInterstital(currentTournament))
            AdManager.ShowInterstitial(Constants.AdConstants.Placements.GetInterstialPlacement(currentGame.gameMode));
    }

    private void PostScore()
    {
        if (currentGame is null || currentTournament is null) return;
        currentTournament.PostTournamentScore(currentGame.GetScoreForPlayer(LocalPlayer.GetPlayerId()), currentSeed);
    }

    /// <summary>Confirmed leaving: the points of the unfinished hole count, then the score is posted.</summary>
    public void ExitFromUIConfirm()
    {
        CurrencyManager.SyncCurrency();
        if (currentGame?.LastTurn is { } last && !last.BallSunk && !last.EndedByStrokeLimit)
            last.SetHoleState(HoleStateManager.GetHoleState());
        if (currentGame?.LastTurn is not null) ShowInterstitialIfDue();
        PostScore();
        ExitGame();
    }

    public void ExitGame()
    {
        Time.TimeScale = 1;
        CommonController.StopAllRoutinesStatic();
        ShowLoadingScreen(MenuStackOptions.Clear);
        StartRoutine(LoadScene(MainScene, ExitContinued));
    }

    private void ExitContinued()
    {
        var definition = currentTournament.Exists() ? currentTournament!.definition : null;
        CommonController.SetCurrentController(null);
        // A new screen history under the event screen: going back from it leads to the main menu.
        if (mainMenu.Exists()) mainMenu!.TransitionToMenu(MenuStackOptions.Clear);
        if (definition is not null && tournamentMenu.Exists()) tournamentMenu!.Show(definition);
        LoadSaveManager.SaveToCloudAndDisk();
    }

    // The failed load has shown its error, whose button leads to the main menu: the game is left under it.
    private void LeaveUnloadedHole() => ExitGame();

    private IEnumerator LoadScene(string sceneId, Action onSuccess)
    {
        if (SceneManager.ActiveScene.Name == sceneId && sceneId != MainScene)
        {
            onSuccess();
            yield break;
        }
        yield return null;
        if (ContentDatabase.SceneExists(sceneId))
        {
            try
            {
                SceneManager.LoadScene(sceneId);
            }
            catch (ContentException e)
            {
                LogFile.LogError("Tournament Scene Load Error: " + sceneId + ": " + e.Message);
            }
        }
        if (SceneManager.IsSceneLoaded(sceneId))
        {
            onSuccess();
            yield break;
        }
        HoleLoadFailure.Report("Tournament", sceneId, ShowMainMenu);
        // This load included: the routine waiting for it goes on and finds the hole not loaded.
        StopAllRoutines();
    }

    private void ShowMainMenu() => (mainMenu ?? LoginFlowController.Instance?.mainManu)?.TransitionToMenu(MenuStackOptions.Pop);

    private static Menu? HoleHud => SceneObject.FindAll<Menu>(includeInactive: true).FirstOrDefault(m => m.MenuName == TestLevelController.HoleHudName);

    private static void ShowHoleHud()
    {
        if (HoleHud is not { } hud) return;
        if (hud.Manager is not null && !hud.IsCurrentMenu()) hud.TransitionToMenu(MenuStackOptions.Pop);
        hud.SceneObject.SetActive(true);
    }

    // The hole's own controls draw above the screens; the scorecard covers the hole without them.
    private static void HideHoleHud() => HoleHud?.SceneObject.SetActive(false);

    private void ShowLoadingScreen(MenuStackOptions how)
    {
        // The hole's own controls draw above the screens.
        HideHoleHud();
        loadingMenu = LoadingScreen.Show(loadingMenu, how);
    }

    private void ShowHud()
    {
        gameHUD ??= SceneObject.FindAll<Menu>(includeInactive: true).FirstOrDefault(m => m.MenuName == GameHudName);
        if (gameHUD is null || gameHUD.IsCurrentMenu()) return;
        if (gameHUD.Manager is not null) gameHUD.TransitionToMenu(MenuStackOptions.Pop);
    }

    public void ContinueFromUI()
    {
        if (currentGame is null || currentGame.IsComplete) ExitGame();
        else ResumeCurrentGame();
    }

    public void ExitFromUI()
    {
        var popup = UniversalPopupHelper.UniversalPopup?.Instantiate();
        if (popup is null)
        {
            ExitFromUIConfirm();
            return;
        }
        popup.SetHeading("ID_EXIT_EVENT")
            .SetMessage("ID_POPUP_EXIT_EVENT_CONFIRM_MESSAGE")
            .SetButtonOption("ID_CANCEL", null, UniversalPopupHelper.UniversalPopupButtonBlue)
            .SetButtonOption("ID_EXIT", ExitFromUIConfirm, UniversalPopupHelper.UniversalPopupButtonGreen)
            .Show();
    }

    public void PauseGame()
    {
        Time.TimeScale = 0;
        HideHoleHud();
        if (scorecard is null || currentGame is null) return;
        scorecard.menu?.TransitionToMenu(MenuStackOptions.Push);
        scorecard.DisplayGame(currentGame, currentTournament, true);
    }

    public void UnpauseGame()
    {
        Time.TimeScale = 1;
        scorecard?.menu?.Back();
        ShowHoleHud();
    }

    public void OnCurrencyCollected(string currencyKey, int quantity) => CurrencyManager.AddCurrencyUnsynced(currencyKey, quantity);

    public void OnTryPurchasePowerUp(string currencyKey, int price, Action? success, string powerUp) =>
        CurrencyManager.TryPurchase(currencyKey, price, () =>
        {
            success?.Invoke();
            AnalyticsManager.ResourceSinkEvent(currencyKey, price, AnalyticsConstants.ItemCategories.Tournament, powerUp);
            AnalyticsManager.LogCustomEvent("Metric_DailyCup_PowerUp", price);
        }, false);

    public int GetCurrentPlayerCurrency(string currencyKey) => CurrencyManager.GetCurrencyQuantity(currencyKey);

    public RiziVariGame.GameType GetGameType() => RiziVariGame.GameType.Tournament;

    public RiziVariGame.GameMode GetGameMode() => currentGame?.gameMode ?? RiziVariGame.GameMode.DailyCup;

    public void ShowScorecard()
    {
        CommonController.SetCurrentController(this);
        CommonController.StopAllRoutinesStatic();
        DisplayScorecard();
    }

    private void DisplayScorecard()
    {
        CommonController.SetCurrentController(this);
        HideHoleHud();
        if (scorecard is null || currentGame is null) return;
        scorecard.menu?.TransitionToMenu(MenuStackOptions.Pop);
        scorecard.DisplayGame(currentGame, currentTournament, false);
    }

    public void AbandonMatch()
    {
    }
}
