/*
 * Pins the rules of the game record: its JSON form, whose turn it is, when it is complete, and who
 * wins. RecordFixture, imported statically, supplies NewGame, Start and Finish, which play turns
 * without any physics, and each test then questions the record. GetCurrentTurn is more than a
 * lookup, as it adds a turn to the record when the player may start one, so several tests count
 * the turns afterwards. A current hole of -1, an empty winner and a null turn are the record's
 * ways of saying "none".
 */
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Recording;
using RiziVari.Game.Tests.Core;
using static RiziVari.Game.Tests.Games.RecordFixture;

namespace RiziVari.Game.Tests.Games;

public class GameRecordTests : GameTest
{
    /// <summary>
    /// Enums are written as numbers, so SinglePlayer and MatchOfTheDay both appear as 2, and the
    /// time as its binary value. A renamed, added or reordered field, or a renumbered enum, breaks
    /// the comparison.
    /// </summary>
    private const string PinnedJson =
        "{\"gameId\":\"g\",\"world\":\"RiziVari\",\"worldFilterIds\":[2,5],\"course\":[\"RiziVari_1\",\"RiziVari_2_b\"]," +
        "\"playerIds\":[\"a\",\"b\"],\"forfeitPlayerIds\":[],\"turns\":[{\"holeIndex\":0,\"playerIndex\":0,\"strokeLimit\":8," +
        "\"keyframes\":[{\"ballKeyframe\":{\"points\":[],\"KeyFrameType\":3},\"time\":250,\"gravity\":[]}]," +
        "\"holeState\":{\"collectedTokenIds\":[4],\"bonusScore\":10,\"bonusCoins\":1,\"strokeCount\":1,\"specialBonuses\":[]}}]," +
        "\"gameType\":2,\"lastTurnTime\":{\"binary\":5},\"gameMode\":2}";

    private static RiziVariGame PinnedGame()
    {
        var game = NewGame(2, "a", "b");
        game.gameId = "g";
        game.world = "RiziVari";
        game.worldFilterIds = [WorldId.RiziVari, WorldId.Pirates];
        game.course[1] = "RiziVari_2_b";
        game.gameType = RiziVariGame.GameType.SinglePlayer;
        game.gameMode = RiziVariGame.GameMode.MatchOfTheDay;
        game.lastTurnTime = SerializableDateTime.FromBinary(5);
        var state = State(1, 10);
        state.bonusCoins = 1;
        state.collectedTokenIds.Add(4);
        // GetCurrentTurn creates the turn and puts it in the record, so the keyframe and the hole
        // state land in game.turns with no separate add.
        game.GetCurrentTurn("a")!.AddKeyframe(Key(KeyframeType.EnterHole, 250), state);
        return game;
    }

    [Fact]
    [TestKind(TestKind.Regression)]
    public void The_json_keeps_its_pinned_field_order_and_reads_back_linked()
    {
        var json = JsonFieldSerializer.Serialize(PinnedGame());
        Assert.Equal(PinnedJson, json);

        var read = JsonFieldSerializer.Deserialize<RiziVariGame>(json);
        // The link to the game, the hole id and the player id are not in the JSON. They have to be
        // restored on reading, from the record and the two indices each turn keeps.
        Assert.All(read.turns, t => Assert.Same(read, t.Game));
        Assert.Equal("RiziVari_1", read.turns[0].HoleId);
        Assert.Equal("a", read.turns[0].PlayerId);
        Assert.True(read.turns[0].BallSunk);
        // The total carries the bonusScore of 10 from the stored hole state.
        Assert.Equal(10010, read.GetScoreForPlayer("a"));
        Assert.Equal(json, JsonFieldSerializer.Serialize(read));
    }

    /// <summary>
    /// Before the first turn both players may begin, in either order, but an id outside playerIds
    /// may not.
    /// </summary>
    [Fact]
    public void A_new_game_waits_for_everyone_at_hole_zero()
    {
        var game = NewGame(5, "a", "b");
        Assert.Equal(0, game.CurrentHoleIndex());
        Assert.Equal("RiziVari_1", game.CurrentHoleId());
        Assert.True(game.CanTakeTurn("a"));
        Assert.True(game.CanTakeTurn("b"));
        Assert.False(game.CanTakeTurn("stranger"));
        Assert.Equal(["a", "b"], game.GetPlayersWaitingFor());
        Assert.False(game.IsComplete);
        Assert.False(game.IsTied);
        Assert.Equal("", game.GetWinner());
        Assert.Equal(0, game.GetHolesWithTurnsCount());
    }

    [Fact]
    public void A_record_whose_course_is_not_drawn_yet_is_unplayed_not_a_finished_tie()
    {
        // What the match wrapper makes of a match of the day that carries no state: players, no course.
        var game = new RiziVariGame { gameMode = RiziVariGame.GameMode.MatchOfTheDay };
        game.playerIds.AddRange(["a", "b"]);
        // With no holes, "every hole is played" would be true of nothing and two totals of 0 would
        // be equal, so an empty course needs its own answer in each of these.
        Assert.False(game.IsComplete);
        Assert.False(game.IsTied);
        Assert.Equal("", game.GetWinner());
        Assert.True(game.CanTakeTurn("a"));
        Assert.Equal("", game.CurrentHoleId());
        // A player may take a turn here, yet there is no hole to make it for: the result is null
        // and no turn is added.
        Assert.Null(game.GetCurrentTurn("a"));
        Assert.Empty(game.turns);
    }

    [Fact]
    public void Two_players_alternate_in_pairs_of_holes()
    {
        var game = NewGame(3, "a", "b");
        Finish(game, "a", 2);
        Assert.Equal(0, game.CurrentHoleIndex());
        Assert.False(game.CanTakeTurn("a"));
        Assert.True(game.CanTakeTurn("b"));
        Assert.Equal(["b"], game.GetPlayersWaitingFor());

        Finish(game, "b", 3);
        Assert.Equal(1, game.CurrentHoleIndex());
        // The player who ends a hole goes on to open the next, so the order is a, b, b, a. The
        // current hole stays at 1 until a has played it as well.
        Finish(game, "b", 3);
        Assert.Equal(1, game.CurrentHoleIndex());
        Assert.True(game.CanTakeTurn("a"));
        Assert.False(game.CanTakeTurn("b"));
        Assert.Equal(2, game.GetHolesWithTurnsCount());
    }

    [Fact]
    public void A_turn_in_progress_holds_the_game_and_is_resumed_not_replaced()
    {
        var game = NewGame(3, "a", "b");
        Finish(game, "a", 1);
        Finish(game, "b", 1);
        // An unfinished turn does not move the game on. Asking again returns the same object, so
        // the count stays at three: two finished turns and this one.
        var started = Start(game, "b");
        Assert.Equal(1, game.CurrentHoleIndex());
        Assert.Same(started, game.GetCurrentTurn("b"));
        Assert.Equal(3, game.turns.Count);
    }

    [Fact]
    public void No_new_turn_once_a_player_has_played_every_hole()
    {
        var game = NewGame(2, "a", "b");
        Finish(game, "a", 1);
        Finish(game, "a", 1);
        // A refused turn must not leave an empty one behind, hence the count of two.
        Assert.Null(game.GetCurrentTurn("a"));
        Assert.Equal(2, game.turns.Count);
        // The overload by index takes 0 and 1 for two players; the values just outside on either
        // side give null and do not throw.
        Assert.Null(game.GetCurrentTurn(-1));
        Assert.Null(game.GetCurrentTurn(2));
    }

    [Fact]
    public void Equal_totals_tie_and_the_winner_is_the_first_of_them()
    {
        var game = NewGame(1, "a", "b", "c");
        Finish(game, "a", 3);
        Finish(game, "b", 2);
        Finish(game, "c", 2);
        Assert.True(game.IsComplete);
        Assert.True(game.IsTied);
        Assert.Equal("b", game.GetWinner());
        // Three strokes give 7000 and two give 8000. The totals of b and c are equal, and b wins
        // by standing first in playerIds.
        Assert.Equal([7000, 8000, 8000], game.GetPlayerScores());
        Assert.Equal(-1, game.CurrentHoleIndex());
        Assert.Empty(game.GetPlayersWaitingFor());
    }

    /// <summary>
    /// Eight strokes without sinking the ball score nothing, and equal totals of 0 must still count
    /// as a tie on a finished course.
    /// </summary>
    [Fact]
    public void Two_totals_of_zero_tie()
    {
        var game = NewGame(1, "a", "b");
        Finish(game, "a", 8, sunk: false);
        Finish(game, "b", 8, sunk: false);
        Assert.True(game.IsTied);
    }

    [Fact]
    public void With_one_of_two_forfeited_the_other_wins_at_once_whatever_the_totals()
    {
        var game = NewGame(3, "a", "b");
        // Here a has the only score and leads, yet the forfeit ends the game for b with most of
        // the course unplayed.
        Finish(game, "a", 1);
        game.forfeitPlayerIds.Add("a");
        Assert.True(game.IsComplete);
        Assert.False(game.IsTied);
        Assert.Equal("b", game.GetWinner());
    }

    [Fact]
    public void Everyone_forfeited_is_abandoned_and_only_complete_once_every_hole_is_played()
    {
        var game = NewGame(1, "a", "b");
        game.forfeitPlayerIds.AddRange(["a", "b"]);
        // With nobody left to win, the forfeits do not end the game. Once the hole is played it
        // counts as tied with no winner, although a needed fewer strokes.
        Assert.True(game.IsAbandonded);
        Assert.False(game.IsComplete);
        Assert.Equal(0, game.CurrentHoleIndex());
        Finish(game, "a", 1);
        Finish(game, "b", 2);
        Assert.True(game.IsComplete);
        Assert.True(game.IsTied);
        Assert.Equal("", game.GetWinner());
    }

    [Fact]
    public void Three_players_with_the_first_forfeited_follow_the_other_two()
    {
        var game = NewGame(3, "a", "b", "c");
        game.forfeitPlayerIds.Add("a");
        Finish(game, "b", 1);
        Finish(game, "b", 1);
        Finish(game, "c", 1);
        // Only b and c count: b has finished two holes and c one, so the game stands at hole 1.
        // Had a's missing turns counted, it would still be at 0.
        Assert.Equal(1, game.CurrentHoleIndex());
        Assert.False(game.IsComplete);
    }

    [Fact]
    public void Three_players_with_one_forfeited_end_when_the_other_two_finish_the_course()
    {
        var game = NewGame(2, "a", "b", "c");
        Finish(game, "a", 1);
        // The first player leaves after one hole, and his missing second turn must not keep the
        // game open.
        game.forfeitPlayerIds.Add("a");
        for (var i = 0; i < 2; i++)
        {
            Finish(game, "b", 2);
            Finish(game, "c", 3);
        }
        Assert.True(game.IsComplete);
        Assert.Equal(-1, game.CurrentHoleIndex());
        Assert.Equal("", game.CurrentHoleId());
        Assert.False(game.CanTakeTurn("b"));
        Assert.Equal("b", game.GetWinner());
        Assert.Equal(2, game.GetHolesWithTurnsCount());
    }

    [Fact]
    public void Replays_exist_only_for_complete_recorded_turns()
    {
        var game = NewGame(3, "a");
        Finish(game, "a", 2);
        game.GetCurrentTurn("a")!.AddKeyframe(Key(KeyframeType.EnterHole), State(3)); // a bot's single event
        Start(game, "a");
        // The arguments are the player's index and then the hole's. Hole 0 was played out, hole 1
        // holds a single EnterHole event with no movement to show, hole 2 is only started, and
        // player 1 does not exist.
        Assert.True(game.HasReplayForPlayerOnHoleIndex(0, 0));
        Assert.False(game.HasReplayForPlayerOnHoleIndex(0, 1));
        Assert.False(game.HasReplayForPlayerOnHoleIndex(0, 2));
        Assert.False(game.HasReplayForPlayerOnHoleIndex(1, 0));
    }

    [Fact]
    public void Lookups_of_missing_players_and_holes_never_fail()
    {
        var game = NewGame(2, "a");
        Finish(game, "a", 1);
        Assert.Null(game.GetTurnForPlayerOnHoleIndex("a", 1));
        Assert.Null(game.GetTurnForPlayerOnHoleIndex("nobody", 0));
        // The course has two holes, so index 5 is past its end and gives 0 for both score and
        // multiplier, while a real first hole has a multiplier of 1.
        Assert.Equal(0, game.GetScoreForPlayerOnHoleIndex("a", 5));
        Assert.Equal(0, game.GetScoreMultiplierForHoleIndex("a", 5));
        Assert.Equal(1, game.GetScoreMultiplierForHoleIndex("a", 0));
        Assert.Equal(-1, game.GetPlayerIndex("nobody"));
        Assert.False(game.HasPlayerGotAnyTurns("nobody"));
        Assert.True(game.IsLastHole(1));
        Assert.False(game.IsLastHole(0));
    }

    [Fact]
    public void The_hole_seed_is_stable_for_one_id_and_steps_with_the_hole()
    {
        var game = NewGame(3, "a");
        var other = NewGame(3, "a");
        Assert.Equal(game.RandomSeed(0), other.RandomSeed(0));
        // The seed is a base taken from the game's id plus the hole index. The sum may wrap past
        // the largest value, so the expected side is unchecked too.
        Assert.Equal(unchecked(game.RandomSeed(0) + 2), game.RandomSeed(2));
        Assert.Equal(game.RandomSeed(0), game.CurrentHoleRandomSeed());
        other.gameId = "game-2";
        Assert.NotEqual(game.RandomSeed(0), other.RandomSeed(0));
    }

    [Theory]
    [InlineData(RiziVariGame.GameType.CasualVsGame, true)]
    [InlineData(RiziVariGame.GameType.SinglePlayer, true)]
    [InlineData(RiziVariGame.GameType.PassAndPlay, false)]
    [InlineData(RiziVariGame.GameType.Tournament, false)]
    public void Async_game_types(RiziVariGame.GameType type, bool async) => Assert.Equal(async, RiziVariGameHelper.IsAsyncGameType(type));

    [Theory]
    [InlineData(false, "UNRANKED_VS_MATCH")]
    [InlineData(true, "UNRANKED_VS_MATCH_DEVELOPMENT")]
    public void The_turn_time_out_runs_from_the_last_turn_by_the_match_type(bool developer, string key)
    {
        // The override picks which match type's time-out the game reads, and the expected expiry
        // is worked out from the settings under that same key.
        DebugRizivari.debugBuildOverride = developer;
        var game = NewGame(1, "a");
        game.lastTurnTime = new SerializableDateTime(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var seconds = RiziVari.Game.Online.Session.ChilliConnectManager.GetMatchTypeSettings(key).turnTimeOut;
        Assert.Equal(game.lastTurnTime.AsDateTime().AddSeconds(seconds), game.TurnExpireTime.AsDateTime().ToUniversalTime());
        // The time left goes below zero once a turn has expired and does not stop there.
        Assert.True(game.TurnTimeLeft < TimeSpan.Zero);
    }
}
