/*
 * Runs the game's backend client against a real web host, or a bare TCP listener standing in for a
 * broken one, over loopback HTTP. StartHost gives the address, which goes into the static
 * BackendClient.ServerAddress before NewGame connects a client with its own folder and callback
 * queue. Do and Refused send one request and wait for its answer on that queue, for expected
 * success and expected failure. Some tests use HttpBackendTransport directly, without a client or
 * queue. Dispose clears the address, stops the host and then deletes the folders.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Leaderboards;
using RiziVari.Backend.Contracts.Matches;
using RiziVari.Backend.Contracts.PlayerData;
using RiziVari.Backend.Host;
using RiziVari.Game.Online.Client;
namespace RiziVari.Game.Tests.Online;

/// <summary>Two game clients, each with its own data folder, playing through a real host on a loopback port.</summary>
[TestKind(TestKind.ProcessAndHttp)]
public sealed class HttpTransportTests : OnlineTest
{
    /// <summary>
    /// Folders made by NewGame, kept so that Dispose can delete them.
    /// </summary>
    private readonly List<string> folders = new();
    private WebApplication? host;

    private Uri StartHost(params string[] settings)
    {
        // Port 0 lets the system pick a free port, so parallel runs do not collide. The low
        // iteration count keeps password hashing quick.
        host = BackendHost.Create([
            "--urls", "http://127.0.0.1:0", $"--Backend:DatabasePath={DatabasePath}", "--Backend:Pbkdf2Iterations=10",
            "--Backend:MatchOfTheDayTypeKey=", "--Logging:LogLevel:Default=Warning", .. settings,
        ]);
        host.StartAsync().GetAwaiter().GetResult();
        // The chosen port is known once the host has started, so the address must be read after
        // StartAsync.
        return new Uri(host.Urls.Single());
    }

    private (BackendClient Client, CallbackQueue Queue, string Folder) NewGame()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"rizivari-game-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        // Noted before connecting, so the folder is still deleted if Connect throws.
        folders.Add(folder);
        var queue = new CallbackQueue();
        var client = BackendClient.Connect(folder, queue);
        Own(client);
        return (client, queue, folder);
    }

    /// <summary>
    /// Takes the whole game tuple so that a request is paired with its own queue; answers for a and
    /// b must not be awaited on each other's.
    /// </summary>
    private TResponse Do<TRequest, TResponse>((BackendClient Client, CallbackQueue Queue, string Folder) game,
        Action<TRequest, Action<TRequest, TResponse>, Action<TRequest, BackendError>> send, TRequest request) =>
        Call(send, request, game.Queue);

    private BackendError Refused<TRequest, TResponse>(CallbackQueue queue,
        Action<TRequest, Action<TRequest, TResponse>?, Action<TRequest, BackendError>?> send, TRequest request)
    {
        BackendError? error = null;
        var done = false;
        // Success sets done as well, so a request that unexpectedly works ends the wait and throws
        // below, rather than pumping on for an error that will not come.
        send(request, (_, _) => done = true, (_, e) => { error = e; done = true; });
        PumpUntil(() => done, queue);
        return error ?? throw new InvalidOperationException("The request succeeded.");
    }

    [Fact]
    public void TwoGamesPlayAWholeHeadToHeadMatchOverHttp()
    {
        // Must come before NewGame, since Connect takes no address and finds it here.
        BackendClient.ServerAddress = StartHost();
        var a = NewGame();
        var b = NewGame();
        Assert.True(a.Client.IsRemote);
        var aId = Do<LogInUsingMobileDeviceRequest, LoginResponse>(a, a.Client.PlayerAccounts.LogInUsingMobileDevice, new("device-a", "ANDROID", true)).ChilliConnectId;
        var bId = Do<LogInUsingMobileDeviceRequest, LoginResponse>(b, b.Client.PlayerAccounts.LogInUsingMobileDevice, new("device-b", "ANDROID", true)).ChilliConnectId;

        // A creates the match with itself as the one player, so it waits for an opponent. The
        // properties are what B's query below matches on; a different World or Version there would
        // find nothing.
        var created = Do<CreateMatchRequest, MatchResponse>(a, a.Client.AsyncMultiplayer.CreateMatch, new CreateMatchRequest
        {
            MatchTypeKey = MatchTypeKeys.UnrankedVsMatch, StateData = "hole 1 by A",
            Properties = new Dictionary<string, string> { ["World"] = "Pirates", ["Version"] = "1.4" }, Players = [aId],
        }).Match;
        Assert.Equal(MatchStates.Waiting, created.State);
        var joined = Do<JoinAvailableMatchRequest, JoinAvailableMatchResponse>(b, b.Client.AsyncMultiplayer.JoinAvailableMatch,
            new(MatchTypeKeys.UnrankedVsMatch, ["Properties.World = \"Pirates\" AND Properties.Version = \"1.4\""]));
        Assert.Equal((true, created.MatchId, MatchStates.Ready), (joined.Success, joined.Match!.MatchId, joined.Match.State));
        // B lists itself first and so has the first turn, which is why CanSubmitTurn is true for B
        // straight after the start.
        var started = Do<StartMatchRequest, MatchResponse>(b, b.Client.AsyncMultiplayer.StartMatch, new(created.MatchId, [bId, aId], "start")).Match;
        Assert.True(started.CanSubmitTurn);

        // Turns must alternate or the service would refuse them: b1, a1, b2, a2, b3, a3. Between
        // the two turns of a hole, A fetches the match to see B's state and that its own turn has
        // come.
        for (var hole = 1; hole <= 3; hole++)
        {
            _ = Do<SubmitTurnRequest, MatchResponse>(b, b.Client.AsyncMultiplayer.SubmitTurn, new(created.MatchId, $"b{hole}"));
            var seen = Do<GetMatchRequest, MatchResponse>(a, a.Client.AsyncMultiplayer.GetMatch, new(created.MatchId)).Match;
            Assert.Equal((true, $"b{hole}"), (seen.CanSubmitTurn, seen.StateData));
            _ = Do<SubmitTurnRequest, MatchResponse>(a, a.Client.AsyncMultiplayer.SubmitTurn, new(created.MatchId, $"a{hole}"));
        }
        // After three rounds it is B's turn again. This seventh turn carries the completed flag
        // and the outcome, which ends the match.
        var done = Do<SubmitTurnRequest, MatchResponse>(b, b.Client.AsyncMultiplayer.SubmitTurn, new(created.MatchId, "final", true,
            new Dictionary<string, string> { [OutcomeKeys.Winner] = bId, [OutcomeKeys.Loser] = aId })).Match;
        Assert.Equal(MatchStates.Completed, done.State);

        var list = Do<Empty, GetPlayerMatchesResponse>(a, a.Client.AsyncMultiplayer.GetPlayerMatches, Empty.Value).Matches.Single();
        Assert.Equal((created.MatchId, MatchStates.Completed), (list.MatchId, list.State));
        var season = Do<GetScoresForChilliConnectIdsRequest, GetScoresForChilliConnectIdsResponse>(a, a.Client.Leaderboards.GetScoresForChilliConnectIds,
            new(LeaderboardKeys.Season, [aId, bId])).Scores;
        // The winner's season score is credited by the service as the match completes; neither
        // client posts a score.
        Assert.Equal(10, season.Single(s => s.ChilliConnectId == bId).Score);
        // Remote clients keep no database in their data folders.
        Assert.All(new[] { a.Folder, b.Folder }, f => Assert.Empty(Directory.GetFiles(f)));
    }

    [Fact]
    public void AWriteLockConflictAnswers7001WithTheExistingValueAsInProcess()
    {
        BackendClient.ServerAddress = StartHost();
        var phone = NewGame();
        var tablet = NewGame();
        _ = Do<LogInUsingMobileDeviceRequest, LoginResponse>(phone, phone.Client.PlayerAccounts.LogInUsingMobileDevice, new("phone", "ANDROID", true));
        // Giving the phone's account an email and password lets the tablet log in to the same
        // player, so that both write to the same data.
        var details = Do<SetPlayerDetailsRequest, SetPlayerDetailsResponse>(phone, phone.Client.PlayerAccounts.SetPlayerDetails,
            new SetPlayerDetailsRequest { Email = "golfer@example.com", Password = "secret1" });
        Assert.Equal("golfer@example.com", details.Email);
        _ = Do<LogInUsingEmailRequest, LoginResponse>(tablet, tablet.Client.PlayerAccounts.LogInUsingEmail, new("golfer@example.com", "secret1"));

        var written = Do<SetPlayerDataRequest, SetPlayerDataResponse>(phone, phone.Client.CloudData.SetPlayerData, new("Stats", "{\"wins\":1}", "1"));
        // The tablet sends the same "1" as the phone, but the phone's write has since stored a
        // value with a lock of its own, so this one is refused and the phone's value stays.
        var error = Refused<SetPlayerDataRequest, SetPlayerDataResponse>(tablet.Queue, tablet.Client.CloudData.SetPlayerData, new("Stats", "{\"wins\":0}", "1"));

        Assert.Equal(ErrorCodes.WriteLockConflict, error.ErrorCode);
        // The refusal carries the stored lock and value. They must survive the trip through JSON
        // as a string dictionary, the type the game reads them as.
        var existing = Assert.IsAssignableFrom<IReadOnlyDictionary<string, string>>(error.ErrorData!["Existing"]);
        Assert.Equal((written.WriteLock, "{\"wins\":1}"), (existing["WriteLock"], existing["Value"]));
    }

    [Fact]
    public void ADatabaseHeldByAnotherProcessAnswersTheRetryableBusyCode()
    {
        // A one-second busy timeout makes the host give up on the locked database soon, instead of
        // holding the test for its usual wait.
        using var transport = new HttpBackendTransport(StartHost("--Backend:BusyTimeoutSeconds=1"));
        var created = transport.Call(BackendOperations.CreatePlayer, null, new CreatePlayerRequest()).Value;
        var token = transport.Call(BackendOperations.LogInUsingChilliConnect, null, new(created.ChilliConnectId, created.ChilliConnectSecret)).Value.ConnectAccessToken;
        // Taken after the player is created and logged in, because creating the player needs the
        // write lock itself. Being declared last, it is released before the transport is disposed
        // and before the host stops.
        using var held = new RiziVari.Backend.Tests.Storage.HeldWriteLock(DatabasePath);

        var result = transport.Call(BackendOperations.SetPlayerData, token, new SetPlayerDataRequest("Stats", "x"));

        Assert.Equal(ErrorCodes.ServiceBusy, result.Error!.ErrorCode);
        Assert.True(ErrorCodes.IsTransportFailure(result.Error.ErrorCode));
    }

    [Fact]
    public void NoServerGivesANoConnectionErrorAndNoSession()
    {
        // Binding to port 0 and stopping again yields a port where nothing listens, so the
        // connection is refused instead of reaching some other service.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        BackendClient.ServerAddress = new Uri($"http://127.0.0.1:{port}");
        var game = NewGame();

        var error = Refused<LogInUsingChilliConnectRequest, LoginResponse>(game.Queue, game.Client.PlayerAccounts.LogInUsingChilliConnect, new("id", "secret"));

        Assert.Equal(ErrorCodes.NoConnection, error.ErrorCode);
        Assert.False(game.Client.HasSession);
    }

    [Fact]
    public void AServerThatNeverAnswersTimesOut()
    {
        // The listener is started but does not accept. The system still completes the connection
        // from its backlog, so the client connects, sends and waits, which gives a timeout and not
        // a missing connection.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var address = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}");
        using var transport = new HttpBackendTransport(address, requestTimeout: TimeSpan.FromMilliseconds(200));

        var result = transport.Call(BackendOperations.GetPlayerDetails, "token", Empty.Value);

        Assert.Equal(ErrorCodes.RequestTimedOut, result.Error!.ErrorCode);
        listener.Stop();
    }

    /// <summary>
    /// A server that reads each request and hangs up without answering: a write is sent once and answers
    /// "no connection"; the caller never learns a service code.
    /// </summary>
    [Fact]
    public void AWriteWhoseAnswerIsLostIsNotSentAgain()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var received = 0;
        var server = new Thread(() =>
        {
            try
            {
                while (true)
                {
                    // Disposed at the end of each pass, which hangs up on the client. The count is
                    // raised before that, so by the time the client sees the loss, its request has
                    // been counted.
                    using var socket = listener.AcceptSocket();
                    var buffer = new byte[65536];
                    // Receive gives 0 when the other side closes without sending, so connections
                    // that carried no data are not counted. A resend on a new connection would
                    // make the count 2.
                    if (socket.Receive(buffer) > 0) Interlocked.Increment(ref received);
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                // The listener stopped.
            }
        }) { IsBackground = true };
        server.Start();
        using var transport = new HttpBackendTransport(new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}"));

        var result = transport.Call(BackendOperations.SubmitTurn, "token", new SubmitTurnRequest("m", "turn"));

        Assert.Equal(ErrorCodes.NoConnection, result.Error!.ErrorCode);
        Assert.True(ErrorCodes.IsTransportFailure(result.Error.ErrorCode));
        Assert.Equal(1, Volatile.Read(ref received));
        // Stop must come before Join: it makes the blocked AcceptSocket throw, which ends the
        // loop. Without it Join would wait forever.
        listener.Stop();
        server.Join();
    }

    public override void Dispose()
    {
        // The address is static and would otherwise send the next test's clients to a host that is
        // gone.
        BackendClient.ServerAddress = null;
        if (host is not null)
        {
            host.StopAsync().GetAwaiter().GetResult();
            host.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        base.Dispose();
        // Deleted last, after the base class has cleaned up, because on Windows a folder with open
        // files cannot be removed.
        foreach (var f in folders) Directory.Delete(f, true);
    }
}
