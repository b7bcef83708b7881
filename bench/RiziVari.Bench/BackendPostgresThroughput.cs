/*
 * Compares throughput on PostgreSQL in two stages, borrowing the measuring loops, the service
 * operations and the table printing from BackendThroughput. Run first creates a throwaway schema
 * and points the benchmark's connections at it through the search path, then measures in-process
 * services against commands prepared on raw connections. Next it starts two host processes, waits
 * until each answers, and measures HTTP clients on one host against the same number split over
 * both. The cleanup depends on order: the host processes and the services end first, and only then
 * is the schema they work in dropped.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;
using RiziVari.Backend;
using RiziVari.Backend.Core;
using RiziVari.Game.Online.Client;

namespace RiziVari.Bench;

/// <summary>
/// The backend on PostgreSQL, in a schema of its own on the server that RIZIVARI_BENCH_POSTGRES names:
/// - the service beside raw Npgsql doing the same minimal transactions (session lookup, the row read under its
///   lock, the row write, on a kept connection with prepared statements), each client its own service;
/// - host throughput over HTTP with sixteen clients on one host process, and the same clients spread over two
///   host processes on the one database.
/// Run with: RIZIVARI_BENCH_POSTGRES="Host=...;Username=...;Database=..." dotnet run -c Release --project bench/RiziVari.Bench -- backend
/// </summary>
public static class BackendPostgresThroughput
{
    public const string Variable = "RIZIVARI_BENCH_POSTGRES";

    /// <summary>
    /// StartHost passes the same iteration count on the command line, so a change here has to be
    /// made there too if services and hosts are to run with one setting.
    /// </summary>
    private static readonly BackendOptions Options = new() { MatchOfTheDayTypeKey = null, Pbkdf2Iterations = 1000 };

    /// <summary>
    /// Takes a whole connection string, not just a host name, and its account must be allowed to
    /// create and drop schemas.
    /// </summary>
    public static void Run(string server)
    {
        // The "N" format gives 32 hex digits without dashes, so the name can stand unquoted in the
        // SQL. The schema is created before the try block, so the DROP in the finally block runs
        // only once it exists.
        var schema = $"bench_{Guid.NewGuid():N}";
        Admin(server, $"CREATE SCHEMA {schema}");
        var outbox = Path.Combine(Path.GetTempPath(), $"rizivari-bench-outbox-{Guid.NewGuid():N}");
        // With the search path set, table names without a schema, such as player_data in the raw
        // statements, resolve to this run's schema.
        var connection = new NpgsqlConnectionStringBuilder(server) { SearchPath = schema }.ConnectionString;
        var services = new List<BackendService>();
        var hosts = new List<Process>();
        try
        {
            var storage = BackendStorage.Postgres(connection);
            services.AddRange(Enumerable.Range(0, 16).Select(_ => new BackendService(storage, options: Options with { MailOutboxFolder = outbox })));
            var document = new string('x', 2048);
            // Automatic preparation is turned off even if the caller's connection string asks for
            // it, so the raw side's statements are prepared only by the explicit call in Prepare.
            var raw = NpgsqlDataSource.Create(new NpgsqlConnectionStringBuilder(connection) { MaxAutoPrepare = 0 }.ConnectionString);

            Console.WriteLine($"Backend throughput on PostgreSQL ({new NpgsqlConnectionStringBuilder(server).Host}), load {Load()}");
            Console.WriteLine($"  {"operation",-16} {"clients",7} {"service",10} {"raw Npgsql",11} {"ratio",6}");
            // Client i uses services[i], so a count above the sixteen services created above would
            // run past the end of the list.
            foreach (var clients in new[] { 1, 4, 16 })
            {
                var (set, rawSet) = BackendThroughput.MeasurePair(clients, i => BackendThroughput.SetWithLock(i, services[i], document),
                    i => RawSetWithLock(raw, services[i], document));
                BackendThroughput.Row("set with lock", clients, set, rawSet);
                var (turn, rawTurn) = BackendThroughput.MeasurePair(clients, i => BackendThroughput.SubmitTurn(i, services[i], document),
                    i => RawSubmitTurn(raw, services[i], document));
                BackendThroughput.Row("submit turn", clients, turn, rawTurn);
            }
            raw.Dispose();

            // ToArray starts both hosts here, one after the other. Left lazy, the query would
            // launch new processes each time it was enumerated. Each process goes into hosts so
            // that the finally block can end it.
            var addresses = Enumerable.Range(0, 2).Select(_ =>
            {
                var (process, address) = StartHost(connection, outbox);
                hosts.Add(process);
                return address;
            }).ToArray();
            const int httpClients = 16;
            var alone = Enumerable.Range(0, httpClients).Select(_ => new HttpBackendTransport(addresses[0])).ToArray();
            // Even clients go to the first host and odd ones to the second, eight each.
            var spread = Enumerable.Range(0, httpClients).Select(i => new HttpBackendTransport(addresses[i % 2])).ToArray();
            Console.WriteLine($"Host throughput over HTTP, {httpClients} clients: one host process against two on the one database, load {Load()}");
            Console.WriteLine($"  {"operation",-16} {"clients",7} {"two hosts",10} {"one host",11} {"ratio",6}");
            // The spread clients are the first side of the pair, so the ratio is two hosts over
            // one: above 1 means the second process adds throughput.
            var (setTwo, setOne) = BackendThroughput.MeasurePair(httpClients, i => BackendThroughput.HttpSetWithLock(spread[i], document),
                i => BackendThroughput.HttpSetWithLock(alone[i], document));
            BackendThroughput.Row("set with lock", httpClients, setTwo, setOne);
            var (turnTwo, turnOne) = BackendThroughput.MeasurePair(httpClients, i => BackendThroughput.HttpSubmitTurn(spread[i], document),
                i => BackendThroughput.HttpSubmitTurn(alone[i], document));
            BackendThroughput.Row("submit turn", httpClients, turnTwo, turnOne);
            foreach (var t in alone.Concat(spread)) t.Dispose();
            Console.WriteLine($"  load after: {Load()}");
        }
        finally
        {
            // Waiting for the exit matters because Kill only requests it, and a host still holding
            // locks on its tables would keep DROP SCHEMA waiting.
            foreach (var h in hosts)
            {
                h.Kill(entireProcessTree: true);
                h.WaitForExit();
            }
            foreach (var s in services) s.Dispose();
            if (Directory.Exists(outbox)) Directory.Delete(outbox, recursive: true);
            Admin(server, $"DROP SCHEMA {schema} CASCADE");
        }
    }

    /// <summary>The raw side on a connection of its own from the source.</summary>
    private static RawBackendOperations Raw(NpgsqlDataSource source)
    {
        // The connection is opened once and captured by both lambdas, so opening it is not part of
        // the timed work. Each call takes another one: client counts 1, 4 and 16 for two
        // operations make 42 from the source.
        var c = source.OpenConnection();
        return new RawBackendOperations(() => c.BeginTransaction(), (sql, parameters) => Prepare(c, sql, parameters));
    }

    /// <summary>
    /// FOR UPDATE holds the row from the read to the end of the transaction, so no other writer can
    /// change write_lock in between. The UPDATE inserts nothing and needs the 'Stats' row to be
    /// there already.
    /// </summary>
    private static Action RawSetWithLock(NpgsqlDataSource source, BackendService service, string document) =>
        Raw(source).SetWithLock(service, document, "SELECT write_lock FROM player_data WHERE player_id = @p AND key = 'Stats' FOR UPDATE",
            "UPDATE player_data SET value = @v, write_lock = @l, date_modified = @t WHERE player_id = @p AND key = 'Stats'");

    /// <summary>
    /// FOR NO KEY UPDATE still keeps other writers off the match row, but lets through the
    /// key-share locks that foreign key checks take on it.
    /// </summary>
    private static Action RawSubmitTurn(NpgsqlDataSource source, BackendService service, string document) =>
        Raw(source).SubmitTurn(service, document, "SELECT state, current_player, turn_number FROM matches WHERE id = @m FOR NO KEY UPDATE");

    /// <summary>A command prepared on the server, its parameters typed by their first values.</summary>
    private static NpgsqlCommand Prepare(NpgsqlConnection c, string sql, params string[] parameters)
    {
        // The type is chosen by the parameter's name, because no value is set yet and the server
        // needs types to prepare the statement. A name not listed becomes text, so a new numeric
        // or binary parameter needs its own case.
        var cmd = new NpgsqlCommand(sql, c);
        foreach (var p in parameters)
            cmd.Parameters.Add(new NpgsqlParameter(p, p switch
            {
                "@h" => NpgsqlTypes.NpgsqlDbType.Bytea,
                "@t" or "@x" => NpgsqlTypes.NpgsqlDbType.Bigint,
                "@n" => NpgsqlTypes.NpgsqlDbType.Integer,
                _ => NpgsqlTypes.NpgsqlDbType.Text,
            }));
        cmd.Prepare();
        return cmd;
    }

    /// <summary>A host process on the database, at a free loopback port, once it answers its health check.</summary>
    private static (Process Process, Uri Address) StartHost(string connection, string outbox)
    {
        int port;
        // Port 0 lets the system pick a free port. The listener is disposed before the host
        // starts, since the host has to bind the same port.
        using (var listener = new TcpListener(IPAddress.Loopback, 0))
        {
            listener.Start();
            port = ((IPEndPoint)listener.LocalEndpoint).Port;
        }
        var address = new Uri($"http://127.0.0.1:{port}");
        // The dotnet command line sets DOTNET_HOST_PATH to its own executable; without it,
        // "dotnet" is looked up on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "RiziVari.Backend.Host.dll"), "--urls", address.ToString(),
                     "--Backend:Provider=Postgres", $"--Backend:MailOutboxFolder={outbox}", "--Backend:Pbkdf2Iterations=1000",
                     "--Backend:MatchOfTheDayTypeKey=", "--Backend:RateLimit:PermitsPerSecond=1000000", "--Backend:RateLimit:Burst=1000000",
                     "--Logging:LogLevel:Default=Warning",
                 })
            start.ArgumentList.Add(arg);
        start.Environment["RIZIVARI_Backend__ConnectionString"] = connection;
        var process = Process.Start(start)!;
        // Both streams are redirected, so they must be read even though the text is dropped: a
        // full pipe would block the host on its next write.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        using var http = new HttpClient { BaseAddress = address };
        var deadline = Stopwatch.StartNew();
        // Polls about every 100 ms and ends in one of three ways: a 200 answer returns the
        // process, an early exit throws with its exit code, and more than a minute throws a
        // timeout. Any other status counts as not ready yet.
        while (true)
        {
            if (process.HasExited) throw new InvalidOperationException($"The host ended at start with {process.ExitCode}.");
            try
            {
                using var health = http.GetAsync("/health").GetAwaiter().GetResult();
                if (health.StatusCode == HttpStatusCode.OK) return (process, address);
            }
            catch (HttpRequestException)
            {
                // Not listening yet.
            }
            if (deadline.Elapsed > TimeSpan.FromMinutes(1)) throw new TimeoutException("The host did not start.");
            Thread.Sleep(100);
        }
    }

    /// <summary>
    /// Keeps the first three fields, the load averages over 1, 5 and 15 minutes: "0.52 0.58 0.59
    /// 1/467 1234" gives "0.52 0.58 0.59". Systems without that file print "?".
    /// </summary>
    private static string Load() => File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";

    /// <summary>
    /// Connects without the search path, as the schema is being made or removed, and without
    /// pooling, so the connection really closes on dispose instead of idling on the server.
    /// </summary>
    private static void Admin(string server, string sql)
    {
        using var c = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(server) { Pooling = false }.ConnectionString);
        c.Open();
        using var cmd = new NpgsqlCommand(sql, c);
        cmd.ExecuteNonQuery();
    }
}
