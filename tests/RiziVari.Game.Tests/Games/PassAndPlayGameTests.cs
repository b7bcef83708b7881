using System.Numerics;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Economy.Ads;
using RiziVari.Game.Economy.Wallet;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Golf.PowerUps;
using RiziVari.Game.Golf.Recording;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Platform;
using RiziVari.Game.Screens;
using RiziVari.Game.Testing;
using RiziVari.Game.Tests.Startup;
using RiziVari.TestSupport;

namespace RiziVari.Game.Tests.Games;

/// <summary>
/// Pass-and-play in the running game: the signed-in player and the local guest on one device from the
/// main menu, the pre-hole choice of who plays, each player's own coin pool and what it refuses, the
/// scorecard between holes, the interstitials and the winner at the end, against the game record's scoring.
/// </summary>
public class PassAndPlayGameTests : StartupTest
{
    // One known course, so every run plays the same holes.
    public PassAndPlayGameTests() => CourseManager.fixedSeed = 20;

    public override void Dispose()
    {
        CourseManager.fixedSeed = null;
        base.Dispose();
    }

    private const int MaxHoleFrames = 60 * 240;

    private static Menu Current => Screens.GetCurrentMenu()!;

    private static void Tap(string buttonName) => Taps.Tap(buttonName, Current.SceneObject);

    private static void Frames(Func<bool> done, int max, string what)
    {
        for (var i = 0; i < max && !done(); i++)
        {
            BackendSettle.WaitForRequests();
            Engine.Tick(1.0 / 60);
        }
        Assert.True(done(), "timed out waiting for " + what);
    }

    private static RiziVariGame Game => PassAndPlayGameController.Instance!.CurrentGame!;

    private static List<int> Offered() =>
        ((PreHoleMenu)Current).playerButtons.Select((b, i) => (b, i)).Where(x => x.b.SceneObject.ActiveSelf).Select(x => x.i).ToList();

    /// <summary>The chosen player plays the hole with its recorded putts; gives his pool as the hole began.</summary>
    private static int PlayHole(int player)
    {
        Assert.Equal("PreHoleMenu", CurrentScreen);
        Tap("Player" + player);
        Frames(() => TurnController.IsTakingTurn, 60 * 20, "the hole to begin");
        var turn = PassAndPlayGameController.currentTurn!;
        Assert.Equal(Game.playerIds[player], turn.PlayerId);
        var pool = CommonController.GetCurrentPlayerCurrencyStatic(Constants.ChilliConnect.Currency.Coins);
        var golfer = new SceneObject("Golfer").AddComponent<FixtureGolfer>();
        golfer.ball = PassAndPlayGameController.Instance!.Ball;
        golfer.turn = turn;
        golfer.putts.AddRange(FixtureGolfer.Putts(turn.HoleId));
        Frames(() => CurrentScreen == "Scorecard", MaxHoleFrames, "the scorecard after " + turn.HoleId);
        Assert.True(turn.Complete);
        Assert.Null(PassAndPlayGameController.currentTurn);
        SceneObject.Destroy(golfer.SceneObject);
        return pool;
    }

    private static void StartFromTheModeMenu()
    {
        Tap("PlayButton");
        Tap("PassAndPlayButton");
        Assert.Equal("WorldSelectMenu", CurrentScreen);
        var picker = (WorldSelectMenu)Current;
        while (picker.SelectedWorld!.worldId != WorldId.RiziVari) Tap("Next");
        Tap("PlayButton");
        Frames(() => CurrentScreen == "PreHoleMenu", 120, "the pre-hole choice");
    }

    /// <summary>The interstitial the hole just ended with, if any, watched to its end.</summary>
    private static void CloseInterstitial(List<string> attempts, int before)
    {
        if (attempts.Count == before) return;
        Frames(() => AdNetwork.Showing is not null, 60, "the interstitial on screen");
        var overlay = SceneObject.FindAll<AdNetworkOverlay>().Single();
        Frames(() => overlay.SecondsLeft <= 0, 60 * 6, "the countdown");
        overlay.Close();
        Frames(() => !AdManager.ShowingAd, 10, "the ad to close");
    }

    [Fact]
    public void Two_players_choose_in_turn_and_the_better_wins_with_an_interstitial_after_hole_three_and_the_last()
    {
        // A third session: interstitials are due in this mode.
        Preferences.SetInt(PreferenceKeys.SESSION_COUNTER, 2);
        Launch();
        AnswerPrivacyQuestions();
        RunToMainMenu();
        var attempts = new List<string>();
        AdManager.onAdEvent += (type, e, placement, _) =>
        {
            if (type == AdType.Interstitial && e == AdEvents.Attempt) attempts.Add(placement + " after " + Game.turns.Count);
        };

        StartFromTheModeMenu();
        var game = Game;
        Assert.Equal([LocalPlayer.GetPlayerId(), RiziVariPlayerManager.GetLocalGuestPlayer().PlayerId], game.playerIds);
        Assert.Equal(5, game.course.Count);
        // Two buttons to choose who plays, and nothing else to press: no one gives up a local game.
        Assert.Equal(["Player0", "Player1"], Current.SceneObject.GetComponentsInChildren<Button>()
            .Where(b => b.SceneObject.ActiveInHierarchy).Select(b => b.SceneObject.Name));

        // Whoever is chosen plays; the other is then the only one offered; the next hole offers both again.
        var pools = new Dictionary<int, List<int>> { [0] = new(), [1] = new() };
        for (var hole = 0; hole < 5; hole++)
        {
            Assert.Equal([0, 1], Offered());
            var first = hole % 2 == 0 ? 1 : 0;
            foreach (var player in new[] { first, 1 - first })
            {
                var before = attempts.Count;
                pools[player].Add(PlayHole(player));
                CloseInterstitial(attempts, before);
                Assert.Equal("Scorecard", CurrentScreen);
                if (game.IsComplete) break;
                Tap("ContinueButton");
                Assert.Equal("LoadingScreen", CurrentScreen); // while the hole loads again for the next player
                Frames(() => CurrentScreen == "PreHoleMenu", 120, "the next choice");
                if (player == first) Assert.Equal([1 - first], Offered());
            }
            // Stored after every hole, it is on the main menu's list among the games to play.
            if (hole == 1) Assert.Equal(GameList.Section.YourTurn, GameList.Plan().Single(r => r.Game == game).Section);
        }
        Assert.Equal(["interstitialPassAndPlay after 6", "interstitialPassAndPlay after 10"], attempts);

        // Each hole began on the pool of the player's own earlier turns: 100 and the coins he picked up.
        foreach (var (player, seen) in pools)
        {
            var turns = game.GetTurnsForPlayer(player);
            for (var i = 0; i < seen.Count; i++)
                Assert.Equal(100 + turns.Take(i).Sum(t => t.HoleState.bonusCoins), seen[i]);
        }
        Assert.Equal(0, CurrencyManager.GetCurrencyQuantity(Constants.ChilliConnect.Currency.Coins));

        Assert.True(game.IsComplete);
        Assert.All(game.playerIds, id => Assert.Equal(5, game.GetTurnsForPlayer(id).Count));
        var totals = game.playerIds.Select(game.GetScoreForPlayer).ToList();
        if (totals[0] != totals[1]) Assert.Equal(totals[1] > totals[0] ? game.playerIds[1] : game.playerIds[0], game.GetWinner());
        var card = (Scorecard)Current;
        Frames(() => card.outcomeText!.SceneObject.ActiveSelf, 60, "the outcome");
        Assert.Equal(Scorecard.OutcomeText(game, game.IsTied, game.GetWinner(), LocalPlayer.GetPlayerId()).Text, card.outcomeText!.Text);
        var rows = card.scorecardEntriesParent!.Transform.Children.Select(c => c.SceneObject.GetComponent<PlayerScorecardEntry>()!).ToList();
        Assert.Equal(2, rows.Count);
        for (var i = 0; i < 2; i++) Assert.Equal(Scorecard.FormatScore(totals[i]), rows[i].total!.score!.Text);

        // Continue on the final card deletes the game and goes back to the main menu.
        Tap("ContinueButton");
        Frames(() => CurrentScreen == "MainMenu", 120, "the main menu");
        Assert.DoesNotContain(GamesManager.GetLocalGames(), g => g.gameId == game.gameId);
    }

    [Fact]
    public void A_power_up_the_pool_cannot_pay_for_is_refused_with_not_enough_coins_and_nothing_is_charged()
    {
        Launch();
        AnswerPrivacyQuestions();
        RunToMainMenu();
        var coins = Constants.ChilliConnect.Currency.Coins;
        var wallet = CurrencyManager.GetCurrencyQuantity(coins);
        StartFromTheModeMenu();

        // Between holes there is no pool to pay from.
        var paid = false;
        CommonController.TryPurchasePowerUpStatic(coins, TurnController.PowerUpCost, () => paid = true, "ChipShot");
        AssertRefused();
        Assert.False(paid);

        Tap("Player0");
        Frames(() => TurnController.IsTakingTurn, 60 * 20, "the hole to begin");
        var turn = PassAndPlayGameController.currentTurn!;
        var ball = PassAndPlayGameController.Instance!.Ball!;
        ball.Spawn(SceneObject.FindFirst<StartPad>()!.Transform.Position + new Vector3(0, HoleRun.TeeHeight, 0));
        var chip = SceneObject.FindAll<ChipShotButton>().Single();
        Frames(() => ball.AtRest && chip.button!.Interactable, 60 * 5, "the power-ups on the tee");

        // The button was shown on a pool of 100; by the press the pool holds 40.
        PassAndPlayGameController.playerCoins = 40;
        chip.OnClick();
        AssertRefused();
        Assert.Equal(40, CommonController.GetCurrentPlayerCurrencyStatic(coins));
        Assert.False(TurnController.IsChipShotActive());
        Assert.DoesNotContain(turn.keyframes, k => k.IsPowerUpKeyframe());

        // 50 pays for it exactly and leaves nothing; the wallet is never touched.
        PassAndPlayGameController.playerCoins = 50;
        chip.OnClick();
        Assert.Null(TopPopup());
        Assert.True(TurnController.IsChipShotActive());
        Assert.Equal(0, CommonController.GetCurrentPlayerCurrencyStatic(coins));
        Assert.Equal(wallet, CurrencyManager.GetCurrencyQuantity(coins));
    }

    [Theory]
    [InlineData("ExitButton", null)]
    [InlineData("AbandonButton", "Abandon")]
    public void Leaving_mid_hole_from_the_pause_card_takes_the_holes_controls_off_the_main_menu(string leave, string? confirm)
    {
        Launch();
        AnswerPrivacyQuestions();
        RunToMainMenu();
        StartFromTheModeMenu();
        Tap("Player0");
        Frames(() => TurnController.IsTakingTurn, 60 * 20, "the hole to begin");
        Assert.True(HoleHudShown());

        PassAndPlayGameController.Instance!.PauseGame();
        Assert.Equal("Scorecard", CurrentScreen);
        Tap(leave);
        if (confirm is not null) Taps.Press(TopPopup()!, confirm);
        Frames(() => CurrentScreen == "MainMenu", 60 * 20, "the main menu");
        while (TopPopup() is { } popup)
        {
            popup.Dismiss();
            Frames(() => TopPopup() != popup, 60, "the popup to close");
        }

        Assert.False(HoleHudShown(), "the hole's controls are still shown over the main menu");
    }

    private static bool HoleHudShown() =>
        SceneObject.FindAll<Menu>(includeInactive: true).Any(m => m.MenuName == TestLevelController.HoleHudName && m.SceneObject.ActiveInHierarchy);

    private static void AssertRefused()
    {
        var popup = TopPopup();
        Assert.NotNull(popup);
        Assert.Equal("Not enough coins", Heading(popup!));
        Assert.Equal("Not enough coins", popup!.message!.Text);
        Assert.True(popup.dismissButton!.ActiveSelf);
        popup.Dismiss();
        Frames(() => TopPopup() is null, 60, "the popup to close");
    }

    public static TheoryData<int[], int[], int> Pools() => new()
    {
        // power-ups bought on each turn, coins picked up on each turn, the pool
        { [], [], 100 },
        { [0, 0], [3, 4], 107 },
        { [1, 0], [0, 5], 55 },
        // Only the total is kept from going below nought: a dip on the way is made up by later coins.
        { [2, 1, 0], [0, 0, 60], 10 },
        { [2, 1], [0, 0], 0 },
    };

    [Theory]
    [MemberData(nameof(Pools))]
    public void A_players_pool_is_100_less_his_power_ups_plus_his_coins(int[] powerUps, int[] coins, int pool)
    {
        var game = RecordFixture.NewGame(5, "me", "local_player2");
        var turns = new List<Turn>();
        for (var i = 0; i < powerUps.Length; i++)
        {
            var turn = game.GetCurrentTurn("me")!;
            var state = RecordFixture.State(2);
            state.bonusCoins = coins[i];
            turn.AddKeyframe(RecordFixture.Key(KeyframeType.Spawn), state);
            for (var p = 0; p < powerUps[i]; p++) turn.AddKeyframe(RecordFixture.Key(KeyframeType.Mulligan, 10 + p), state);
            turn.AddKeyframe(RecordFixture.Key(KeyframeType.EnterHole, 300), state);
            turns.Add(turn);
        }
        Assert.Equal(pool, PassAndPlayGameController.CalculatePlayerCoins(turns));
    }
}
