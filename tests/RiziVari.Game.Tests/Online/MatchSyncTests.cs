/*
 * Checks how GamesManager keeps its list of minimal matches and its stored full games in step with
 * the backend. A refresh fetches the list, and matches whose stored turn is behind their entry are
 * then fetched in full; the tests drive this through real requests or by planting entries and
 * answers by hand. GamesManager and ChilliConnectManager are static, so the constructor's login
 * has to come first. Nothing a request brings back takes effect until the queue is pumped, which
 * lets a test look at the state while a request is still out.
 */
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Matches;
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Client;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Tests.Games;

namespace RiziVari.Game.Tests.Online;

/// <summary>The match list and full matches kept in step with a backend on a temporary database.</summary>
public class MatchSyncTests : OnlineTest
{
    private readonly BackendClient client;
    private readonly string me;
    private readonly string opponent;

    /// <summary>
    /// The rival is created and his profile published through a separate service on the same
    /// database, so the client under test has only ever logged in as me. The client is set on the
    /// manager before CompleteLogin, in the order the other online tests use.
    /// </summary>
    public MatchSyncTests()
    {
        client = NewClient();
        var setup = new RiziVari.Backend.BackendService(DatabasePath, options: FastOptions);
        var rival = setup.CreatePlayer(new CreatePlayerRequest()).Value;
        var rivalToken = setup.LogInUsingChilliConnect(new LogInUsingChilliConnectRequest(rival.ChilliConnectId, rival.ChilliConnectSecret)).Value.ConnectAccessToken;
        var published = RiziVariPublicProfileOf("Rival");
        _ = setup.SetPlayerData(rivalToken, new RiziVari.Backend.Contracts.PlayerData.SetPlayerDataRequest("PublicProfile", published)).Value;
        opponent = rival.ChilliConnectId;
        me = LogIn(client, Queue);
        ChilliConnectManager.ChilliConnect = client;
        ChilliConnectManager.CompleteLogin(me);
    }

    private static string RiziVariPublicProfileOf(string name)
    {
        var profile = RiziVariPlayerPublicProfile.Default;
        profile.displayName = name;
        return profile.ToJson();
    }

    /// <summary>
    /// The queue must be the one the client was built with. With another one the callbacks would
    /// never run and Call would time out.
    /// </summary>
    private string LogIn(BackendClient c, CallbackQueue q)
    {
        var created = Call<CreatePlayerRequest, CreatePlayerResponse>(c.PlayerAccounts.CreatePlayer, new CreatePlayerRequest(), q);
        return Call<LogInUsingChilliConnectRequest, LoginResponse>(c.PlayerAccounts.LogInUsingChilliConnect,
            new(created.ChilliConnectId, created.ChilliConnectSecret), q).ChilliConnectId;
    }

    /// <summary>
    /// Creates a real match that a later refresh can find, with me listed before the opponent.
    /// Without a game the match carries no state data.
    /// </summary>
    private Match CreateMatchOnBackend(RiziVariGame? game = null) =>
        Call<CreateMatchRequest, MatchResponse>(client.AsyncMultiplayer.CreateMatch, new CreateMatchRequest
        {
            MatchTypeKey = MatchTypeKeys.UnrankedVsMatch,
            Players = [me, opponent],
            AutoStart = true,
            TurnOrderType = TurnOrderTypes.Ordered,
            StateData = game is null ? null : SavableData<RiziVariGame>.SaveToJson(game),
        }).Match;

    /// <summary>
    /// Builds a backend answer by hand for tests that feed it straight to GamesManager. The players
    /// come from the game, or are "a" and "b" without one. An empty waitingFor means no current
    /// turn, and the timeout lies an hour ahead so that the match doesn't look expired.
    /// </summary>
    private static Match FullMatch(string id, string state, int turn, RiziVariGame? game, params string[] waitingFor) => new()
    {
        MatchId = id,
        MatchTypeKey = MatchTypeKeys.UnrankedVsMatch,
        State = state,
        TurnType = "SEQUENTIAL",
        TurnNumber = turn,
        Players = (game?.playerIds ?? ["a", "b"]).Select(p => new MatchPlayer(p, p)).ToList(),
        StateData = game is null ? null : SavableData<RiziVariGame>.SaveToJson(game),
        CurrentTurn = waitingFor.Length == 0 ? null : new MatchTurn { Players = waitingFor.Select(p => new MatchPlayer(p, p)).ToList(), DateStarted = DateTime.UtcNow },
        TurnTimeout = new MatchTimeout(600, DateTime.UtcNow.AddHours(1)),
    };

    /// <summary>
    /// Success and failure both end the wait, so a failed refresh shows up only in the assertions
    /// that follow. The callback alone is not enough, because full matches may still be on their
    /// way; IsRetreivingData has to turn false as well.
    /// </summary>
    private void RefreshAndWait(bool force = true)
    {
        var done = false;
        GamesManager.RefreshOnlineGames(force, () => done = true, () => done = true);
        PumpUntil(() => done && !GamesManager.IsRetreivingData);
    }

    [Fact]
    public void ARefreshListsAndStoresTheMatchesOfThePlayer()
    {
        var game = RecordFixture.NewGame(2, me, opponent);
        var created = CreateMatchOnBackend(game);
        RefreshAndWait();

        var entry = Assert.Single(GamesManager.GetMinimalMatches());
        Assert.Equal(created.MatchId, entry.MatchId);
        var stored = GamesManager.GetMatchGame(created.MatchId)!;
        Assert.Equal([me, opponent], stored.game.playerIds);
        Assert.Equal(created.MatchId, stored.game.gameId);
        // The right to move is worked out in two places, in the list entry and from the full
        // match, and both must agree.
        Assert.Equal(entry.CanSubmitTurn, ChilliConnectHelper.CanPlayerTakeTurn(created, me));
    }

    [Theory]
    [InlineData(9, false, false)]
    [InlineData(11, false, true)]
    [InlineData(9, true, true)] // forced: never held back
    public void UnforcedRefreshesWaitTenSeconds(double secondsAgo, bool force, bool sends)
    {
        // Moving the time of the last refresh back stands in for waiting: 9 seconds are under the
        // limit of ten, 11 are over it.
        GamesManager.lastRefreshMinimalMatchesTime = DateTime.UtcNow.AddSeconds(-secondsAgo);
        var failed = false;
        GamesManager.RefreshOnlineGames(force, null, () => failed = true);
        // Read before any pumping, so the flag shows whether a request went out, and a refresh
        // that was held back must already have called its failure callback.
        Assert.Equal(sends, GamesManager.IsRetreivingMinimalMatches);
        Assert.Equal(!sends, failed);
        // Lets a request that was sent finish before the test is torn down; if none was sent, this
        // returns at once.
        PumpUntil(() => !GamesManager.IsRetreivingData);
    }

    [Fact]
    public void AnExpiredMatchDoesNotLiftTheThrottle()
    {
        GamesManager.minimalMatches.Add(new MinimalMatch
        {
            MatchId = "m-expired", State = "IN_PROGRESS", TurnType = "SEQUENTIAL", Players = [],
            TurnTimeout = new MatchTimeout(600, DateTime.UtcNow.AddMinutes(-1)),
        });
        // Confirms that the planted entry, whose turn ran out a minute ago, really counts as
        // expired. Otherwise the refusal below, 3 seconds after the last refresh, would prove
        // nothing.
        Assert.True(GamesManager.HaveAnyOnlineGamesExpired());
        GamesManager.lastRefreshMinimalMatchesTime = DateTime.UtcNow.AddSeconds(-3);
        var failed = false;
        GamesManager.RefreshOnlineGames(false, null, () => failed = true);
        Assert.True(failed);
        Assert.False(GamesManager.IsRetreivingMinimalMatches);
    }

    [Fact]
    public void ARefreshWhileTheListIsOutFailsAtOnceEvenForced()
    {
        // The queue is not pumped after this call, so the list request is still out when the
        // second refresh is asked for.
        GamesManager.RefreshOnlineGames(true, null, null);
        var failed = false;
        GamesManager.RefreshOnlineGames(true, null, () => failed = true);
        Assert.True(failed);
        PumpUntil(() => !GamesManager.IsRetreivingData);
    }

    [Fact]
    public void AListErrorHoldsTheNextUnforcedRefreshBackAndAResumeReleasesIt()
    {
        // Without a session the list request comes back as an error, which is the failure this
        // test needs.
        client.ForgetSession();
        var done = false;
        GamesManager.RefreshOnlineGames(true, null, () => done = true);
        PumpUntil(() => done);
        var failed = false;
        GamesManager.RefreshOnlineGames(false, null, () => failed = true);
        Assert.True(failed);
        // Clears the wait left by the error, so the next unforced refresh goes out without ten
        // seconds having passed.
        GamesManager.ResetRefreshTimer();
        GamesManager.RefreshOnlineGames(false, null, null);
        Assert.True(GamesManager.IsRetreivingMinimalMatches);
        PumpUntil(() => !GamesManager.IsRetreivingData);
    }

    [Fact]
    public void AFailedFullFetchKeepsTheMatchOnScreen()
    {
        var game = RecordFixture.NewGame(2, me, opponent);
        game.gameType = RiziVariGame.GameType.CasualVsGame;
        // The backend has no match with this id, so fetching it must fail. The listed turn 3 is
        // ahead of the stored 2, and that makes UpdateMatches ask for it.
        GamesManager.minimalMatches.Add(new MinimalMatch { MatchId = "gone-match", State = "IN_PROGRESS", TurnType = "SEQUENTIAL", Players = [], TurnNumber = 3 });
        GamesManager.SaveMatchGame(new RiziVariMatchGame(game, "gone-match", MatchTypeKeys.UnrankedVsMatch, "IN_PROGRESS", 2, false));
        var changed = 0;
        // Subscribed after the entry and the game are planted, so the count covers only what
        // UpdateMatches and the failed fetch cause.
        GamesManager.onGamesListChanged += () => changed++;

        GamesManager.UpdateMatches();
        Assert.True(GamesManager.IsRetreivingMatches);
        Assert.True(GamesManager.HasMinimalMatch("gone-match")); // still shown while the fetch is out
        PumpUntil(() => !GamesManager.IsRetreivingMatches);

        Assert.True(GamesManager.HasMinimalMatch("gone-match"));
        Assert.True(GamesManager.HasMatchGame("gone-match"));
        Assert.Equal(1, changed);
        Assert.Contains("matchId: gone-match", File.ReadAllText(AppDataLog()));
    }

    private static string AppDataLog() => RiziVari.Runtime.Storage.AppData.PathOf(LogFile.logFile);

    /// <summary>
    /// Stored turn 4 against listed turn 5 means a move is missing, so the match is fetched; at 5
    /// against 5 the stored game is current and no request goes out.
    /// </summary>
    [Theory]
    [InlineData(4, 5, true)]
    [InlineData(5, 5, false)]
    public void AStoredMatchBehindTheListIsFetchedAgain(int storedTurn, int listedTurn, bool fetched)
    {
        var game = RecordFixture.NewGame(2, me, opponent);
        var created = CreateMatchOnBackend(game);
        GamesManager.minimalMatches.Add(new MinimalMatch { MatchId = created.MatchId, State = "IN_PROGRESS", TurnType = "SEQUENTIAL", Players = created.Players, TurnNumber = listedTurn });
        // The timeout lies an hour ahead so that the turn numbers, not an expired turn, decide
        // whether the match is fetched.
        var stored = new RiziVariMatchGame(created, game) { turnNumber = storedTurn, timeout = new SerializableDateTime(DateTime.UtcNow.AddHours(1)) };
        GamesManager.SaveMatchGame(stored);
        GamesManager.UpdateMatches();
        Assert.Equal(fetched, GamesManager.IsRetreivingMatches);
        PumpUntil(() => !GamesManager.IsRetreivingMatches);
    }

    [Fact]
    public void AnAnswerOlderThanTheListStoresTheGameButLeavesTheEntry()
    {
        GamesManager.minimalMatches.Add(new MinimalMatch { MatchId = "m1", State = "IN_PROGRESS", TurnType = "SEQUENTIAL", Players = [], TurnNumber = 5, CanSubmitTurn = true });
        // The answer is at turn 4 and waits for the opponent, while the entry is already at turn 5
        // and waits for me. Taking the entry from this late answer would wrongly take my turn
        // away.
        GamesManager.UpdateMatchQuitely(FullMatch("m1", "IN_PROGRESS", 4, RecordFixture.NewGame(2, me, opponent), opponent));
        Assert.Equal(4, GamesManager.GetMatchGame("m1")!.turnNumber);
        Assert.True(GamesManager.GetMinimalMatch("m1")!.CanSubmitTurn);
    }

    /// <summary>
    /// A win always counts, and a loss counts only when the turn number is above 2. The match
    /// leaves the active list in every case, and its result is unseen exactly when it entered the
    /// history.
    /// </summary>
    [Theory]
    [InlineData(true, 2, true)] // won in turn 2
    [InlineData(false, 2, false)] // lost in turn 2
    [InlineData(false, 3, true)] // lost in turn 3
    public void ACompletedMatchEntersTheHistoryWhenWonOrPlayedPastTurnTwo(bool iWin, int turn, bool inHistory)
    {
        var game = RecordFixture.NewGame(1, me, opponent);
        // The lower number wins: 2 against 6 is my win, 6 against 2 the opponent's.
        RecordFixture.Finish(game, me, iWin ? 2 : 6);
        RecordFixture.Finish(game, opponent, iWin ? 6 : 2);
        Assert.True(game.IsComplete);
        GamesManager.UpdateMatchQuitely(FullMatch("m1", "COMPLETED", turn, game));
        Assert.False(GamesManager.HasMinimalMatch("m1"));
        Assert.Equal(inHistory, GamesManager.GetMatchHistory().Exists(m => m.MatchId == "m1"));
        Assert.Equal(inHistory, GamesManager.UnseenMatchResult("m1"));
    }

    [Fact]
    public void TheOpponentWasSeenWhenHisTurnHandedOverToMe()
    {
        var game = RecordFixture.NewGame(2, me, opponent);
        var match = FullMatch("m1", "IN_PROGRESS", 2, game, me);
        GamesManager.UpdateMatchQuitely(match);
        Assert.True(GamesManager.GetMinimalMatch("m1")!.CanSubmitTurn);
        // The opponent's move ended at the moment my turn began, so the start of my turn is the
        // latest time he is known to have been active.
        Assert.Equal(GamesManager.GetMatchGame("m1")!.turnStartTime, RiziVariPlayerManager.GetRiziVariPlayer(opponent).LastSeen);
    }

    [Fact]
    public void WaitingForTheStartUpRefreshEndsWhenNothingIsOut()
    {
        CreateMatchOnBackend(RecordFixture.NewGame(2, me, opponent));
        GamesManager.RefreshOnlineGames(true, null, null);
        var wait = GamesManager.WaitWhileInitialising();
        // The wait is stepped by hand. It goes on while the refresh is out, and since answers
        // arrive only by pumping, the first step can't find it finished.
        Assert.True(wait.MoveNext());
        PumpUntil(() => !GamesManager.IsRetreivingData);
        Assert.False(wait.MoveNext());
        Assert.Single(GamesManager.GetMinimalMatches());
    }

    [Fact]
    public void TheStartUpRefreshBringsTheOpponentsProfileWithTheMatchList()
    {
        CreateMatchOnBackend(RecordFixture.NewGame(2, me, opponent));
        var done = false;
        Screens.GameListHelper.RefreshGamesAndPlayers(true, () => done = true, null);
        // The profile may arrive after the callback, so the wait includes the rival's name,
        // published in the constructor. If it never came, PumpUntil would throw.
        PumpUntil(() => done && !GamesManager.IsRetreivingData && RiziVariPlayerManager.GetRiziVariPlayer(opponent).DisplayName == "Rival");
        Assert.Equal([me, opponent], Screens.GameListHelper.GetActivePlayerIds());
    }
}
