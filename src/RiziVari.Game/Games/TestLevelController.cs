using System.Collections;
using System.Globalization;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Core.Singletons;
using RiziVari.Game.Economy.Wallet;
using RiziVari.Game.Golf;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Cameras;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Golf.PowerUps;
using RiziVari.Game.Online.Players;

namespace RiziVari.Game.Games;

/// <summary>
/// The developer test-level mode's controller: plays holes one after another from the named one, each
/// opened through the hub as every mode opens its holes, with the wallet as the purse. After each hole
/// its result offers the replay and the next hole.
/// </summary>
public sealed class TestLevelController : SingletonComponent<TestLevelController>, IGameController
{
    public const string HudTemplate = "HoleHud";
    public const string HoleHudName = "Hole HUD";

    private RiziVariGame game = new();
    private Menu? holeHud;
    private UniversalPopup? result;

    public RiziVariGame Game => game;

    /// <summary>The turn being played or last played.</summary>
    public Turn? CurrentTurn => game.LastTurn;

    public BallPhysics? Ball { get; private set; }

    /// <summary>Sets up the hub, the hole screens and the popups where the first scene has none, and opens the hole.</summary>
    public static TestLevelController Begin(string holeId)
    {
        if (LocalisationManager.Instance is null)
        {
            // Played without the main scene: the hole's texts still read as text.
            LocalisationManager.LoadStrings(LocalisationTable.Load("global"));
            LocalisationManager.LoadStrings(LocalisationTable.Load("en"));
        }
        var hub = CommonController.Instance ?? new SceneObject("Game Flow").AddComponent<CommonController>();
        var controller = Instance ?? hub.SceneObject.AddComponent<TestLevelController>();
        if (PopupManager.Instance is null) SceneObject.Instantiate(ContentDatabase.LoadTemplate("PopupRoot")).KeepAcrossSceneLoads();
        if (ReplayGameController.instance is null)
        {
            var hud = SceneObject.Instantiate(ContentDatabase.LoadTemplate(HudTemplate));
            hud.KeepAcrossSceneLoads();
        }
        controller.holeHud = SceneObject.FindAll<Menu>(includeInactive: true).FirstOrDefault(m => m.MenuName == HoleHudName);
        controller.StartGame(holeId);
        return controller;
    }

    /// <summary>A new game on the hole; whatever flow ran before is cancelled first.</summary>
    public void StartGame(string holeId)
    {
        CommonController.SetCurrentController(this);
        CommonController.StopAllRoutinesStatic();
        CloseResult();
        game = new RiziVariGame
        {
            gameId = "TestLevel",
            gameType = RiziVariGame.GameType.SinglePlayer,
            gameMode = RiziVariGame.GameMode.PassAndPlay,
        };
        game.playerIds.Add(LocalPlayer.GetPlayerId());
        game.course.Add(holeId);
        CommonController.StartRoutineStatic(PlayTurn());
    }

    private IEnumerator PlayTurn()
    {
        // A replay cut short by this flow may have left its fast-forward on.
        Time.TimeScale = 1;
        ReplayController.IsReplay = false;
        var holeIndex = game.course.Count - 1;
        var turn = new Turn(game, 0, holeIndex, Constants.RiziVariRules.StrokeLimit);
        var loaded = SceneManager.ActiveScene.Name == turn.HoleId && game.turns.Count == 0;
        if (!loaded) yield return ReplayGameController.LoadScene(turn.HoleId, () => loaded = true);
        if (!loaded)
        {
            UniversalPopupHelper.ShowErrorPopup("ID_ERROR_MESSAGE_REPLAY_LOAD_FAILED");
            yield break;
        }
        game.turns.Add(turn);
        HoleStateManager.InitialiseHoleRuntime(turn.RandomSeed);
        TurnController.Reset();
        var turnController = HoleRig.Install();
        var ball = HoleRig.CreateBall(turn.PlayerId);
        Ball = ball.GetComponent<BallPhysics>();
        ActionCamera.SetBall(Ball);
        ShowHoleHud();
        yield return CommonController.StartRoutineStatic(ActionCamera.StartLevelZoom());
        yield return CommonController.StartRoutineStatic(turnController.PlayHole(turn, ball));
        game.lastTurnTime = SerializableDateTime.UtcNow;
        yield return new WaitSeconds(0.5);
        ShowScorecard();
    }

    private void ShowHoleHud()
    {
        if (holeHud is null) return;
        if (holeHud.Manager is not null && !holeHud.IsCurrentMenu()) holeHud.TransitionToMenu(MenuStackOptions.Pop);
    }

    /// <summary>The next hole of the build's catalogue after the last one played, or the same one again.</summary>
    public static string NextHole(string holeId)
    {
        var levels = BuildScenes.activeLevels.Select(BuildScenes.SceneName).Where(ContentDatabase.SceneExists).ToList();
        var i = levels.IndexOf(holeId);
        return i < 0 || levels.Count == 0 ? holeId : levels[(i + 1) % levels.Count];
    }

    public void ContinueFromUI()
    {
        CloseResult();
        CommonController.StopAllRoutinesStatic();
        game.course.Add(NextHole(game.course[^1]));
        CommonController.StartRoutineStatic(PlayTurn());
    }

    /// <summary>The mode has no menus to go back to: leaving plays the hole again.</summary>
    public void ExitFromUI() => StartGame(game.course[^1]);

    public void PauseGame() => Time.TimeScale = 0;

    public void UnpauseGame() => Time.TimeScale = 1;

    public void OnCurrencyCollected(string currencyKey, int quantity) => CurrencyManager.AddCurrencyUnsynced(currencyKey, quantity);

    public void OnTryPurchasePowerUp(string currencyKey, int price, Action? success, string powerUp) =>
        CurrencyManager.TryPurchase(currencyKey, price, success, false);

    public int GetCurrentPlayerCurrency(string currencyKey) => CurrencyManager.GetCurrencyQuantity(currencyKey);

    public RiziVariGame.GameType GetGameType() => RiziVariGame.GameType.SinglePlayer;

    public RiziVariGame.GameMode GetGameMode() => game.gameMode;

    /// <summary>The hole's result with the replay and the next hole; it replaces whatever flow ran.</summary>
    public void ShowScorecard()
    {
        CommonController.StopAllRoutinesStatic();
        ShowHoleHud();
        PowerUpHUDToggle.HidePowerUps();
        CloseResult();
        var turn = CurrentTurn;
        var popup = UniversalPopupHelper.UniversalPopup?.Instantiate();
        if (turn is null || popup is null) return;
        var holeIndex = turn.holeIndex;
        result = popup
            .SetHeading(turn.BallSunk ? "ID_HOLE_RESULT_SUNK" : "ID_HOLE_RESULT_LIMIT")
            .SetMessage("ID_HOLE_RESULT_SCORE", [
                turn.GetStrokeCount().ToString(CultureInfo.InvariantCulture),
                turn.GetTurnScore().ToString("#,##0", CultureInfo.CurrentCulture),
            ]);
        if (game.HasReplayForPlayerOnHoleIndex(0, holeIndex))
            result.SetButtonOption("ID_WATCH_REPLAY", () => ReplayGameController.StartReplay(game, 0, holeIndex), UniversalPopupHelper.UniversalPopupButtonBlue);
        result.SetButtonOption("ID_NEXT_HOLE", CommonController.ContinueFromUIStatic, UniversalPopupHelper.UniversalPopupButtonGreen).Show();
    }

    public void AbandonMatch()
    {
    }

    private void CloseResult()
    {
        if (result.Exists()) result!.Dismiss();
        result = null;
    }
}
