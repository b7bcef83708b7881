using System.Collections;
using RiziVari.Game.Screens;

namespace RiziVari.Game.Games;

/// <summary>
/// A local game of the signed-in player against the local guest, dressed as head to head, for capturing
/// video of play: no advertisements, coins to and from the real wallet, no turn time stamps. Only the
/// developer panel starts it.
/// </summary>
public sealed class VideoAdCaptureGameController : LocalGameController<VideoAdCaptureGameController>, IGameController
{
    public const int HoleCount = 5;
    public const int TestLevelHoleCount = 2;

    public PreHoleMenu? preHoleMenu;

    private RiziVariGame? currentGame;

    static VideoAdCaptureGameController() => Engine.ResetHooks += () => instance = null;

    public RiziVariGame? CurrentGame => currentGame;

    protected override RiziVariGame? Game => currentGame;

    // To the rest of the game this is a pass-and-play game, in the support log too.
    protected override string LogName => "PassAndPlay";

    private PreHoleMenu? PreHole => preHoleMenu.Exists() ? preHoleMenu : preHoleMenu = FindScreen<PreHoleMenu>();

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

    protected override void ResumeCurrentGame()
    {
        CommonController.SetCurrentController(this);
        CommonController.StopAllRoutinesStatic();
        if (currentGame is null) return;
        if (currentGame.IsComplete) ShowScorecard();
        else CommonController.StartRoutineStatic(SetupScene());
    }

    // Loads and the opening zoom run on this component: only the controller cancels them.
    protected override Routine StartStep(IEnumerator step) => StartRoutine(step);

    protected override void OnSceneLoadFailed() => StopAllRoutines();

    private IEnumerator SetupScene()
    {
        var game = currentGame;
        if (game is null) yield break;
        yield return LoadHole(game, game.CurrentHoleId(), game.CurrentHoleRandomSeed());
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
            yield return LoadHole(game, turn.HoleId, turn.RandomSeed);
        }
        yield return PlayHoleLoop(turn);
        GamesManager.SaveGame(game);
        ShowScorecard();
        ball = null;
    }

    /// <summary>Leaves for the menus; the device files are written at the next save, not here.</summary>
    public override void ExitGame()
    {
        Time.TimeScale = 1;
        CommonController.StopAllRoutinesStatic();
        ShowLoadingScreen();
        StartStep(LoadScene(BuildScenes.SceneName(BuildScenes.MainScene), null));
        OnboardingManager.FinishedTurnOnboardingFlow(ShowMainMenu);
        CommonController.SetCurrentController(null);
    }

    public void OnCurrencyCollected(string currencyKey, int quantity) => CurrencyManager.AddCurrencyUnsynced(currencyKey, quantity);

    public void OnTryPurchasePowerUp(string currencyKey, int price, Action? success, string powerUp) =>
        CurrencyManager.TryPurchase(currencyKey, price, success, true);

    public int GetCurrentPlayerCurrency(string currencyKey) => CurrencyManager.GetCurrencyQuantity(currencyKey);

    public RiziVariGame.GameType GetGameType() => RiziVariGame.GameType.PassAndPlay;

    public void AbandonMatch()
    {
    }
}
