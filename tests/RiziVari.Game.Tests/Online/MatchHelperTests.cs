/*
 * Checks the rules in ChilliConnectHelper: which ids are well formed, whom a match challenges,
 * when a turn began and runs out, and who may be nudged. Match rules are asked with a MinimalMatch
 * built by Entry, without a backend request. Some answers also depend on the game stored in
 * GamesManager or on the login state in ChilliConnectManager, so a test sets those up before it
 * asks.
 */
using RiziVari.Backend.Contracts.Matches;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Client;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Tests.Core;
using RiziVari.Game.Tests.Games;

namespace RiziVari.Game.Tests.Online;

public class MatchHelperTests : GameTest
{
    private const string Me = "me";

    /// <summary>
    /// xUnit builds a new instance for each test case, so "me" is the logged-in player whenever a
    /// test starts, and the helpers for the local player compare against that id.
    /// </summary>
    public MatchHelperTests() => ChilliConnectManager.CompleteLogin(Me);

    /// <summary>
    /// Each name serves as both arguments of its MatchPlayer. Left-out timeouts stay null and
    /// left-out players give an empty list, which the tests of unknown times rely on.
    /// </summary>
    private static MinimalMatch Entry(string state, bool canSubmit = false, MatchTimeout? waiting = null, MatchTimeout? turn = null, params string[] players) => new()
    {
        MatchId = "m1", State = state, TurnType = "SEQUENTIAL", CanSubmitTurn = canSubmit,
        Players = players.Select(p => new MatchPlayer(p, p)).ToList(), WaitingTimeout = waiting, TurnTimeout = turn,
    };

    /// <summary>
    /// The id is length - 1 times "a" plus a capital "Z", so 29 gives 28 + 1 characters, just too
    /// short, while 30 and 40 are the inclusive limits.
    /// </summary>
    [Theory]
    [InlineData(29, false)]
    [InlineData(30, true)]
    [InlineData(40, true)]
    [InlineData(41, false)]
    public void PlayerIdsHaveThirtyToFortyLettersOrDigits(int length, bool valid) =>
        Assert.Equal(valid, ChilliConnectHelper.IsValidPlayerId(new string('a', length - 1) + "Z"));

    /// <summary>
    /// The groups are 8-4-4-4-12 characters long, in either case and not limited to hexadecimal
    /// digits. The refused rows have a first group of seven, only four groups, an underscore at the
    /// end, and null.
    /// </summary>
    [Theory]
    [InlineData("abcdefgh-ijkl-mnop-qrst-uvwxyzABCDEF", true)]
    [InlineData("0123abcd-0a1B-zzzz-9999-000000000000", true)]
    [InlineData("abcdefg-ijkl-mnop-qrst-uvwxyzABCDEF", false)]
    [InlineData("abcdefgh-ijkl-mnop-uvwxyzABCDEF", false)]
    [InlineData("abcdefgh-ijkl-mnop-qrst-uvwxyzABCDE_", false)]
    [InlineData(null, false)]
    public void MatchIdsAreFiveGroupsOfLettersOrDigits(string? id, bool valid) => Assert.Equal(valid, ChilliConnectHelper.IsValidMatchID(id));

    /// <summary>
    /// Both ids are between 30 and 40 characters long, so only the punctuation can get them
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("with-dash-000000000000000000000000")]
    [InlineData("with_underscore_00000000000000000")]
    public void PunctuationMakesNoPlayerId(string id) => Assert.False(ChilliConnectHelper.IsValidPlayerId(id));

    [Fact]
    public void TheTwoPlayerTestNeedsExactlyTwoPlayers()
    {
        // The players are asked for in the reverse of their listed order, so the order must not
        // matter.
        Assert.True(ChilliConnectHelper.IsBetweenPlayers(Entry("READY", players: ["a", "b"]), "b", "a"));
        Assert.False(ChilliConnectHelper.IsBetweenPlayers(Entry("READY", players: ["a", "b", "c"]), "a", "b"));
    }

    [Fact]
    public void AReadyHeadToHeadIsAChallengeForItsSecondPlayerOnly()
    {
        var entry = Entry("READY", players: ["other", Me]);
        Assert.True(ChilliConnectHelper.IsChallengeForLocalPlayer(entry));
        Assert.False(ChilliConnectHelper.IsChallengeForPlayer(entry, "other"));
        Assert.True(ChilliConnectHelper.IsChallengeFrom(entry, "other"));
    }

    [Fact]
    public void AMatchOfTheDayStopsBeingAChallengeOnceIPlayedATurn()
    {
        var game = RecordFixture.NewGame(2, Me, "other");
        game.gameId = "m1";
        GamesManager.SaveMatchGame(new RiziVariMatchGame(game, "m1", MatchTypeKeys.MatchOfTheDay, "READY", 0, false));
        Assert.True(ChilliConnectHelper.IsChallengeForPlayer(Entry("READY", players: [Me, "other"]), "anybody"));
        var inProgress = Entry("IN_PROGRESS", players: [Me, "other"]);
        Assert.True(ChilliConnectHelper.IsChallengeForLocalPlayer(inProgress));
        // The game is changed after it was saved and is not saved again, so the next assertion
        // counts on the stored match showing my started turn. The entry itself stays the same.
        RecordFixture.Start(game, Me);
        Assert.False(ChilliConnectHelper.IsChallengeForLocalPlayer(inProgress));
    }

    [Fact]
    public void MyTurnIsNeverNudgeableAndAnUnknownStartIsAtOnce()
    {
        Assert.False(ChilliConnectHelper.CanBeNudged(Entry("IN_PROGRESS", canSubmit: true, players: [Me, "other"])));
        // Without a timeout the turn start falls back to DateTime.MinValue, so any waiting period
        // has long passed.
        Assert.True(ChilliConnectHelper.CanBeNudged(Entry("IN_PROGRESS", players: [Me, "other"])));
        var entry = Entry("IN_PROGRESS");
        Assert.Equal(DateTime.MinValue, ChilliConnectHelper.GetBestTurnStartTime(entry));
        Assert.Equal(DateTime.MaxValue, ChilliConnectHelper.GetBestTimeoutTime(entry));
    }

    [Fact]
    public void TheBestTimesComeFromTheStoredGameThenTheTimeOuts()
    {
        var expires = new DateTime(2030, 1, 2, 0, 0, 0, DateTimeKind.Utc);
        var waiting = Entry("WAITING", waiting: new MatchTimeout(100, expires));
        // The start is worked back from the expiry: 172,800 seconds are two days, giving 31
        // December 2029. The 100 in the timeout plays no part.
        Assert.Equal(expires.AddSeconds(-172_800), ChilliConnectHelper.GetBestTurnStartTime(waiting));
        Assert.Equal(expires, ChilliConnectHelper.GetBestTimeoutTime(waiting));
        var turn = Entry("IN_PROGRESS", turn: new MatchTimeout(100, expires));
        // A running turn is given 345,600 seconds, four days, so the same expiry puts its start on
        // 29 December 2029.
        Assert.Equal(expires.AddSeconds(-345_600), ChilliConnectHelper.GetBestTurnStartTime(turn));
        // The state outweighs the expiry: a match in TIMEOUT has already run out, even if its
        // recorded expiry is still ahead.
        Assert.True(ChilliConnectHelper.GetBestTimeoutTime(Entry("TIMEOUT", turn: new MatchTimeout(1, expires))) <= DateTime.UtcNow);
    }

    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    public void AGameBecomesNudgeableFourHoursAfterTheLastTurn(int minutesLeft, bool nudgeable)
    {
        var game = RecordFixture.NewGame(2, "other", Me);
        game.gameType = RiziVariGame.GameType.CasualVsGame;
        RecordFixture.Finish(game, Me, 3);
        // The extra half minute keeps the case clear of the boundary while the test runs: -1 puts
        // the last turn 30 seconds past the threshold, 0 leaves 30 seconds to go.
        game.lastTurnTime = new SerializableDateTime(DateTime.UtcNow.AddHours(-NudgeConstants.AfterTurnThresholdHours).AddMinutes(minutesLeft + 0.5));
        Assert.Equal(nudgeable, ChilliConnectHelper.CanBeNudged(game));
    }

    [Theory]
    [InlineData(Me, "Cannot send nudge to yourself.")]
    [InlineData("automaton_ned", "Can only nudege online players.")]
    [InlineData("local_player2", "Can only nudege online players.")]
    public void NudgingMyselfABotOrTheGuestSendsNothing(string target, string said)
    {
        var queue = new CallbackQueue();
        using var client = EmbeddedBackend.ForLocalDatabase(DataPath("backend.db"), queue, new RiziVari.Backend.Core.BackendOptions { Pbkdf2Iterations = 1 });
        ChilliConnectManager.ChilliConnect = client;
        var called = false;
        ChilliConnectHelper.SendNudgeNotification(target, () => called = true);
        Assert.False(called);
        Assert.Equal(0, queue.PendingCount);
        Assert.Contains(said, SupportLog);
        // The manager holds the client statically, so it is taken out before the using declaration
        // disposes it at the end of the method.
        ChilliConnectManager.ChilliConnect = null;
        RiziVari.Backend.BackendService.ReleaseFiles();
    }

    [Fact]
    public void NudgingWhileLoggedOutSendsNothing()
    {
        ChilliConnectManager.chilliConnectLoginStatus = ChilliConnectLoginStatus.LoggedOut;
        // The id has 30 letters and so passes the format rule, leaving the login status as the
        // reason for the refusal.
        ChilliConnectHelper.SendNudgeNotification("abcdefghijabcdefghijabcdefghij", null);
        Assert.Contains("Cannot nudge when not logged in.", SupportLog);
    }

    [Theory]
    [InlineData("Email", "That address is in use.")]
    [InlineData("Password", "fallback")]
    public void ThePreciseMessageIsTheFieldsFirstText(string key, string expected)
    {
        // Email has two texts and the first one wins; Password has an empty list, which must lead
        // to the fallback and not to an error.
        var data = new Dictionary<string, object> { ["Email"] = new List<string> { "That address is in use.", "second" }, ["Password"] = new List<string>() };
        Assert.Equal(expected, ChilliConnectHelper.ExtractPreciseErrorMessage(data, key, "fallback"));
    }
}
