/*
 * Exercises the backend client against a real service: the order and thread of its answers, its
 * errors, its session, and a match between two clients. Requests return at once, and their
 * callbacks wait in a queue until it is pumped. The Call helper sends one request and pumps until
 * it is answered, throwing when the backend refuses; PumpUntil serves the tests that pass their
 * own callbacks. A client and the code that waits for it must therefore use the same queue.
 */
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Matches;
using RiziVari.Backend.Contracts.PlayerData;
using RiziVari.Game.Online.Client;

namespace RiziVari.Game.Tests.Online;

public class BackendClientTests : OnlineTest
{
    /// <summary>
    /// Creates a fresh player and logs in with its credentials. It waits on the default queue, so
    /// it suits only clients that were made with that queue.
    /// </summary>
    private LoginResponse LogIn(BackendClient client)
    {
        var created = Call<CreatePlayerRequest, CreatePlayerResponse>(client.PlayerAccounts.CreatePlayer, new CreatePlayerRequest());
        return Call<LogInUsingChilliConnectRequest, LoginResponse>(client.PlayerAccounts.LogInUsingChilliConnect,
            new(created.ChilliConnectId, created.ChilliConnectSecret));
    }

    [Fact]
    public void ResponsesArriveOnTheMainThreadInRequestOrderWithTheirRequests()
    {
        var client = NewClient();
        LogIn(client);
        var main = Environment.CurrentManagedThreadId;
        var seen = new List<(string Request, int Thread)>();
        for (var i = 0; i < 30; i++)
        {
            var request = new SetPlayerDataRequest("Stats", $"v{i}");
            client.CloudData.SetPlayerData(request, (req, _) => seen.Add((req.Value, Environment.CurrentManagedThreadId)), null);
            // Pumps at i = 0, 10 and 20, so some answers may be delivered while requests are still
            // being sent; the order must hold even then.
            if (i % 10 == 0) Queue.RunPendingCallbacks();
        }
        PumpUntil(() => seen.Count == 30);

        Assert.Equal(Enumerable.Range(0, 30).Select(i => $"v{i}"), seen.Select(s => s.Request));
        // Compares with the thread that pumps, so an answer delivered straight from a background
        // thread would fail here.
        Assert.All(seen, s => Assert.Equal(main, s.Thread));
    }

    [Fact]
    public void ErrorsCarryTheRequestAndTheBackendsCodeDescriptionAndData()
    {
        var client = NewClient();
        LogIn(client);
        // The third argument makes the backend refuse the write with a conflict, and the error
        // data then has an "Existing" entry.
        var request = new SetPlayerDataRequest("Friends", "x", "stale");
        (SetPlayerDataRequest Request, BackendError Error)? failure = null;
        client.CloudData.SetPlayerData(request, null, (r, e) => failure = (r, e));
        PumpUntil(() => failure is not null);

        Assert.Same(request, failure!.Value.Request);
        Assert.Equal(ErrorCodes.WriteLockConflict, failure.Value.Error.ErrorCode);
        Assert.False(string.IsNullOrEmpty(failure.Value.Error.ErrorDescription));
        Assert.True(failure.Value.Error.ErrorData!.ContainsKey("Existing"));
    }

    [Fact]
    public void TheSessionFollowsLoginAndIsForgottenInOrder()
    {
        var client = NewClient();
        var errors = new List<int>();
        // Sent before the login and not waited for. It must fail for want of a session even though
        // a login follows right behind it.
        client.PlayerAccounts.GetPlayerDetails(Empty.Value, null, (_, e) => errors.Add(e.ErrorCode));
        var login = LogIn(client);
        Assert.True(client.HasSession);
        var details = Call<Empty, GetPlayerDetailsResponse>(client.PlayerAccounts.GetPlayerDetails, Empty.Value);
        Assert.Equal(login.ChilliConnectId, details.ChilliConnectId);

        // Forgetting takes its place among the requests: the one before it succeeded, and the one
        // after it must be refused.
        client.ForgetSession();
        client.PlayerAccounts.GetPlayerDetails(Empty.Value, null, (_, e) => errors.Add(e.ErrorCode));
        PumpUntil(() => errors.Count == 2);
        Assert.Equal([ErrorCodes.InvalidSession, ErrorCodes.InvalidSession], errors);
        Assert.False(client.HasSession);
    }

    [Fact]
    public void AFailedLoginLeavesNoPlayerSignedIn()
    {
        var client = NewClient();
        LogIn(client);
        BackendError? refused = null;
        // The client already has a session here, so the refused login must also end that one.
        client.PlayerAccounts.LogInUsingChilliConnect(new("someone-else", "wrong"), null, (_, e) => refused = e);
        PumpUntil(() => refused is not null);
        Assert.Equal(ErrorCodes.InvalidCredentials, refused!.ErrorCode);
        Assert.False(client.HasSession);

        // A write sent now must be refused, not stored under the player who was logged in before.
        var error = Assert.Throws<InvalidOperationException>(() =>
            Call<SetPlayerDataRequest, SetPlayerDataResponse>(client.CloudData.SetPlayerData, new("Stats", "as the previous player")));
        Assert.Contains(ErrorCodes.InvalidSession.ToString(), error.Message);
    }

    [Fact]
    public void AfterAnEmailLoginTheDeviceThisClientLoggedInWithMovesToTheNewPlayer()
    {
        var other = NewClient();
        LogIn(other);
        Call<SetPlayerDetailsRequest, SetPlayerDetailsResponse>(other.PlayerAccounts.SetPlayerDetails,
            new SetPlayerDetailsRequest { Email = "golfer@example.com", Password = "secret1" });
        var client = NewClient();
        // The device first gets a player of its own, different from the one secured with the
        // e-mail address.
        var anonymous = Call<LogInUsingMobileDeviceRequest, LoginResponse>(client.PlayerAccounts.LogInUsingMobileDevice, new("phone", "ANDROID", true));
        var secured = Call<LogInUsingEmailRequest, LoginResponse>(client.PlayerAccounts.LogInUsingEmail, new("golfer@example.com", "secret1"));

        Call<LinkMobileDeviceRequest, Empty>(client.PlayerAccounts.LinkMobileDevice, new("phone", "ANDROID", true));

        // Logging in by device again shows where the link points: to the secured player and no
        // longer to the anonymous one.
        var again = Call<LogInUsingMobileDeviceRequest, LoginResponse>(client.PlayerAccounts.LogInUsingMobileDevice, new("phone", "ANDROID", false));
        Assert.NotEqual(anonymous.ChilliConnectId, again.ChilliConnectId);
        Assert.Equal(secured.ChilliConnectId, again.ChilliConnectId);
    }

    [Fact]
    public void TwoClientsWithTheirOwnServicesOnOneFilePlayAMatch()
    {
        // Callbacks for the second client run only when this queue is pumped, so every call on b
        // passes it along. Waiting on the default queue would never see b's answers.
        var queueB = new CallbackQueue();
        var a = NewClient();
        var b = NewClient(queueB);
        var playerA = LogIn(a).ChilliConnectId;
        // LogIn cannot be used for b because it waits on the default queue.
        var playerB = Call<LogInUsingMobileDeviceRequest, LoginResponse>(b.PlayerAccounts.LogInUsingMobileDevice,
            new("device-b", "ANDROID", true), queueB).ChilliConnectId;

        var created = Call<CreateMatchRequest, MatchResponse>(a.AsyncMultiplayer.CreateMatch, new CreateMatchRequest
        {
            MatchTypeKey = MatchTypeKeys.UnrankedVsMatch, StateData = "hole 1 by A", Players = [playerA],
            Properties = new Dictionary<string, string> { ["World"] = "Pirates", ["Version"] = "1.4" },
        }).Match;
        // The query names the same world and version that A gave the match, so B is handed A's
        // match.
        var joined = Call<JoinAvailableMatchRequest, JoinAvailableMatchResponse>(b.AsyncMultiplayer.JoinAvailableMatch,
            new(MatchTypeKeys.UnrankedVsMatch, ["Properties.World = \"Pirates\" AND Properties.Version = \"1.4\""]), queueB);
        Assert.Equal(created.MatchId, joined.Match!.MatchId);
        // B is listed first and takes the first turn; after that the match is open for A's turn,
        // as CanSubmitTurn shows.
        Call<StartMatchRequest, MatchResponse>(b.AsyncMultiplayer.StartMatch, new(created.MatchId, [playerB, playerA], "started"), queueB);
        Call<SubmitTurnRequest, MatchResponse>(b.AsyncMultiplayer.SubmitTurn, new(created.MatchId, "turn by B"), queueB);

        var listed = Call<Empty, GetPlayerMatchesResponse>(a.AsyncMultiplayer.GetPlayerMatches, Empty.Value).Matches.Single();
        Assert.True(listed.CanSubmitTurn);
        // Passing true with the outcome ends the match, so the returned state is Completed.
        var done = Call<SubmitTurnRequest, MatchResponse>(a.AsyncMultiplayer.SubmitTurn, new(created.MatchId, "final", true,
            new Dictionary<string, string> { ["Winner"] = playerA, ["LastPlayerID"] = playerA })).Match;
        Assert.Equal(MatchStates.Completed, done.State);

        // B asks for the match itself, which shows that the result A submitted reached the shared
        // file.
        var seenByB = Call<GetMatchRequest, MatchResponse>(b.AsyncMultiplayer.GetMatch, new(created.MatchId), queueB).Match;
        Assert.Equal(("final", MatchStates.Completed), (seenByB.StateData, seenByB.State));
    }

    [Fact]
    public void TheSchedulerComponentRunsCallbacksEveryFrame()
    {
        var scheduler = new SceneObject("Backend").AddComponent<BackendCallbackScheduler>();
        scheduler.Queue = Queue;
        var frames = new List<int>();
        // Each callback is queued just before its own tick and records the frame it runs in, so
        // the second must have the higher number.
        Queue.Enqueue(() => frames.Add(Time.FrameCount));
        Engine.Tick(1 / 60.0);
        Queue.Enqueue(() => frames.Add(Time.FrameCount));
        Engine.Tick(1 / 60.0);

        Assert.Equal(2, frames.Count);
        Assert.True(frames[1] > frames[0]);
        Assert.Equal(0, Queue.PendingCount);
    }
}
