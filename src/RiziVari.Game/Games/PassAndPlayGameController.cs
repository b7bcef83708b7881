using RiziVari.Game.Screens;

namespace RiziVari.Game.Games;

/// <summary>
/// Pass-and-play: five holes for two to four people on one device, the signed-in player and local
/// guests. Before each hole the pre-hole screen offers whoever may play now; coins are not the wallet
/// but each player's own pool worked out from his turns. The hole flow is in PassAndPlayGameController.Flow.cs.
/// </summary>
public sealed partial class PassAndPlayGameController : Behaviour, IGameController
{
    public const int HoleCount = 5;
    public const int TestLevelHoleCount = 2;
    public const int MinPlayers = 2;
    public const int MaxPlayers = 4;
    public const int StartingCoins = 100;

    private static PassAndPlayGameController? instance;

    /// <summary>The turn of the hole in progress; none between holes.</summary>
    public static Turn? currentTurn;

    /// <summary>The coin pool of the player on turn.</summary>
    public static int playerCoins;

    /// <summary>How many play the next new game; chosen on the mode menu.</summary>
    public static int playerCount = MinPlayers;

    public Menu? mainMenu;
    public Menu? offlineMenu;
    public Menu? gameHUD;
    public Scorecard? scorecard;
    public PreHoleMenu? preHoleMenu;
    public Menu? loadingMenu;
    public WorldSelectMenu? worldSelectMenu;

    private RiziVariGame? currentGame;

    static PassAndPlayGameController() => Engine.ResetHooks += () =>
    {
        instance = null;
        currentTurn = null;
        playerCoins = 0;
        playerCount = MinPlayers;
    };

    public static PassAndPlayGameController? Instance => instance.Exists() ? instance : null;

    public RiziVariGame? CurrentGame => currentGame;

    private static T? FindScreen<T>() where T : Menu => SceneObject.FindAll<T>(includeInactive: true).FirstOrDefault();

    private Scorecard? Scorecard => scorecard.Exists() ? scorecard : scorecard = FindScreen<Scorecard>();

    private PreHoleMenu? PreHole => preHoleMenu.Exists() ? preHoleMenu : preHoleMenu = FindScreen<PreHoleMenu>();

    private WorldSelectMenu? WorldSelect => worldSelectMenu.Exists() ? worldSelectMenu : worldSelectMenu = FindScreen<WorldSelectMenu>();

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
        if (DebugRizivari.TestLevelModeEnabled)
        {
            ResumeGame(CreateGame(""));
            return;
        }
        c.WorldSelect?.SelectWorld(c.StartGameWithSelectedWorld, "ID_PLAY_PASS_AND_PLAY", RiziVariGame.GameMode.PassAndPlay,
            CourseManager.GetAllUnlockedWorldsFilter(), null);
    }

    public void StartGameWithSelectedWorld(string selectedWorld) => ResumeGame(CreateGame(selectedWorld));

    /// <summary>A new game for the signed-in player and <see cref="playerCount"/> − 1 local guests.</summary>
    public static RiziVariGame CreateGame(string world, int players = 0)
    {
        var count = Math.Clamp(players > 0 ? players : playerCount, MinPlayers, MaxPlayers);
        var game = new RiziVariGame
        {
            gameId = Guid.NewGuid().ToString("D"),
            gameType = RiziVariGame.GameType.PassAndPlay,
            gameMode = RiziVariGame.GameMode.PassAndPlay,
            world = world,
            lastTurnTime = SerializableDateTime.UtcNow,
        };
        game.course = CourseManager.GenerateCourse(DebugRizivari.TestLevelModeEnabled ? TestLevelHoleCount : HoleCount, world);
        game.playerIds.Add(LocalPlayer.GetPlayerId());
        for (var n = 2; n <= count; n++) game.playerIds.Add(RiziVariPlayerManager.GetLocalGuestPlayer(n).PlayerId);
        return game;
    }

    public static void ResumeGame(RiziVariGame game)
    {
        if (Instance is not { } c) return;
        c.currentGame = game;
        c.ResumeCurrentGame();
    }

    /// <summary>The chosen player's hole: his current turn, on the hole screen.</summary>
    public static void PlayerSelected(int playerIndex)
    {
        if (Instance is not { } c || c.currentGame?.GetCurrentTurn(playerIndex) is not { } turn) return;
        c.ShowHoleScreen();
        CommonController.StartRoutineStatic(c.PlayTurn(turn));
    }

    /// <summary>
    /// A player gives up; the others play on. When no one who has not given up is left to play the
    /// hole, the game goes to the next hole or ends.
    /// </summary>
    public static void ForfeitPlayer(int playerIndex)
    {
        if (Instance is not { } c || c.currentGame is not { } game || playerIndex < 0 || playerIndex >= game.playerIds.Count) return;
        var id = game.playerIds[playerIndex];
        if (!game.forfeitPlayerIds.Contains(id)) game.forfeitPlayerIds.Add(id);
        GamesManager.SaveGame(game);
        // The hole stays loaded: the choice is shown again without the player, or the game is over.
        if (game.IsComplete) c.ShowScorecard();
        else c.PreHole?.DisplayGame(game, PlayerSelected, ForfeitPlayer);
    }

    /// <summary>100, less the power-ups bought, plus the coins picked up; only the total is kept from going below nought.</summary>
    public static int CalculatePlayerCoins(List<Turn> turns)
    {
        var coins = StartingCoins;
        foreach (var turn in turns)
        {
            if (turn.keyframes.Count == 0) continue;
            coins -= TurnController.PowerUpCost * turn.keyframes.Count(k => k.IsPowerUpKeyframe());
            coins += turn.HoleState.bonusCoins;
        }
        return Math.Max(0, coins);
    }

    public static bool ShouldShowInterstital(RiziVariGame game, Turn turn)
    {
        if (CourseManager.GetWorldInfoForHole(turn.HoleId) is { } world && WorldInfoHelper.IsPremiumAndUnlocked(world)) return false;
        if (InventoryManager.HasRemoveAds()) return false;
        return game.turns.Count == 6 || game.IsComplete;
    }
}
