/*
 * Checks the static entry points of CommonController, through which widgets and game flow reach
 * whichever mode is running. A call is forwarded only when both a hub component and a current
 * controller exist; otherwise queries answer with defaults and actions do nothing.
 * RecordingController stands in for a mode and records the calls, purchases and credits it
 * receives. The remaining tests cover the routines run on the hub: stopping them, replacing the
 * hub, and starting another game.
 */
using System.Collections;
using RiziVari.Game.Economy.Wallet;
using RiziVari.Game.Games;
using RiziVari.Game.Tests.Core;

namespace RiziVari.Game.Tests.Games;

public class HubTests : GameTest
{
    private const string Coins = "COINS";

    private static CommonController NewHub() => new SceneObject("Game Flow").AddComponent<CommonController>();

    /// <summary>
    /// The routine never ends by itself, so IsDone can only become true because something stopped
    /// it.
    /// </summary>
    private static IEnumerator Forever(Action onStep)
    {
        while (true)
        {
            onStep();
            yield return null;
        }
    }

    /// <summary>
    /// The three cases are neither, hub only and controller only; the case with both is the next
    /// test.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Without_a_hub_and_a_current_controller_widgets_get_the_defaults_and_actions_are_dropped(bool withHub, bool withController)
    {
        if (withHub) NewHub();
        // The purse and game type differ from the wallet's 70 and the PassAndPlay default, so an
        // answer taken from the controller would show.
        var mode = new RecordingController { purse = 500, gameType = RiziVariGame.GameType.Tournament };
        if (withController) CommonController.SetCurrentController(mode);
        CurrencyManager.AddCurrencyUnsynced(Coins, 70);

        Assert.Equal(RiziVariGame.GameType.PassAndPlay, CommonController.GetGameTypeStatic());
        Assert.Equal(RiziVariGame.GameMode.PassAndPlay, CommonController.GetGameModeStatic());
        Assert.Equal(70, CommonController.GetCurrentPlayerCurrencyStatic(Coins));
        // Both the purse of 500 and the wallet of 70 could pay the price of 50, so a refusal here
        // is not for lack of funds.
        var bought = false;
        CommonController.TryPurchasePowerUpStatic(Coins, 50, () => bought = true, "Magnet");
        CommonController.CurrencyCollected(Coins, 3);
        CommonController.ContinueFromUIStatic();
        CommonController.ShowScorecardStatic();
        Assert.False(bought);
        Assert.Equal(70, CurrencyManager.GetCurrencyQuantity(Coins));
        Assert.Equal(500, mode.purse);
        Assert.Empty(mode.calls);
        Assert.Empty(mode.credited);
        // A controller counts as a running mode even before the hub exists.
        Assert.Equal(withController, CommonController.IsValid);
    }

    [Fact]
    public void With_a_current_controller_the_hub_forwards_every_operation_to_it()
    {
        var hub = NewHub();
        var mode = new RecordingController { purse = 60, gameType = RiziVariGame.GameType.PassAndPlay };
        CommonController.SetCurrentController(mode);

        CommonController.ContinueFromUIStatic();
        CommonController.ExitFromUIStatic();
        CommonController.PauseGameStatic();
        CommonController.UnpauseGameStatic();
        CommonController.ShowScorecardStatic();
        CommonController.AbandonMatchStatic();
        Assert.Equal(["ContinueFromUI", "ExitFromUI", "PauseGame", "UnpauseGame", "ShowScorecard", "AbandonMatch"], mode.calls);
        Assert.Equal(RiziVariGame.GameType.PassAndPlay, CommonController.GetGameTypeStatic());
        // MatchOfTheDay is not the default mode, so this answer must have come from the
        // controller.
        Assert.Equal(RiziVariGame.GameMode.MatchOfTheDay, hub.GetGameMode());

        // Pass and play spends the player's pool, never the wallet.
        CurrencyManager.AddCurrencyUnsynced(Coins, 200);
        // The purse of 60 pays for the first power-up and keeps 10, so the second at 50 is refused
        // and its callback does not run.
        var applied = 0;
        CommonController.TryPurchasePowerUpStatic(Coins, 50, () => applied++, "ChipShot");
        CommonController.TryPurchasePowerUpStatic(Coins, 50, () => applied++, "LongShot");
        Assert.Equal(1, applied);
        Assert.Equal(["ChipShot"], mode.purchases);
        Assert.Equal(10, CommonController.GetCurrentPlayerCurrencyStatic(Coins));
        Assert.Equal(200, CurrencyManager.GetCurrencyQuantity(Coins));
        CommonController.CurrencyCollected(Coins, 4);
        Assert.Equal([(Coins, 4)], mode.credited);

        // Leaving for the menus clears the controller; the hub stays.
        CommonController.SetCurrentController(null);
        Assert.False(CommonController.IsValid);
        Assert.NotNull(CommonController.Instance);
    }

    [Fact]
    public void Cancelling_the_flow_stops_every_routine_on_the_hub_at_once_and_a_newer_hub_takes_over()
    {
        NewHub();
        var steps = 0;
        var first = CommonController.StartRoutineStatic(Forever(() => steps++));
        Frames(3);
        CommonController.StopAllRoutinesStatic();
        // Counted after the stop, so a single further step in the next three frames would fail the
        // comparison.
        var before = steps;
        Frames(3);
        Assert.True(first.IsDone);
        Assert.Equal(before, steps);

        var newer = NewHub();
        Assert.Same(newer, CommonController.StartRoutineStatic(Forever(() => { })).Owner);
        // The test does not destroy the first hub, yet once the newer one is gone a routine start
        // throws instead of falling back to it.
        Assert.Throws<InvalidOperationException>(() =>
        {
            SceneObject.DestroyImmediate(newer.SceneObject);
            CommonController.StartRoutineStatic(Forever(() => { }));
        });
    }

    /// <summary>
    /// No frame is run between StartGame and the checks, so the old flow must be cancelled and the
    /// controller made current within the call itself. The hole name matches no scene, as only the
    /// cancelling matters.
    /// </summary>
    [Fact]
    public void Opening_another_game_cancels_the_running_flow_before_it_shows_anything()
    {
        SceneManager.CreateScene("Empty");
        NewHub();
        var oldFlow = CommonController.StartRoutineStatic(Forever(() => { }));
        var controller = new SceneObject("Test Level").AddComponent<TestLevelController>();
        controller.StartGame("NoSuchHole");
        Assert.True(oldFlow.IsDone);
        Assert.Same(controller, CommonController.CurrentController);
    }
}
