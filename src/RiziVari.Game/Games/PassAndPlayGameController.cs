using RiziVari.Game.Core.Logging;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Economy.Inventory;
using RiziVari.Game.Golf.Play;

namespace RiziVari.Game.Games;

/// <summary>
/// Pass-and-play: five holes for two people on one device, the signed-in player and the local guest.
/// Before each hole the pre-hole screen offers whoever may play now; coins are not the wallet but each
/// player's own pool worked out from his turns. The hole flow is in PassAndPlayGameController.Flow.cs.
/// </summary>
public sealed partial class PassAndPlayGameController : GuestGameController<PassAndPlayGameController>
{
    public const int StartingCoins = 100;

    /// <summary>The turn of the hole in progress; none between holes.</summary>
    public static Turn? currentTurn;

    /// <summary>The coin pool of the player on turn.</summary>
    public static int playerCoins;

    static PassAndPlayGameController() => Engine.ResetHooks += () =>
    {
        instance = null;
        currentTurn = null;
        playerCoins = 0;
    };

    protected override string LogName => "PassAndPlay";

    protected override Action<int> PlayerChosen => PlayerSelected;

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

    /// <summary>A new game of the signed-in player and the local guest.</summary>
    public static RiziVariGame CreateGame(string world)
    {
        var game = NewGameWithGuest(RiziVariGame.GameMode.PassAndPlay, world, world);
        game.lastTurnTime = SerializableDateTime.UtcNow;
        return game;
    }

    /// <summary>The chosen player's hole: his current turn, on the hole screen.</summary>
    public static void PlayerSelected(int playerIndex)
    {
        if (Instance is not { } c || c.currentGame?.GetCurrentTurn(playerIndex) is not { } turn) return;
        c.ShowHoleScreen();
        CommonController.StartRoutineStatic(c.PlayTurn(turn));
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
