using System.Collections;
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Cameras;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Screens;

namespace RiziVari.Game.Golf;

/// <summary>
/// Replays that the player asks for: one player's turn on a hole, every turn of a hole or of a game,
/// each on a freshly loaded hole scene, then back to the running mode's scorecard.
/// </summary>
public sealed class ReplayGameController : Behaviour
{
    /// <summary>Replays run at this speed while the ball lies still, the next event is far ahead and something else still moves.</summary>
    public const float FastForwardSpeed = 3;

    /// <summary>The menus' screen that replays are watched on.</summary>
    public const string ReplayScreenName = "ReplayScreen";

    public static ReplayGameController? instance;

    public Menu? replayHUD;

    private static RiziVariGame? currentGame;

    static ReplayGameController() => Engine.ResetHooks += () =>
    {
        instance = null;
        currentGame = null;
    };

    public static RiziVariGame? CurrentGame => currentGame;

    protected override void Awake()
    {
        if (instance.Exists() && !ReferenceEquals(instance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
    }

    /// <summary>One player's turn on one hole (a tap on the scorecard's hole cell).</summary>
    public static void StartReplay(RiziVariGame game, int playerIndex, int holeIndex)
    {
        CommonController.StopAllRoutinesStatic();
        CommonController.StartRoutineStatic(ReplayPlayerTurn(game, playerIndex, holeIndex));
    }

    /// <summary>Every player's turn on one hole.</summary>
    public static void StartReplay(RiziVariGame game, int holeIndex)
    {
        CommonController.StopAllRoutinesStatic();
        CommonController.StartRoutineStatic(ReplayHole(game, holeIndex));
    }

    /// <summary>Every turn of the game, in the order they were played.</summary>
    public static void StartReplay(RiziVariGame game)
    {
        CommonController.StopAllRoutinesStatic();
        CommonController.StartRoutineStatic(ReplayGame(game));
    }

    public static void EndOfGameFlow(RiziVariGame game)
    {
        currentGame = null;
        HideHud();
        CommonController.ShowScorecardStatic();
    }

    public static RiziVariGame.GameMode GetGameMode() => currentGame?.gameMode ?? RiziVariGame.GameMode.PassAndPlay;

    public static void AbandonMatch()
    {
    }

    private static IEnumerator ReplayPlayerTurn(RiziVariGame game, int playerIndex, int holeIndex)
    {
        currentGame = game;
        if (game.HasReplayForPlayerOnHoleIndex(playerIndex, holeIndex))
            yield return ReplayOneTurn(game.GetTurnForPlayerOnHoleIndex(playerIndex, holeIndex)!);
        EndOfGameFlow(game);
    }

    private static IEnumerator ReplayHole(RiziVariGame game, int holeIndex)
    {
        currentGame = game;
        for (var p = 0; p < game.playerIds.Count; p++)
        {
            // A player without a turn on the hole has nothing to show.
            if (game.GetTurnForPlayerOnHoleIndex(p, holeIndex) is { } turn) yield return ReplayOneTurn(turn);
        }
        EndOfGameFlow(game);
    }

    private static IEnumerator ReplayGame(RiziVariGame game)
    {
        currentGame = game;
        foreach (var turn in game.turns.ToList()) yield return ReplayOneTurn(turn);
        EndOfGameFlow(game);
    }

    private static IEnumerator ReplayOneTurn(Turn turn)
    {
        var loaded = false;
        yield return LoadScene(turn.HoleId, () => loaded = true);
        if (!loaded)
        {
            UniversalPopupHelper.ShowErrorPopup("ID_ERROR_MESSAGE_REPLAY_LOAD_FAILED");
            yield break;
        }
        HoleStateManager.InitialiseHoleRuntime(turn.RandomSeed);
        HoleRig.Install();
        ShowReplayScreen(null, turn);
        var ball = HoleRig.CreateBall(turn.PlayerId);
        ActionCamera.SetBall(ball.GetComponent<BallPhysics>());
        // The zoom runs beside the replay, so its Skip counts from the moment it shows; it ends with the replay.
        var zoom = CommonController.StartRoutineStatic(ActionCamera.StartLevelZoom());
        yield return CommonController.StartRoutineStatic(ReplayController.ReplayTurn(turn, ball, FastForwardSpeed));
        zoom.Stop();
        if (ReplayController.RefusedReason is not null)
        {
            UniversalPopupHelper.ShowErrorPopup("ID_ERROR_MESSAGE_REPLAY_LOAD_FAILED");
            yield break;
        }
        yield return PauseAfterReplay(1);
    }

    /// <summary>The pause that lets the end of a replay be seen; a skip, also one pressed during it, leaves it out.</summary>
    public static IEnumerator PauseAfterReplay(double seconds)
    {
        var end = Time.GameTime + seconds;
        while (!ReplayController.WasSkipped && Time.GameTime < end) yield return null;
    }

    /// <summary>
    /// Shows the screen a turn is replayed on, with whose turn it is and what it scored: the given screen, else the
    /// menus' replay screen, else the hole HUD's of a hole played without the menus. Among the menus it takes the
    /// top of the stack, so a card opened above it covers its controls.
    /// </summary>
    public static Menu? ShowReplayScreen(Menu? screen, Turn turn)
    {
        if (!screen.Exists()) screen = FindReplayScreen() ?? (instance.Exists() ? instance!.replayHUD : null);
        if (screen is null) return null;
        if (screen.Manager is null) screen.SceneObject.SetActive(true);
        else if (!screen.IsCurrentMenu()) screen.TransitionToMenu(MenuStackOptions.Pop);
        foreach (var display in screen.SceneObject.GetComponentsInChildren<CompactTurnDisplay>(includeInactive: true)) display.Display(turn);
        return screen;
    }

    /// <summary>The menus' replay screen; none when the game runs without the menus.</summary>
    public static Menu? FindReplayScreen() =>
        SceneObject.FindAll<Menu>(includeInactive: true).FirstOrDefault(m => m.MenuName == ReplayScreenName && m.Manager is not null);

    /// <summary>Loads a hole scene in place of the current one and reports whether it is there.</summary>
    public static IEnumerator LoadScene(string sceneId, Action onSuccess)
    {
        ChilliConnectManager.Log("CasualVsGame: Loading hole. " + sceneId);
        // The load happens on the next frame, as an asynchronous load would finish.
        yield return null;
        if (ContentDatabase.SceneExists(sceneId))
        {
            try
            {
                SceneManager.LoadScene(sceneId);
            }
            catch (ContentException e)
            {
                LogFile.LogError("Replay Scene Load Error: " + sceneId + ": " + e.Message);
                yield break;
            }
        }
        if (SceneManager.IsSceneLoaded(sceneId)) onSuccess();
        else LogFile.LogError("Replay Scene Load Error: " + sceneId);
    }

    private static void HideHud()
    {
        var hud = instance.Exists() ? instance!.replayHUD : null;
        if (hud is not null && hud.Manager is null) hud.SceneObject.SetActive(false);
    }
}
