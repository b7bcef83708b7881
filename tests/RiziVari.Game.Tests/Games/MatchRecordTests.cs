/*
 * Checks how a match fetched from the backend becomes a RiziVariMatchGame, and how that record is
 * timed, serialised and read back. Fetched and Turn build backend data around the fixed moment
 * Created, so expected times are plain offsets from it. Other tests cover the checksum envelope
 * around a saved game and the helper rules for opponents and rematches. The rematch rule reads the
 * shared GamesManager.savedGames, which its test changes directly.
 */
using RiziVari.Backend.Contracts.Matches;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Tests.Core;

namespace RiziVari.Game.Tests.Games;

public class MatchRecordTests : GameTest
{
    private static readonly DateTime Created = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// A waiting match carries no turn number; in the other states it is 3, which a later test
    /// expects to find on the wrapper. The match is private, which is what makes it a friend
    /// challenge there.
    /// </summary>
    private static Match Fetched(string state, MatchTurn? current = null, MatchTurn? last = null, string? stateData = null, string type = "UNRANKED_VS_MATCH") => new()
    {
        MatchId = "m1",
        MatchTypeKey = type,
        State = state,
        TurnType = "SEQUENTIAL",
        TurnNumber = state == "WAITING" ? null : 3,
        Players = [new MatchPlayer("me", "Me"), new MatchPlayer("you", "You")],
        DateCreated = Created,
        CurrentTurn = current,
        LastTurn = last,
        IsPrivate = true,
        StateData = stateData,
    };

    private static MatchTurn Turn(DateTime? started = null, DateTime? completed = null) => new() { Players = [], DateStarted = started, DateCompleted = completed };

    /// <summary>
    /// The hours are counted from Created: a current turn started at hour 4 plus 96 hours gives
    /// 100.
    /// </summary>
    public static TheoryData<string, string, double> Waits() => new()
    {
        // A waiting match times out after the waiting period of its type (2 days by default).
        { "WAITING", "none", 2 * 24 },
        // In progress: four days from the current turn's start (4 hours later) ...
        { "IN_PROGRESS", "current", 4 + 4 * 24 },
        // ... or from the last turn's completion (6 hours later) when there is no current turn ...
        { "IN_PROGRESS", "last", 6 + 4 * 24 },
        // ... or still the waiting period when there is neither.
        { "IN_PROGRESS", "none", 2 * 24 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_fetched_match_times_out_from_the_right_start(string state, string turns, double hoursAfterCreation)
    {
        var current = turns == "current" ? Turn(started: Created.AddHours(4)) : null;
        // The "current" case also has a last turn, completed at hour 1, to show that the current
        // turn wins: the timeout is at hour 100, not 97.
        var last = turns == "last" ? Turn(completed: Created.AddHours(6)) : turns == "current" ? Turn(completed: Created.AddHours(1)) : null;
        var wrapped = new RiziVariMatchGame(Fetched(state, current, last), null);
        Assert.Equal(Created.AddHours(hoursAfterCreation), wrapped.timeout.AsDateTime());
        // The start of the turn follows the same choice as the timeout, falling back to the
        // creation date when there is no turn.
        var expectedStart = turns switch { "current" => Created.AddHours(4), "last" => Created.AddHours(6), _ => Created };
        Assert.Equal(expectedStart, wrapped.turnStartTime.AsDateTime());
    }

    [Fact]
    public void A_match_without_state_gets_a_record_of_its_id_mode_and_players_only()
    {
        var wrapped = new RiziVariMatchGame(Fetched("READY", type: "MATCH_OF_THE_DAY"), null);
        Assert.Equal("m1", wrapped.MatchId);
        Assert.Equal(RiziVariGame.GameMode.MatchOfTheDay, wrapped.game.gameMode);
        Assert.Equal(RiziVariGame.GameType.PassAndPlay, wrapped.game.gameType);
        Assert.Equal(["me", "you"], wrapped.game.playerIds);
        Assert.Empty(wrapped.game.course);
        Assert.True(wrapped.IsMatchOfTheDay());
        Assert.False(wrapped.IsHeadToHead());
        Assert.True(wrapped.IsFriendChallenge);
        Assert.Equal(3, wrapped.turnNumber);
    }

    /// <summary>
    /// TIMEOUT holds even with the time far ahead, and COMPLETED is not timed out even long past
    /// it. The cases near the present keep an hour's margin, so the time the test takes to run
    /// cannot tip them.
    /// </summary>
    [Theory]
    [InlineData("TIMEOUT", 3000, true)]
    [InlineData("TIMEOUT", -3000, true)]
    [InlineData("COMPLETED", -3000, false)]
    [InlineData("IN_PROGRESS", -1, true)]
    [InlineData("IN_PROGRESS", 1, false)]
    [InlineData("WAITING", -1, true)]
    public void Timed_out_is_the_backend_saying_so_or_an_active_match_past_its_time(string state, int hoursFromNow, bool timedOut)
    {
        var wrapped = new RiziVariMatchGame(new RiziVariGame(), "m", "UNRANKED_VS_MATCH", state, null, false)
        {
            timeout = new SerializableDateTime(DateTime.UtcNow.AddHours(hoursFromNow)),
        };
        Assert.Equal(timedOut, wrapped.IsTimedOut());
        Assert.Equal(state == "WAITING", wrapped.CanBeAbandoned());
    }

    [Fact]
    public void The_wrapper_writes_its_keys_in_order_and_its_debug_text()
    {
        var wrapped = new RiziVariMatchGame(new RiziVariGame(), "m9", "UNRANKED_VS_MATCH", "WAITING", null, false);
        var json = JsonFieldSerializer.Serialize(wrapped);
        var keys = new[] { "\"game\"", "\"matchType\"", "\"matchState\"", "\"turnNumber\"", "\"timeout\"", "\"turnStartTime\"", "\"isPrivate\"" };
        // A missing key gives -1, which would sort to the front and could pass the order check, so
        // it is ruled out first.
        var at = keys.Select(k => json.IndexOf(k, StringComparison.Ordinal)).ToList();
        Assert.DoesNotContain(-1, at);
        Assert.Equal(at.OrderBy(i => i), at);
        Assert.Equal("RiziVariMatchGame----- \nMatchId: m9\nmatchType: UNRANKED_VS_MATCH\nmatchState: WAITING\nturnNumber: 0\nisPrivate: False", wrapped.ToString());
    }

    [Fact]
    public void The_match_state_is_the_record_in_its_envelope_and_an_altered_sum_is_logged_once_and_the_record_still_used()
    {
        var game = new RiziVariGame { gameId = "m1", gameType = RiziVariGame.GameType.CasualVsGame };
        game.course.Add("RiziVari_3");
        game.playerIds.AddRange(["me", "you"]);
        var state = SavableData<RiziVariGame>.SaveToJson(game);
        var recordJson = JsonFieldSerializer.Serialize(game);
        Assert.Equal("{\"data\":" + recordJson + ",\"jsum\":" + Jsum.Calculate(recordJson) + "}", state);

        // Putting a 1 in front of the stored sum changes it and leaves the data text as it was, so
        // only the checksum can fail.
        var altered = state.Replace("\"jsum\":", "\"jsum\":1", StringComparison.Ordinal);
        RiziVariGame? read = null;
        // The result reports the mismatch, but the callback still receives the record.
        Assert.Equal(EnvelopeCheck.ChecksumMismatch, SavableData<RiziVariGame>.LoadFromJson(altered, g => read = g));
        Assert.Equal(["RiziVari_3"], read!.course);
        var log = SupportLog;
        // Splitting gives one piece more than there are occurrences, so subtracting 1 counts the
        // log entries.
        Assert.Equal(1, log.Split("Jsum error! ").Length - 1);
        Assert.Contains("Jsum error! " + altered, log);
    }

    /// <summary>
    /// The order of the players does not matter; a missing list, or one with only the player in it,
    /// gives an empty id.
    /// </summary>
    [Theory]
    [InlineData(new[] { "me", "you" }, "you")]
    [InlineData(new[] { "you", "me" }, "you")]
    [InlineData(new[] { "me" }, "")]
    [InlineData(null, "")]
    public void The_opponent_is_the_first_other_player(string[]? players, string opponent) =>
        Assert.Equal(opponent, GameAndMatchPlayerHelper.GetBestOpponentPlayerId(players, "me"));

    [Fact]
    public void A_rematch_is_not_offered_while_an_unfinished_game_with_the_same_players_exists()
    {
        var finished = new RiziVariGame { gameId = "g1" };
        finished.playerIds.AddRange(["me", "you"]);
        Assert.True(GameAndMatchPlayerHelper.CanRematch(finished));
        // The players are listed the other way round, so the rule must compare them regardless of
        // order. The one hole in the course has not been played, which makes this game unfinished.
        var running = new RiziVariGame { gameId = "g2" };
        running.playerIds.AddRange(["you", "me"]);
        running.course.Add("RiziVari_1");
        GamesManager.savedGames.localGames.Add(running);
        Assert.False(GameAndMatchPlayerHelper.CanRematch(finished));
        Assert.True(GameAndMatchPlayerHelper.HasNotStarted(new MinimalMatch { MatchId = "x", State = "READY", TurnType = "", Players = [] }));
    }
}
