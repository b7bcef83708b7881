using System.Collections;
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Golf;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Cameras;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Golf.PowerUps;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Screens;

namespace RiziVari.Game.Games;

/// <summary>
/// What the controllers of games kept on this device (single player, pass-and-play, video capture) do
/// alike: one live copy, the screens found by type, loading a hole's scene with its failure report, the
/// ball on the hole up to the end of the hole loop, the hole screen, and pausing under the scorecard.
/// Where a mode saves, what it shows after a hole and how it leaves stay in its own controller.
/// </summary>
public abstract class LocalGameController<TSelf> : Behaviour, IGameController where TSelf : LocalGameController<TSelf>
{
    protected static TSelf? instance;

    public Menu? mainMenu;
    public Menu? offlineMenu;
    public Menu? gameHUD;
    public Menu? loadingMenu;
    public Scorecard? scorecard;
    public WorldSelectMenu? worldSelectMenu;

    protected BallPhysics? ball;
    protected Menu? holeHud;

    public static TSelf? Instance => instance.Exists() ? instance : null;

    public BallPhysics? Ball => ball;

    /// <summary>The game being played or shown.</summary>
    protected abstract RiziVariGame? Game { get; }

    /// <summary>The mode's name in the support log's "… Scene Load Error: " lines.</summary>
    protected abstract string LogName { get; }

    // The screens live in the kept framework, made from their own templates; found once by type.
    protected Scorecard? Scorecard => scorecard.Exists() ? scorecard : scorecard = FindScreen<Scorecard>();

    protected WorldSelectMenu? WorldSelect => worldSelectMenu.Exists() ? worldSelectMenu : worldSelectMenu = FindScreen<WorldSelectMenu>();

    protected Menu? GameHud => gameHUD.Exists() ? gameHUD
        : gameHUD = SceneObject.FindAll<Menu>(includeInactive: true).FirstOrDefault(m => m.MenuName == SinglePlayerGameController.GameHudName);

    protected static T? FindScreen<T>() where T : Menu => SceneObject.FindAll<T>(includeInactive: true).FirstOrDefault();

    protected override void Awake()
    {
        if (instance.Exists() && !ReferenceEquals(instance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = (TSelf)this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// Starts a step that the flow waits on: a scene load or the opening zoom. On the hub, so that any
    /// change of flow cancels it with the rest.
    /// </summary>
    protected virtual Routine StartStep(IEnumerator step) => CommonController.StartRoutineStatic(step);

    protected void ShowLoadingScreen() => loadingMenu = LoadingScreen.Show(loadingMenu, MenuStackOptions.Pop);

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
                LogFile.LogError(LogName + " Scene Load Error: " + sceneId + ": " + e.Message);
            }
        }
        if (!string.IsNullOrEmpty(sceneId) && SceneManager.IsSceneLoaded(sceneId))
        {
            onSuccess?.Invoke();
            yield break;
        }
        HoleLoadFailure.Report(LogName, sceneId, ShowMainMenu);
        OnSceneLoadFailed();
    }

    /// <summary>After the failure popup of <see cref="LoadScene"/>; the routine that waited then leaves the game.</summary>
    protected virtual void OnSceneLoadFailed()
    {
    }

    /// <summary>
    /// Loads a hole's scene behind the loading screen and readies the hole for play. A scene that does not
    /// load deletes the game and leaves for the menus; the leaving stops the calling flow with it.
    /// </summary>
    protected IEnumerator LoadHole(RiziVariGame game, string holeId, int randomSeed)
    {
        var loaded = false;
        ShowLoadingScreen();
        yield return StartStep(LoadScene(holeId, () => loaded = true));
        if (!loaded)
        {
            LeaveAfterFailedLoad(game);
            yield break;
        }
        HoleStateManager.InitialiseHoleRuntime(randomSeed);
        TurnController.Reset();
    }

    protected virtual void LeaveAfterFailedLoad(RiziVariGame game)
    {
        GamesManager.RemoveGame(game);
        ExitGame();
    }

    /// <summary>
    /// The turn's ball on the loaded hole, an interrupted turn taken up at its last safe keyframe, the
    /// opening zoom, then the hole loop until the turn is complete.
    /// </summary>
    protected IEnumerator PlayHoleLoop(Turn turn)
    {
        var turnController = HoleRig.Install();
        var ballObject = HoleRig.CreateBall(turn.PlayerId);
        ball = ballObject.GetComponent<BallPhysics>();
        ActionCamera.SetBall(ball);
        var resume = TurnResume.Prepare(turn, ball);
        ShowHoleScreen();
        OnHoleStarting(turn);
        try
        {
            yield return StartStep(ActionCamera.StartLevelZoom());
            resume?.Enact();
            yield return CommonController.StartRoutineStatic(turnController.PlayHole(turn, ballObject));
        }
        finally
        {
            OnHoleEnded(turn);
        }
    }

    /// <summary>Before the opening zoom of <see cref="PlayHoleLoop"/>; <see cref="OnHoleEnded"/> follows however the hole ends.</summary>
    protected virtual void OnHoleStarting(Turn turn)
    {
    }

    protected virtual void OnHoleEnded(Turn turn)
    {
    }

    /// <summary>Leaves the game for the menus.</summary>
    public abstract void ExitGame();

    /// <summary>Off the menus the hole needs none of: the game HUD in their place, the hole HUD made once.</summary>
    protected void PrepareHoleScreen()
    {
        if (GameHud is { } hud && !hud.IsCurrentMenu()) hud.TransitionToMenu(MenuStackOptions.Clear);
        if (holeHud.Exists()) return;
        if (ReplayGameController.instance is null) SceneObject.Instantiate(ContentDatabase.LoadTemplate(TestLevelController.HudTemplate)).KeepAcrossSceneLoads();
        holeHud = SceneObject.FindAll<Menu>(includeInactive: true).FirstOrDefault(m => m.MenuName == TestLevelController.HoleHudName);
    }

    protected virtual void ShowHoleScreen()
    {
        PrepareHoleScreen();
        if (holeHud.Exists() && holeHud!.Manager is not null && !holeHud.IsCurrentMenu()) holeHud.TransitionToMenu(MenuStackOptions.Pop);
        else holeHud?.SceneObject.SetActive(true);
    }

    protected virtual void HideHoleHud()
    {
        PowerUpHUDToggle.HidePowerUps();
        if (holeHud.Exists()) holeHud!.SceneObject.SetActive(false);
        holeHud?.Manager?.ClearStack();
    }

    /// <summary>Whether the hole's own controls show while paused: where they stay, they wait under the card.</summary>
    protected virtual void SetHoleHudShown(bool shown)
    {
    }

    public virtual void ContinueFromUI()
    {
        if (Game is not { } game) return;
        if (!game.IsComplete)
        {
            ResumeCurrentGame();
            return;
        }
        GamesManager.RemoveGame(game.gameId);
        ExitGame();
    }

    protected abstract void ResumeCurrentGame();

    public virtual void ExitFromUI()
    {
        if (Game is { } game) GamesManager.SaveGame(game);
        ExitGame();
    }

    public void PauseGame()
    {
        Time.TimeScale = 0;
        SetHoleHudShown(false);
        if (Game is { } game) Scorecard?.Push(game, true);
    }

    public void UnpauseGame()
    {
        Time.TimeScale = 1;
        Scorecard?.Back();
        SetHoleHudShown(true);
    }

    public virtual void ShowScorecard()
    {
        CommonController.StopAllRoutinesStatic();
        HideHoleHud();
        if (Game is { } game) Scorecard?.Show(game);
    }

    public RiziVariGame.GameMode GetGameMode() => Game?.gameMode ?? RiziVariGame.GameMode.PassAndPlay;

    public abstract void OnCurrencyCollected(string currencyKey, int quantity);

    public abstract void OnTryPurchasePowerUp(string currencyKey, int price, Action? success, string powerUp);

    public abstract int GetCurrentPlayerCurrency(string currencyKey);

    public abstract RiziVariGame.GameType GetGameType();

    public abstract void AbandonMatch();
}
