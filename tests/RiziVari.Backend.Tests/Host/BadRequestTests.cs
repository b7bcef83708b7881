/*
 * Sends bad requests to a running host and checks status and error code, then reads A's document
 * and match back. Setup makes three players, the document and the match once per storage, and the
 * cases share them through World. Since they share this state, no case may change it, or the ones
 * after it would fail too. The flood test starts a host of its own, because it uses up the rate
 * limit.
 */
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Matches;
using RiziVari.Backend.Contracts.PlayerData;

namespace RiziVari.Backend.Tests.Host;

/// <summary>
/// Requests the host must refuse with the right error, leaving every player's data and match as they were.
/// </summary>
[TestKind(TestKind.ProcessAndHttp)]
public sealed class BadRequestTests(BadRequestTests.World world) : IClassFixture<BadRequestTests.World>
{
    /// <summary>One setup per storage.</summary>
    public sealed class World() : PerStorage<Setup>(() => new Setup());

    /// <summary>A's private "Stats" document and a running match of A and B; C is a stranger.</summary>
    public sealed class Setup : IDisposable
    {
        /// <summary>
        /// The order matters: the players must exist before the document and match that name them,
        /// and B can start the match only once A has created it. StatsLock, TurnNumber and the
        /// state "s" are what the cases later compare against.
        /// </summary>
        public Setup()
        {
            Host = RunningHost.Start();
            A = Host.NewPlayer();
            B = Host.NewPlayer();
            C = Host.NewPlayer();
            StatsLock = Host.Call<SetPlayerDataResponse>("SetPlayerData", RunningHost.Json(new SetPlayerDataRequest("Stats", "{\"wins\":3}")), A.Token)
                .Body!.WriteLock;
            var match = Host.Call<MatchResponse>("CreateMatch", RunningHost.Json(new CreateMatchRequest
            {
                MatchTypeKey = MatchTypeKeys.UnrankedVsMatch, Players = [A.Id, B.Id],
            }), A.Token).Body!.Match;
            MatchId = match.MatchId;
            TurnNumber = Host.Call<MatchResponse>("StartMatch", RunningHost.Json(new StartMatchRequest(MatchId, [B.Id, A.Id], "s")), B.Token)
                .Body!.Match.TurnNumber;
        }

        public RunningHost Host { get; }
        public (string Id, string Token) A { get; }
        public (string Id, string Token) B { get; }
        public (string Id, string Token) C { get; }
        public string StatsLock { get; }
        public string MatchId { get; }
        public int? TurnNumber { get; }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Most bodies aim at A's Stats or the shared match, so a request wrongly accepted can show up
    /// in the reads that follow. C has a valid session, so its cases get past the 401 and must end
    /// in 403.
    /// </summary>
    public static TheoryData<string, string, string, string?, int, int> Cases() => new()
    {
        // case, operation, body ({match}, {a} and {big} are filled in), token ("A", "C", a literal or none), status, error code
        { "no token", "GetPlayerData", "{\"Keys\":[\"Stats\"]}", null, 401, ErrorCodes.InvalidSession },
        { "forged token", "SetPlayerData", "{\"Key\":\"Stats\",\"Value\":\"x\"}", "Zm9yZ2Vk", 401, ErrorCodes.InvalidSession },
        { "another player's match", "SubmitTurn", "{\"MatchId\":\"{match}\",\"StateData\":\"x\"}", "C", 403, ErrorCodes.NotAPlayerOfMatch },
        { "another player's private data", "GetPlayerDataForChilliConnectIds", "{\"Key\":\"Stats\",\"ChilliConnectIds\":[\"{a}\"]}", "C", 403, ErrorCodes.PlayerDataNotPublic },
        { "malformed JSON", "SetPlayerData", "{\"Key\":\"Stats\",\"Value\":", "A", 400, ErrorCodes.InvalidRequest },
        { "wrong field type", "SetPlayerData", "{\"Key\":\"Stats\",\"Value\":5}", "A", 400, ErrorCodes.InvalidRequest },
        { "JSON null", "SubmitTurn", "null", "A", 400, ErrorCodes.InvalidRequest },
        { "lone surrogate", "SetPlayerData", "{\"Key\":\"Stats\",\"Value\":\"a\\ud800b\"}", "A", 400, ErrorCodes.InvalidRequest },
        { "oversized body", "SetPlayerData", "{\"Key\":\"Stats\",\"Value\":\"{big}\"}", "A", 413, ErrorCodes.RequestTooLarge },
        { "unknown operation", "DropAllTables", "{}", "A", 404, ErrorCodes.UnknownOperation },
    };

    [StorageTheory]
    [MemberData(nameof(Cases))]
    public void IsRefusedAndChangesNothing(string name, string operation, string body, string? token, int status, int code)
    {
        // {big} becomes four times the longest value allowed, which must be refused for the size
        // of the body with 413, not as an invalid field with 400.
        var json = body.Replace("{match}", world.Current.MatchId).Replace("{a}", world.Current.A.Id)
            .Replace("{big}", new string('x', Limits.PlayerDataValueChars * 4));
        // Text other than "A" or "C" is sent as the token itself, and null means that no token is
        // sent.
        var caller = token switch { "A" => world.Current.A.Token, "C" => world.Current.C.Token, _ => token };

        var (actualStatus, _, error) = world.Current.Host.Call<Empty>(operation, json, caller);

        // Comparing inside Assert.True lets the message name the case and the answer; a missing
        // error gives a null code and fails here instead of throwing.
        Assert.True((status, code) == (actualStatus, error?.ErrorCode), $"{name}: {actualStatus} {error}");
        // The read uses A's own token, since Stats is private to A.
        var stats = world.Current.Host.Call<GetPlayerDataResponse>("GetPlayerData", "{\"Keys\":[\"Stats\"]}", world.Current.A.Token).Body!.Values.Single();
        Assert.Equal(("{\"wins\":3}", world.Current.StatsLock), (stats.Value, stats.WriteLock));
        var match = world.Current.Host.Call<MatchResponse>("GetMatch", RunningHost.Json(new GetMatchRequest(world.Current.MatchId)), world.Current.A.Token).Body!.Match;
        // Both must match the values from StartMatch, so a turn that was wrongly accepted is seen
        // here.
        Assert.Equal((world.Current.TurnNumber, "s"), (match.TurnNumber, match.StateData));
    }

    [StorageFact]
    public async Task AFloodPastTheRateLimitIsRefusedWhileHealthStillAnswers()
    {
        // With 3,600 seconds between refills no permit comes back during the test, so exactly the
        // burst of 5 gets through and the remaining 3 of the 8 calls are refused.
        using var host = RunningHost.Start("--Backend:RateLimit:Burst=5", "--Backend:RateLimit:PermitsPerSecond=1",
            "--Backend:RateLimit:ReplenishSeconds=3600");
        // ToList sends the calls here, one after another; left lazy, each later pass over the
        // sequence would send them again.
        var statuses = Enumerable.Range(0, 8).Select(_ => host.Call<CreatePlayerResponse>("CreatePlayer", "{}")).ToList();

        Assert.Equal(5, statuses.Count(s => s.Status == 200));
        Assert.All(statuses.Skip(5), s => Assert.Equal((429, ErrorCodes.RateLimited), (s.Status, s.Error!.ErrorCode)));
        // The burst is spent by now, so a 200 shows that health checks are not counted against it.
        using var health = await host.Http.GetAsync("/health");
        Assert.Equal(200, (int)health.StatusCode);
    }
}
