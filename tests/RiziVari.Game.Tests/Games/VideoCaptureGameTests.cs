/*
 * Walks the developer-panel route through the real menus: launch, world picker, pre-hole choice,
 * one hole played from recorded putts, the scorecard, and the choice for the next player. Tap
 * clicks a shown button and Frames ticks the engine until the expected screen or state arrives, so
 * each step relies on the one before it having finished. The course seed is static, set before
 * launch and cleared on disposal.
 */
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Economy.Wallet;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Screens;
using RiziVari.Game.Tests.Startup;

namespace RiziVari.Game.Tests.Games;

/// <summary>The video-capture game from the developer panel: its record, the player choice, and coins to the real wallet.</summary>
public class VideoCaptureGameTests : StartupTest
{
    // One known course, so every run plays the same holes; the panel shows only in a developer run.
    public VideoCaptureGameTests()
    {
        CourseManager.fixedSeed = 20;
        DebugRizivari.debugBuildOverride = true;
    }

    public override void Dispose()
    {
        // The seed is static and would otherwise fix the courses of tests that run later in this
        // process.
        CourseManager.fixedSeed = null;
        base.Dispose();
    }

    private static Menu Current => Screens.GetCurrentMenu()!;

    /// <summary>
    /// Throws when no active button has the name, so a wrong screen fails at the tap and names the
    /// menu it was on.
    /// </summary>
    private static void Tap(string buttonName)
    {
        var button = SceneObject.FindAll<Button>(includeInactive: false)
            .FirstOrDefault(b => b.SceneObject.Name == buttonName && b.SceneObject.ActiveInHierarchy)
            ?? throw new InvalidOperationException($"no shown button {buttonName} on {Current.MenuName}");
        button.Click();
    }

    /// <summary>
    /// Checks the condition before each tick and once more at the end, so one that already holds
    /// costs no frame. The limit counts frames of 1/60 second: 120 is two seconds of game time.
    /// </summary>
    private static void Frames(Func<bool> done, int max, string what)
    {
        for (var i = 0; i < max && !done(); i++)
        {
            BackendSettle.WaitForRequests();
            Engine.Tick(1.0 / 60);
        }
        Assert.True(done(), "timed out waiting for " + what);
    }

    [Fact]
    public void The_developer_panel_starts_a_head_to_head_dressed_local_game_whose_coins_go_to_the_wallet()
    {
        Launch();
        AnswerPrivacyQuestions();
        RunToMainMenu();

        Tap("VideoCaptureButton");
        Assert.Equal("WorldSelectMenu", CurrentScreen);
        var picker = (WorldSelectMenu)Current;
        while (picker.SelectedWorld!.worldId != WorldId.RiziVari) Tap("Next");
        Tap("PlayButton");
        Frames(() => CurrentScreen == "PreHoleMenu", 120, "the pre-hole choice");
        var game = VideoAdCaptureGameController.Instance!.CurrentGame!;
        Assert.Equal("", game.world);
        Assert.Equal(RiziVariGame.GameMode.HeadToHead, game.gameMode);
        Assert.Equal(RiziVariGame.GameType.PassAndPlay, game.gameType);
        Assert.Equal([LocalPlayer.GetPlayerId(), RiziVariPlayerManager.GetLocalGuestPlayer().PlayerId], game.playerIds);
        Assert.Equal(5, game.course.Count);
        Assert.All(game.course, h => Assert.StartsWith("RiziVari_", h));
        // Kept to show further down that playing the turn leaves this time unchanged.
        var stamped = game.lastTurnTime;

        // Read before the hole, so the later difference is exactly the turn's bonus coins.
        var wallet = CurrencyManager.GetCurrencyQuantity(Constants.ChilliConnect.Currency.Coins);
        Tap("Player1");
        Frames(() => TurnController.IsTakingTurn, 60 * 20, "the hole to begin");
        var turn = game.GetTurnsForPlayer(1).Single();
        // The golfer needs the controller's ball, the running turn and the putts recorded for that
        // turn's hole before it can play.
        var golfer = new SceneObject("Golfer").AddComponent<FixtureGolfer>();
        golfer.ball = VideoAdCaptureGameController.Instance.Ball;
        golfer.turn = turn;
        golfer.putts.AddRange(FixtureGolfer.Putts(turn.HoleId));
        Frames(() => CurrentScreen == "Scorecard", 60 * 240, "the scorecard");
        Assert.Equal(wallet + turn.HoleState.bonusCoins, CurrencyManager.GetCurrencyQuantity(Constants.ChilliConnect.Currency.Coins));
        Assert.Equal(stamped, game.lastTurnTime);
        Assert.Contains(GamesManager.GetLocalGames(), g => g.gameId == game.gameId);

        // Abandoning does nothing here; continuing offers the one who has not played yet.
        CommonController.AbandonMatchStatic();
        Assert.Equal("Scorecard", CurrentScreen);
        SceneObject.Destroy(golfer.SceneObject);
        Tap("ContinueButton");
        Frames(() => CurrentScreen == "PreHoleMenu", 120, "the next choice");
        // Indexes start at zero: the turn just played was read with player number 1, so button 1
        // is hidden and button 0 is still offered.
        Assert.Equal([true, false], ((PreHoleMenu)Current).playerButtons.Take(2).Select(b => b.SceneObject.ActiveSelf));
    }
}
