using RiziVari.Game.Tests.Startup;

namespace RiziVari.Game.Tests.Games;

/// <summary>
/// Pass-and-play in the running game: three players on one device from the main menu, the pre-hole
/// choice of who plays, each player's own coin pool, a player giving up halfway, the scorecard between
/// holes and the winner at the end, against the game record's scoring.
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

    private static void Tap(string buttonName)
    {
        var button = Current.SceneObject.GetComponentsInChildren<Button>()
            .FirstOrDefault(b => b.SceneObject.Name == buttonName && b.SceneObject.ActiveInHierarchy)
            ?? throw new InvalidOperationException($"no shown button {buttonName} on {Current.MenuName}");
        button.Click();
    }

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

    [Fact]
    public void Three_players_choose_in_turn_one_gives_up_and_the_best_of_the_others_wins()
    {
        Launch();
        AnswerPrivacyQuestions();
        RunToMainMenu();

        Tap("PlayButton");
        Tap("MorePlayers");
        Tap("PassAndPlayButton");
        Assert.Equal("WorldSelectMenu", CurrentScreen);
        var picker = (WorldSelectMenu)Current;
        while (picker.SelectedWorld!.worldId != WorldId.RiziVari) Tap("Next");
        Tap("PlayButton");
        Frames(() => CurrentScreen == "PreHoleMenu", 120, "the pre-hole choice");
        var game = Game;
        Assert.Equal(3, game.playerIds.Count);
        Assert.Equal(LocalPlayer.GetPlayerId(), game.playerIds[0]);
        Assert.All(game.playerIds.Skip(1), id => Assert.Contains(RiziVariPlayerManager.LocalPlayerPrefix, id));
        Assert.Equal(3, game.playerIds.Distinct().Count());
        Assert.Equal(5, game.course.Count);

        // Holes 1 and 2: whoever is chosen plays; a player who has played waits for the others.
        var pools = new Dictionary<int, List<int>> { [0] = new(), [1] = new(), [2] = new() };
        for (var hole = 0; hole < 2; hole++)
        {
            foreach (var (player, left) in new[] { (1, new[] { 0, 2 }), (2, new[] { 0 }), (0, Array.Empty<int>()) })
            {
                pools[player].Add(PlayHole(player));
                Tap("ContinueButton");
                Assert.Equal("LoadingScreen", CurrentScreen); // while the hole loads again for the next player
                Frames(() => CurrentScreen == "PreHoleMenu", 120, "the next choice");
                if (left.Length > 0) Assert.Equal(left, Offered());
            }
            Assert.Equal([0, 1, 2], Offered());
        }
        // Stored after every hole, it is on the main menu's list among the games to play.
        Assert.Equal(GameList.Section.YourTurn, GameList.Plan().Single(r => r.Game == game).Section);

        // The third player gives up before hole 3; the others play on to the end.
        Tap("Forfeit2");
        Frames(() => CurrentScreen == "PreHoleMenu", 120, "the choice without the third player");
        Assert.Equal([game.playerIds[2]], game.forfeitPlayerIds);
        Assert.Equal([0, 1], Offered());
        for (var hole = 2; hole < 5; hole++)
        {
            pools[0].Add(PlayHole(0));
            Tap("ContinueButton");
            Frames(() => CurrentScreen == "PreHoleMenu", 120, "the second player's choice");
            Assert.Equal([1], Offered());
            pools[1].Add(PlayHole(1));
            if (hole < 4)
            {
                Tap("ContinueButton");
                Frames(() => CurrentScreen == "PreHoleMenu", 120, "the next hole");
            }
        }

        // Each hole began on the pool of the player's own earlier turns: 100 and the coins he picked up.
        foreach (var (player, seen) in pools)
        {
            var turns = game.GetTurnsForPlayer(player);
            for (var i = 0; i < seen.Count; i++)
                Assert.Equal(100 + turns.Take(i).Sum(t => t.HoleState.bonusCoins), seen[i]);
        }
        Assert.Equal(0, CurrencyManager.GetCurrencyQuantity(Constants.ChilliConnect.Currency.Coins));

        Assert.True(game.IsComplete);
        Assert.Equal(5, game.GetTurnsForPlayer(0).Count);
        Assert.Equal(5, game.GetTurnsForPlayer(1).Count);
        Assert.Equal(2, game.GetTurnsForPlayer(2).Count);
        // The winner is the better of the two who played on, whatever the third had scored.
        var totals = game.playerIds.Select(game.GetScoreForPlayer).ToList();
        var expectedWinner = totals[1] > totals[0] ? game.playerIds[1] : game.playerIds[0];
        Assert.Equal(expectedWinner, game.GetWinner());
        var card = (Scorecard)Current;
        Frames(() => card.outcomeText!.SceneObject.ActiveSelf, 60, "the outcome");
        Assert.Equal(Scorecard.OutcomeText(game, game.IsTied, game.GetWinner(), LocalPlayer.GetPlayerId()).Text, card.outcomeText!.Text);
        var rows = card.scorecardEntriesParent!.Transform.Children.Select(c => c.SceneObject.GetComponent<PlayerScorecardEntry>()!).ToList();
        Assert.Equal(3, rows.Count);
        for (var i = 0; i < 3; i++) Assert.Equal(Scorecard.FormatScore(totals[i]), rows[i].total!.score!.Text);

        // Continue on the final card deletes the game and goes back to the main menu.
        Tap("ContinueButton");
        Frames(() => CurrentScreen == "MainMenu", 120, "the main menu");
        Assert.DoesNotContain(GamesManager.GetLocalGames(), g => g.gameId == game.gameId);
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
