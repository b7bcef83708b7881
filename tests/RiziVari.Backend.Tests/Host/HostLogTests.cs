/*
 * Runs a real host with a log provider that keeps all it is given, sends account requests carrying
 * secrets, and searches the log for them. Capture is both provider and logger, so lines from
 * different categories meet in one queue. The test creates a player, logs in, sets a password,
 * tries a wrong one and registers a push token. It then joins the captured lines into one text,
 * first checks that expected entries are there, and only then that the secrets are not.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Push;

namespace RiziVari.Backend.Tests.Host;

[TestKind(TestKind.ProcessAndHttp)]
public sealed class HostLogTests
{
    /// <summary>Keeps every formatted log line and every structured value, at every level.</summary>
    private sealed class Capture : ILoggerProvider, ILogger
    {
        public readonly ConcurrentQueue<string> Lines = new();

        public ILogger CreateLogger(string categoryName) => this;

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// Accepting all levels here is not enough: the logging framework filters before it calls a
        /// provider, so the test lowers the configured levels as well.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // The exception's full text is added because a secret may sit in its message and not
            // in the formatted line.
            Lines.Enqueue(formatter(state, exception) + " " + exception);
            // Structured values are searched on their own, since a provider that stores them could
            // reveal a value the formatted line leaves out.
            if (state is IEnumerable<KeyValuePair<string, object?>> values)
                foreach (var (key, value) in values) Lines.Enqueue($"{key}={value}");
        }

        public void Dispose()
        {
        }
    }

    [StorageFact]
    public void LogsNameTheOperationAndNeverCarryASecretTokenOrPassword()
    {
        var capture = new Capture();
        // On PostgreSQL the connection string carries a password too (the test server lets it by unused).
        const string databasePassword = "db-Pass-1234";
        // Declared before the host, so it is disposed after it; a host started with On does not
        // dispose the storage.
        using var storage = new TestStorage();
        using var host = RunningHost.On(storage, b =>
        {
            // RunningHost itself asks for Warning by default. The Trace options below come later
            // on the command line and so replace it.
            b.Logging.SetMinimumLevel(LogLevel.Trace);
            b.Services.AddSingleton<ILoggerProvider>(capture);
        }, [
            "--Logging:LogLevel:Default=Trace", "--Logging:LogLevel:Microsoft.AspNetCore=Trace",
            .. storage.Kind == StorageKind.Postgres ? [$"--Backend:ConnectionString={storage.ConnectionString};Password={databasePassword}"] : Array.Empty<string>(),
        ]);
        var created = host.Call<CreatePlayerResponse>("CreatePlayer", "{}").Body!;
        var login = host.Call<LoginResponse>("LogInUsingChilliConnect",
            RunningHost.Json(new LogInUsingChilliConnectRequest(created.ChilliConnectId, created.ChilliConnectSecret))).Body!;
        _ = host.Call<SetPlayerDetailsResponse>("SetPlayerDetails",
            RunningHost.Json(new SetPlayerDetailsRequest { Email = "golfer@example.com", Password = "pw-Secret-42" }), login.ConnectAccessToken);
        // This login is meant to fail; the password tried must stay out of the log just as a
        // correct one must.
        _ = host.Call<LoginResponse>("LogInUsingEmail", RunningHost.Json(new LogInUsingEmailRequest("golfer@example.com", "wrong-pw-77")));
        _ = host.Call<Empty>("RegisterToken", RunningHost.Json(new RegisterTokenRequest("FCM", "push-token-999")), login.ConnectAccessToken);

        var log = string.Join("\n", capture.Lines);
        // These three checks show that the capture works: on an empty log the search for secrets
        // below would pass without proving anything.
        Assert.Contains("LogInUsingChilliConnect", log);
        Assert.Contains("Request starting", log);
        Assert.Contains(storage.Kind == StorageKind.Postgres ? "PostgreSQL database" : storage.Path, log);
        foreach (var secret in new[] { created.ChilliConnectSecret, login.ConnectAccessToken, "pw-Secret-42", "wrong-pw-77", "push-token-999", databasePassword })
            Assert.DoesNotContain(secret, log);
    }
}
