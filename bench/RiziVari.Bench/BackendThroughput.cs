/*
 * Measures how many backend operations per second a number of client threads complete, and prints
 * each figure beside a baseline. An operation is set up by a method such as SetWithLock, which
 * logs in or starts a match and returns an Action that holds the session and any state carried
 * from call to call. Measure and MeasurePair build one Action per client, warm them up and run
 * them through Slice, so the setup stays out of the timing. Run does this in process first and
 * keeps those figures as the baseline for the later HTTP rows. The internal helpers also serve the
 * PostgreSQL benchmark, so changing them changes its figures too.
 */
using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;
using RiziVari.Backend;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Matches;
using RiziVari.Backend.Contracts.PlayerData;
using RiziVari.Backend.Core;
using RiziVari.Backend.Host;
using RiziVari.Game.Online.Client;
namespace RiziVari.Bench;

/// <summary>
/// Operations per second of the backend on one SQLite file, with one client and with four concurrent
/// clients (each its own service, as separate game processes would be):
/// - beside raw Microsoft.Data.Sqlite doing the same minimal transaction on a kept connection with
///   prepared statements (session lookup, the row read, the row write), printed as a ratio;
/// - over HTTP on loopback (the host on Kestrel, the game's HTTP transport) beside in-process.
/// Run with: dotnet run -c Release --project bench/RiziVari.Bench -- backend
/// </summary>
public static class BackendThroughput
{
    /// <summary>
    /// Time per side of a comparison, not per row: MeasurePair spends this long on each of its two
    /// sides, so a pair takes about 6 s plus setup.
    /// </summary>
    private static readonly TimeSpan Duration = TimeSpan.FromSeconds(3);
    /// <summary>
    /// The host started in Run gets the same iteration count by argument; keep the two equal, or
    /// the HTTP rows are compared with services set up differently.
    /// </summary>
    private static readonly BackendOptions Options = new() { MatchOfTheDayTypeKey = null, Pbkdf2Iterations = 1000 };

    public static void Run()
    {
        var path = Path.Combine(Path.GetTempPath(), $"rizivari-bench-{Guid.NewGuid():N}.db");
        // The HTTP host gets a database of its own, so it does not start with the players and
        // matches left by the in-process runs.
        var httpPath = Path.Combine(Path.GetTempPath(), $"rizivari-bench-http-{Guid.NewGuid():N}.db");
        WebApplication? host = null;
        try
        {
            var services = Enumerable.Range(0, 4).Select(_ => new BackendService(path, options: Options)).ToArray();
            var document = new string('x', 2048);

            Console.WriteLine($"Backend throughput on one SQLite file (WAL), {Duration.TotalSeconds:0} s per figure");
            Console.WriteLine($"  {"operation",-16} {"clients",7} {"service",10} {"raw SQLite",11} {"ratio",6}");
            // Keyed by operation name and client count. The HTTP loop looks up the same keys, so
            // its client counts and names must also occur in the loop below.
            var inProcess = new Dictionary<(string, int), double>();
            foreach (var clients in new[] { 1, 4 })
            {
                var (set, rawSet) = MeasurePair(clients, i => SetWithLock(i, services[i], document), i => RawSetWithLock(path, services[i], document));
                Row("set with lock", clients, set, rawSet);
                var (turn, rawTurn) = MeasurePair(clients, i => SubmitTurn(i, services[i], document), i => RawSubmitTurn(path, services[i], document));
                Row("submit turn", clients, turn, rawTurn);
                // Each client logs in once during setup and repeats only the read. There is no raw
                // counterpart, so the row is printed without a baseline.
                var get = Measure(clients, i =>
                {
                    var token = Login(services[i]);
                    return () => _ = services[i].GetPlayerData(token, new(["Stats", "PublicProfile"])).Value;
                });
                Row("get player data", clients, get, null);
                inProcess[("set with lock", clients)] = set;
                inProcess[("submit turn", clients)] = turn;
            }

            // Port 0 makes Kestrel choose a free port. The rate limit is set to a million per
            // second so that the limiter does not cap the figures.
            host = BackendHost.Create([
                "--urls", "http://127.0.0.1:0", $"--Backend:DatabasePath={httpPath}", "--Backend:Pbkdf2Iterations=1000",
                "--Backend:MatchOfTheDayTypeKey=", "--Backend:RateLimit:PermitsPerSecond=1000000", "--Backend:RateLimit:Burst=1000000",
                "--Logging:LogLevel:Default=Warning",
            ]);
            host.StartAsync().GetAwaiter().GetResult();
            // The chosen port is known only after the start, so the address has to be read here
            // and not earlier.
            var address = new Uri(host.Urls.Single());
            var transports = Enumerable.Range(0, 4).Select(_ => new HttpBackendTransport(address)).ToArray();
            Console.WriteLine("Over HTTP on loopback (host on Kestrel, the game's HTTP transport) beside in-process");
            Console.WriteLine($"  {"operation",-16} {"clients",7} {"HTTP",10} {"in-process",11} {"ratio",6}");
            foreach (var clients in new[] { 1, 4 })
            {
                Row("set with lock", clients, Measure(clients, i => HttpSetWithLock(transports[i], document)), inProcess[("set with lock", clients)]);
                Row("submit turn", clients, Measure(clients, i => HttpSubmitTurn(transports[i], document)), inProcess[("submit turn", clients)]);
            }
            foreach (var t in transports) t.Dispose();
        }
        finally
        {
            // The host is null if the run failed before creating it. It is stopped ahead of the
            // deletions below because it works on one of the files.
            if (host is not null)
            {
                host.StopAsync().GetAwaiter().GetResult();
                host.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
            BackendService.ReleaseFiles();
            // SQLite's WAL mode keeps "-wal" and "-shm" files beside the database. File.Delete
            // accepts a missing file, so this also works when a run ended early or SQLite has
            // already removed them.
            foreach (var p in new[] { path, httpPath })
            foreach (var suffix in new[] { "", "-wal", "-shm" })
                File.Delete(p + suffix);
        }
    }

    /// <summary>
    /// Each write sends the lock value that the previous write returned, starting from the initial
    /// one for a new player's key. The returned Action therefore depends on its own last call and
    /// must not run on two threads at once.
    /// </summary>
    internal static Action SetWithLock(int i, BackendService service, string document)
    {
        var token = Login(service);
        var lockValue = PlayerDataKeys.InitialWriteLock;
        return () => lockValue = service.SetPlayerData(token, new("Stats", document, lockValue)).Value.WriteLock;
    }

    /// <summary>
    /// Sessions alternate with the counter: call 0 uses tokens[0], call 1 tokens[1], call 2
    /// tokens[0] again. This relies on StartedMatch returning the sessions in the order in which
    /// the players move.
    /// </summary>
    internal static Action SubmitTurn(int i, BackendService service, string document)
    {
        var (match, tokens) = StartedMatch(service);
        var turn = 0;
        return () => _ = service.SubmitTurn(tokens[turn++ % 2], new(match, document)).Value;
    }

    /// <summary>The raw side on a connection of its own to the file, with the busy wait and sync the service's connections have.</summary>
    private static RawBackendOperations Raw(string path)
    {
        var c = new SqliteConnection($"Data Source={path}");
        c.Open();
        // Both settings belong to the connection and not to the file, so each raw connection has
        // to set them again. The timeout is in milliseconds: a blocked connection waits up to 10 s
        // for the lock.
        Exec(c, "PRAGMA busy_timeout=10000; PRAGMA synchronous=NORMAL;");
        // A non-deferred transaction takes SQLite's write lock at the start. A deferred one would
        // read first and could then fail when it tried to write after another client had
        // committed.
        return new RawBackendOperations(() => c.BeginTransaction(deferred: false), (sql, parameters) => Prepare(c, sql, parameters));
    }

    /// <summary>
    /// The insert covers a player with no 'Stats' row yet; once there is one, the conflict clause
    /// overwrites it, where "excluded" means the values the insert tried to add.
    /// </summary>
    private static Action RawSetWithLock(string path, BackendService service, string document) =>
        Raw(path).SetWithLock(service, document, "SELECT write_lock FROM player_data WHERE player_id = @p AND key = 'Stats'", """
            INSERT INTO player_data (player_id, key, value, write_lock, date_modified) VALUES (@p, 'Stats', @v, @l, @t)
            ON CONFLICT(player_id, key) DO UPDATE SET value = excluded.value, write_lock = excluded.write_lock, date_modified = excluded.date_modified
            """);

    /// <summary>
    /// The SELECT needs no locking clause, as the transaction opened in Raw already holds the write
    /// lock.
    /// </summary>
    private static Action RawSubmitTurn(string path, BackendService service, string document) =>
        Raw(path).SubmitTurn(service, document, "SELECT state, current_player, turn_number FROM matches WHERE id = @m");

    /// <summary>
    /// Creates and logs in a player over HTTP during setup; the timed part is one request per call,
    /// passing on the returned lock value as SetWithLock does.
    /// </summary>
    internal static Action HttpSetWithLock(HttpBackendTransport http, string document)
    {
        var created = http.Call(BackendOperations.CreatePlayer, null, new CreatePlayerRequest()).Value;
        var token = http.Call(BackendOperations.LogInUsingChilliConnect, null, new(created.ChilliConnectId, created.ChilliConnectSecret)).Value.ConnectAccessToken;
        var lockValue = PlayerDataKeys.InitialWriteLock;
        return () => lockValue = http.Call(BackendOperations.SetPlayerData, token, new("Stats", document, lockValue)).Value.WriteLock;
    }

    /// <summary>
    /// Follows the steps of StartedMatch over HTTP: two players, a match created by the first, then
    /// joined and started by the second. The tokens array must keep the player order given to
    /// StartMatch, because the turns alternate by index.
    /// </summary>
    internal static Action HttpSubmitTurn(HttpBackendTransport http, string document)
    {
        var players = Enumerable.Range(0, 2).Select(_ =>
        {
            var created = http.Call(BackendOperations.CreatePlayer, null, new CreatePlayerRequest()).Value;
            return http.Call(BackendOperations.LogInUsingChilliConnect, null, new(created.ChilliConnectId, created.ChilliConnectSecret)).Value;
        }).ToArray();
        var a = players[0];
        var b = players[1];
        var m = http.Call(BackendOperations.CreateMatch, a.ConnectAccessToken, new CreateMatchRequest
        {
            MatchTypeKey = MatchTypeKeys.UnrankedVsMatch, Players = [a.ChilliConnectId],
        }).Value.Match;
        _ = http.Call(BackendOperations.JoinMatch, b.ConnectAccessToken, new JoinMatchRequest(m.MatchId)).Value;
        _ = http.Call(BackendOperations.StartMatch, b.ConnectAccessToken, new StartMatchRequest(m.MatchId, [a.ChilliConnectId, b.ChilliConnectId], document)).Value;
        var tokens = new[] { a.ConnectAccessToken, b.ConnectAccessToken };
        var turn = 0;
        return () => _ = http.Call(BackendOperations.SubmitTurn, tokens[turn++ % 2], new SubmitTurnRequest(m.MatchId, document)).Value;
    }

    /// <summary>A started match of two new players, the first to move; answers its id and the two sessions in turn order.</summary>
    internal static (string Match, string[] Tokens) StartedMatch(BackendService service)
    {
        var a = Login(service);
        var b = Login(service);
        var aId = service.GetPlayerDetails(a).Value.ChilliConnectId;
        var bId = service.GetPlayerDetails(b).Value.ChilliConnectId;
        // The match is created with the first player alone, so the second has to join before it is
        // started with both. The id order [aId, bId] is the order of the returned sessions.
        var m = service.CreateMatch(a, new CreateMatchRequest { MatchTypeKey = MatchTypeKeys.UnrankedVsMatch, Players = [aId] }).Value.Match;
        _ = service.JoinMatch(b, new(m.MatchId)).Value;
        _ = service.StartMatch(b, new(m.MatchId, [aId, bId], "start")).Value;
        return (m.MatchId, [a, b]);
    }

    /// <summary>
    /// Makes a new player on each call, so clients never share a player, and two calls give the two
    /// sides of a match.
    /// </summary>
    internal static string Login(BackendService service)
    {
        var created = service.CreatePlayer().Value;
        return service.LogInUsingChilliConnect(new(created.ChilliConnectId, created.ChilliConnectSecret)).Value.ConnectAccessToken;
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Parameters are added once with a null placeholder, so the caller only has to set their
    /// values before each execution and can reuse the command.
    /// </summary>
    private static SqliteCommand Prepare(SqliteConnection c, string sql, params string[] parameters)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var p in parameters) cmd.Parameters.AddWithValue(p, DBNull.Value);
        return cmd;
    }

    /// <summary>Runs the operation on each client's thread for the duration; answers total operations per second.</summary>
    internal static double Measure(int clients, Func<int, Action> prepare)
    {
        // This picks the overload that builds and warms up the operations, not the one that makes
        // a SQLite command.
        var operations = Prepare(clients, prepare);
        var (count, seconds) = Slice(operations, Duration);
        return count / seconds;
    }

    /// <summary>
    /// Two ways of doing the same work, measured in alternating slices, so a machine whose load changes
    /// during the run weighs on both alike.
    /// </summary>
    internal static (double A, double B) MeasurePair(int clients, Func<int, Action> prepareA, Func<int, Action> prepareB)
    {
        var a = Prepare(clients, prepareA);
        var b = Prepare(clients, prepareB);
        const int slices = 10;
        // Counts and times are summed before dividing, so a slice that overran weighs by its real
        // length. With ten slices, each side runs ten times for 0.3 s, in the order A, B, A, B.
        double countA = 0, secondsA = 0, countB = 0, secondsB = 0;
        for (var s = 0; s < slices; s++)
        {
            var (ca, sa) = Slice(a, Duration / slices);
            var (cb, sb) = Slice(b, Duration / slices);
            countA += ca;
            secondsA += sa;
            countB += cb;
            secondsB += sb;
        }
        return (countA / secondsA, countB / secondsB);
    }

    private static Action[] Prepare(int clients, Func<int, Action> prepare)
    {
        // ToArray runs the setup once per client, here on the calling thread. The 50 untimed calls
        // that follow let compilation and first-use costs pass before the clock starts.
        var operations = Enumerable.Range(0, clients).Select(prepare).ToArray();
        foreach (var op in operations) for (var w = 0; w < 50; w++) op();
        return operations;
    }

    /// <summary>
    /// Each thread has its own operation and its own counter slot, so no locking is needed, and the
    /// joins make the counts visible to the sum. The time is checked only between operations: one
    /// begun at 0.299 s of a 0.3 s slice still finishes and counts, which is why the elapsed time
    /// is read after the joins and returned instead of the nominal duration.
    /// </summary>
    private static (long Count, double Seconds) Slice(Action[] operations, TimeSpan duration)
    {
        var counts = new long[operations.Length];
        var watch = Stopwatch.StartNew();
        var threads = Enumerable.Range(0, operations.Length).Select(i => new Thread(() =>
        {
            while (watch.Elapsed < duration)
            {
                operations[i]();
                counts[i]++;
            }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        return (counts.Sum(), watch.Elapsed.TotalSeconds);
    }

    /// <summary>
    /// The ratio is the first figure over the baseline: 5,000 against 10,000 prints 0.50, so below
    /// 1 means slower than the baseline. A null baseline prints "-" in both columns.
    /// </summary>
    internal static void Row(string operation, int clients, double perSecond, double? baseline) =>
        Console.WriteLine($"  {operation,-16} {clients,7} {perSecond,10:N0} {(baseline is { } b ? b.ToString("N0") : "-"),11} " +
                          $"{(baseline is { } r ? (perSecond / r).ToString("0.00") : "-"),6}");
}
