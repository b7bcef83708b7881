/*
 * Sets up bot rosters in code and plays them against the local player through AutomatonManager's
 * static methods. In most tests RecordFixture.Finish first completes the player's hole, so that
 * the bot owes a turn, and the manager then plays, schedules, nudges or expires the game. The
 * manager works from the real present, so tests choose what is due by backdating lastTurnTime.
 * Simulated holes depend on the state of the game, which lets tests repeat a draw or vary it
 * through the player's bonus score.
 */
using System.Numerics;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Games;
using RiziVari.Game.Golf;
using RiziVari.Game.Golf.Pickups;
using RiziVari.Game.Golf.Recording;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Notifications;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Tests.Core;

namespace RiziVari.Game.Tests.Games;

/// <summary>Bots: the roster draw, their simulated holes, their due times, expiry and nudges.</summary>
public class AutomatonTests : GameTest
{
    private const string Me = "";

    /// <summary>
    /// The defaults give a bot that answers after two hours and collects neither gem nor coins. The
    /// maximum of 100 hours keeps the cap on the wait out of play unless a test lowers it.
    /// </summary>
    private static Automaton Bot(string id, float hours = 2, int minimum = 2, int variance = 3, float gem = 0, int coins = 0) => new()
    {
        playerId = AutomatonManager.AutomatonPlayerPrefix + id,
        publicProfile = RiziVariPlayerPublicProfile.Default,
        turnTimerHours = hours,
        turnTimerMaxHours = 100,
        minimumStrokeCount = minimum,
        strokeVariance = variance,
        bonusGemChance = gem,
        maxCoinsCollected = coins,
        offerRematch = true,
    };

    /// <summary>
    /// The static calls find their bots through this component, so a test creates the roster before
    /// using them. The id "GEM" is what a turn lists among its special bonuses when the bot gets
    /// the gem.
    /// </summary>
    private static AutomatonManager Roster(params Automaton[] bots)
    {
        var manager = new SceneObject("Bots").AddComponent<AutomatonManager>();
        manager.automatons = bots;
        manager.bonusGem = new SpecialBonus { specialBonusId = "GEM" };
        return manager;
    }

    /// <summary>
    /// The bot's due time is counted from lastTurn: five hours ago with a two-hour timer is
    /// overdue, one hour ago is not.
    /// </summary>
    private static RiziVariGame BotGame(Automaton bot, DateTime lastTurn)
    {
        var game = RecordFixture.NewGame(5, Me, bot.playerId);
        game.gameType = RiziVariGame.GameType.SinglePlayer;
        game.lastTurnTime = new SerializableDateTime(lastTurn);
        return game;
    }

    public static TheoryData<int> RosterSizes() => new(1, 2, 3, 6);

    [Theory]
    [MemberData(nameof(RosterSizes))]
    public void A_random_bot_comes_from_any_roster_of_one_or_more_and_past_the_tutorial_bot_when_there_are_others(int size)
    {
        var bots = Enumerable.Range(0, size).Select(i => Bot("b" + i)).ToArray();
        Roster(bots);
        // With six bots there are five candidates, and 200 draws make missing one of them
        // practically impossible. Distinct keeps the order of drawing, hence the sorting in the
        // comparison.
        var drawn = Enumerable.Range(0, 200).Select(_ => AutomatonManager.GetRandomAutomatonPlayer().playerId).Distinct().ToList();
        // The first bot in the roster is the tutorial's and is passed over, unless it is the only
        // one.
        if (size == 1) Assert.Equal([bots[0].playerId], drawn);
        else Assert.Equal(bots.Skip(1).Select(b => b.playerId).Order(), drawn.Order());
    }

    [Fact]
    public void An_empty_roster_is_refused_clearly_and_an_unknown_bot_id_gets_a_roster_bot()
    {
        var manager = Roster();
        var e = Assert.Throws<InvalidOperationException>(() => AutomatonManager.GetRandomAutomatonPlayer());
        Assert.Contains("roster is empty", e.Message);
        manager.automatons = [Bot("a"), Bot("b")];
        // Of two bots only "b" lies past the tutorial bot, so the random replacement has a single
        // possible outcome here.
        Assert.Equal(AutomatonManager.AutomatonPlayerPrefix + "b", AutomatonManager.GetAutomaton("automaton_gone").playerId);
    }

    [Fact]
    public void A_bot_turn_taken_while_the_player_is_in_a_hole_leaves_the_holes_gravity_and_clock_alone()
    {
        var bot = Bot("a");
        Roster(bot);
        var tilted = new Vector3(0, -3, 4);
        PhysicsWorld.Gravity = tilted;
        TimeController.SetHoleTime(12.5);
        var clock = TimeController.HoleTime;
        var game = BotGame(bot, DateTime.UtcNow.AddHours(-5));
        RecordFixture.Finish(game, Me, 3);

        Assert.True(AutomatonManager.TakeTurn(game));

        Assert.Equal(tilted, PhysicsWorld.Gravity);
        Assert.Equal(clock, TimeController.HoleTime, 6);
        var key = game.GetTurnsForPlayer(bot.playerId)[0].keyframes.Single();
        // The bot's turn holds one keyframe, at time 0 with the default gravity, so neither the
        // tilted gravity nor the 12.5 seconds of the player's hole leaks into its record.
        Assert.Equal((KeyframeType.EnterHole, 0, Constants.Physics.DefaultGravity), (key.KeyframeType, key.time, key.Gravity));
    }

    /// <summary>
    /// Each case gives the bot's minimum and variance, then the range allowed. A minimum of 0 is
    /// raised to 1 stroke, 7 with a variance of 5 stays within 7 and 8, and minimums of 12 and 30
    /// are cut to the limit of 8.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1)]
    [InlineData(7, 5, 7, 8)]
    [InlineData(12, 0, 8, 8)]
    [InlineData(30, 40, 8, 8)]
    public void A_bot_sinks_within_its_strokes_and_never_past_the_stroke_limit(int minimum, int variance, int least, int most)
    {
        var bot = Bot("a", minimum: minimum, variance: variance);
        Roster(bot);
        for (var bonus = 0; bonus < 30; bonus++)
        {
            var game = BotGame(bot, DateTime.UtcNow);
            // A different bonus score in each round changes the game state and with it the bot's
            // draw, so the limits are tried on 30 draws rather than one.
            RecordFixture.Finish(game, Me, 2, bonus: bonus * 100);
            var turn = game.GetCurrentTurn(bot.playerId)!;
            AutomatonManager.PlayAutomatonTurn(game, turn, bot);
            Assert.InRange(turn.GetStrokeCount(), least, most);
            Assert.True(turn.Complete && turn.BallSunk);
        }
    }

    [Fact]
    public void The_same_game_state_draws_the_same_hole_with_bonuses_from_the_bots_ranges()
    {
        var bot = Bot("a", variance: 4, gem: 1, coins: 3);
        Roster(bot);
        var bonuses = new HashSet<int>();
        for (var bonus = 0; bonus < 40; bonus++)
        {
            // Two separate games are built with equal state, so equal results show that the draw
            // comes from that state and not from a shared random source. The special bonuses are
            // joined into a string so that the tuples compare by content.
            var holes = Enumerable.Range(0, 2).Select(_ =>
            {
                var game = BotGame(bot, DateTime.UtcNow);
                RecordFixture.Finish(game, Me, 2, bonus: bonus * 10);
                var turn = game.GetCurrentTurn(bot.playerId)!;
                AutomatonManager.PlayAutomatonTurn(game, turn, bot);
                return (turn.GetStrokeCount(), turn.HoleState.bonusScore, string.Join(",", turn.HoleState.specialBonuses));
            }).ToList();
            Assert.Equal(holes[0], holes[1]);
            // A gem chance of 1 means every hole must carry the gem.
            Assert.Equal("GEM", holes[0].Item3);
            bonuses.Add(holes[0].bonusScore);
        }
        // With maxCoinsCollected at 3 the bonus reaches 0, 100 and 200 but not 300, so the maximum
        // itself is never drawn.
        Assert.Equal([0, 100, 200], bonuses.Order());
    }

    [Fact]
    public void A_due_bot_plays_both_holes_it_may_and_records_its_due_time_not_the_present()
    {
        var bot = Bot("a", hours: 2);
        Roster(bot);
        var waiting = BotGame(bot, DateTime.UtcNow.AddHours(-1));
        RecordFixture.Finish(waiting, Me, 3);
        // One hour into a two-hour wait the bot does not play, yet the result is true: it does not
        // tell whether a turn was taken.
        Assert.True(AutomatonManager.UpdateGame(waiting));
        Assert.Empty(waiting.GetTurnsForPlayer(bot.playerId));

        var last = DateTime.UtcNow.AddHours(-5);
        var due = BotGame(bot, last);
        RecordFixture.Finish(due, Me, 3);
        Assert.True(AutomatonManager.UpdateGame(due));
        // After one hole by the player the bot may answer that hole and open the next. It is then
        // the player's turn again, which ends the catching up.
        Assert.Equal(2, due.GetTurnsForPlayer(bot.playerId).Count);
        // The second hole is due one more wait later, still in the past: both stamped on time.
        Assert.Equal(last.AddHours(4), due.lastTurnTime.AsDateTime().ToUniversalTime());
        Assert.True(due.CanTakeTurn(Me));
    }

    [Fact]
    public void A_game_whose_time_ran_out_is_forfeited_when_the_player_owed_a_turn_and_dropped_when_nobody_played()
    {
        var bot = Bot("a", hours: 2);
        Roster(bot);
        // The player has finished one hole and the bot two, so the player is the one who let the
        // time run out.
        var owed = BotGame(bot, DateTime.UtcNow.AddDays(-60));
        RecordFixture.Finish(owed, Me, 3);
        RecordFixture.Finish(owed, bot.playerId, 3);
        RecordFixture.Finish(owed, bot.playerId, 3);
        GamesManager.SaveGame(owed);
        var unstarted = BotGame(bot, DateTime.UtcNow.AddDays(-60));
        // The fixture names each game "game-1", so the second needs its own id to be stored beside
        // the first.
        unstarted.gameId = "game-2";
        GamesManager.SaveGame(unstarted);

        AutomatonManager.UpdateGames();

        Assert.Empty(GamesManager.GetLocalGames());
        Assert.Contains(Me, owed.forfeitPlayerIds);
        Assert.True(owed.IsComplete);
        Assert.Equal(bot.playerId, owed.GetWinner());
        // Only the forfeited game reaches the history; the one nobody played leaves no trace
        // there.
        Assert.Equal(["game-1"], GamesManager.GetMatchHistory().Select(m => m.game.gameId));
    }

    [Theory]
    [InlineData(1, 10, 9)]      // an hour into a ten-hour wait
    [InlineData(-2, 10, 10)]    // the last turn lies in the future: no time has passed
    [InlineData(12, 10, 0)]     // past the due time
    [InlineData(1, -4, 0)]      // a bot that never answers has nothing to bring forward
    [InlineData(1, 0, 0)]
    public void The_wait_a_nudge_shortens_is_always_within_zero_and_the_timer(double hoursAgo, double timer, double remaining)
    {
        var now = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        // The present is passed in, so the result is exact and does not depend on when the test
        // runs.
        Assert.Equal(remaining, AutomatonManager.GetRemainingWaitHours(now.AddHours(-hoursAgo), now, timer), 9);
    }

    [Fact]
    public void A_nudge_brings_the_due_time_75_to_95_percent_of_the_remaining_wait_closer()
    {
        var bot = Bot("a", hours: 10);
        Roster(bot);
        var before = DateTime.UtcNow.AddHours(-1);
        var game = BotGame(bot, before);
        RecordFixture.Finish(game, Me, 3);
        AutomatonManager.NudgeGame(game);
        var moved = (before - game.lastTurnTime.AsDateTime().ToUniversalTime()).TotalHours;
        // One hour of ten has passed, leaving 9: 75 percent of that is 6.75 and 95 percent is
        // 8.55. The lower bound is loosened because a moment passes before the nudge, which makes
        // the remaining wait slightly shorter than 9.
        Assert.InRange(moved, 6.75 - 1e-3, 8.55);

        // Eleven hours into a ten-hour wait nothing remains to shorten, so the stamp must stay as
        // it is.
        var late = BotGame(bot, DateTime.UtcNow.AddHours(-11));
        RecordFixture.Finish(late, Me, 3);
        var stamp = late.lastTurnTime;
        AutomatonManager.NudgeGame(late);
        Assert.Equal(stamp, late.lastTurnTime);
    }

    /// <summary>
    /// The bot starts at 2 hours, adds 1 per point of influence and stops at 4. Two games in the
    /// history add nothing, three add one hour and four add two; seven would add more but meet the
    /// maximum.
    /// </summary>
    [Theory]
    [InlineData(-1, 3)]   // before the first update the influence reads 1
    [InlineData(0, 2)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(7, 4)]
    public void A_bots_wait_grows_with_the_bot_games_in_the_history_up_to_its_maximum(int botGames, float hours)
    {
        var bot = Bot("a", hours: 2);
        bot.turnTimerAdditionPerCompleteGameHours = 1;
        bot.turnTimerMaxHours = 4;
        Roster(bot);
        for (var i = 0; i < botGames; i++)
        {
            var game = BotGame(bot, DateTime.UtcNow);
            game.gameId = "old-" + i;
            GamesManager.SaveToGameHistory(game);
        }
        // A count of -1 skips the update altogether, unlike 0, which updates from an empty history
        // and gives an influence of 0.
        if (botGames >= 0) AutomatonManager.UpdateAutomatonSpeedInfluence();
        Assert.Equal(hours, AutomatonManager.GetAutomaton(bot.playerId).TurnTimerHours, 4);
    }

    [Fact]
    public void The_notification_of_the_bots_last_turn_names_the_result_that_turn_gives()
    {
        var bot = Bot("a", hours: 2, variance: 6, gem: 0.5f, coins: 4);
        bot.publicProfile.displayName = "Rosa";
        // Not the tutorial's bot, whose games announce nothing before the tutorial is done.
        Roster(Bot("tutorial"), bot);
        LocalisationManager.LoadStrings(LocalisationTable.Load("en"));
        // The player's last hole runs from 1 to 8 strokes, to lead to different results against
        // the bot's drawn score.
        for (var strokes = 1; strokes <= 8; strokes++)
        {
            var game = BotGame(bot, DateTime.UtcNow);
            game.gameId = "game-" + strokes;
            for (var hole = 0; hole < 5; hole++)
            {
                // Both sides play the first four holes, but only the player finishes the fifth, so
                // the game waits for the bot's final turn.
                RecordFixture.Finish(game, Me, hole < 4 ? 4 : strokes);
                if (hole < 4) AutomatonManager.PlayAutomatonTurn(game, game.GetCurrentTurn(bot.playerId)!, bot);
            }
            // The notification is written before the bot plays, so its heading has to foretell the
            // result. That works only while the forecast and the later turn draw the same hole
            // from the same game state.
            AutomatonManager.UpdateScheduledLocalPushNotifications(game);
            var note = PushNotificationsManager.ScheduledNotifications[AutomatonManager.GetGameLocalNotificationId(game)];

            Assert.True(AutomatonManager.TakeTurn(game));
            Assert.True(game.IsComplete);
            // The result is read from the finished game and forms the end of the string id that
            // the earlier heading must match.
            var result = game.IsTied ? "TIED" : game.GetWinner() == Me ? "WON" : "LOST";
            Assert.Equal(LocalisationManager.GetLocalisedString("ID_GAME_COMPLETE_NOTIFICATION_HEADING_" + result, ["Rosa"]), note.title);
            Assert.Equal("new_turn", note.channel);
            // The bot's turn is taken: its notification goes.
            Assert.False(PushNotificationsManager.ScheduledNotifications.ContainsKey(note.id));
        }
    }
}
