/*
 * Sends broken or unusual requests to a running host and checks both the answer and what the host
 * logs about it. Setup starts the host with a LineCapture that fills one queue, and the tests of a
 * storage share that host, its player and the queue. The theory picks a request by the case's
 * name, sent through HttpClient by Get and Post or as bytes on a socket by Raw. It then reads the
 * JSON error and waits for the matching log line. A last test sends a valid request with fields
 * left out to see the defaults applied.
 */
using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Matches;

namespace RiziVari.Backend.Tests.Host;

/// <summary>
/// Requests the host cannot read, or that trip something inside, still answer a JSON error the game's transport
/// understands, each logged in one short line, and a request record's declared defaults hold over the wire.
/// </summary>
[TestKind(TestKind.ProcessAndHttp)]
public sealed class MalformedRequestTests(MalformedRequestTests.World world) : IClassFixture<MalformedRequestTests.World>
{
    /// <summary>
    /// The host gets this key as a setting and SignedSocialToken signs with it, so the two must
    /// stay the same.
    /// </summary>
    private const string SocialKey = "host-key";

    /// <summary>One setup per storage.</summary>
    public sealed class World() : PerStorage<Setup>(() => new Setup());

    /// <summary>One host with a quick slow-body limit and every log line it writes; A is a player.</summary>
    public sealed class Setup : IDisposable
    {
        /// <summary>
        /// The queue only grows and outlives a single case, so a test notes its length first and
        /// looks only at what comes after.
        /// </summary>
        public readonly ConcurrentQueue<string> Lines = new();

        public Setup()
        {
            Host = RunningHost.Start(b =>
            {
                b.Logging.SetMinimumLevel(LogLevel.Information);
                b.Services.AddSingleton<ILoggerProvider>(new LineCapture(Lines));
                // The framework's own rule for a body that trickles in, with a short grace so the case stays quick.
                b.WebHost.ConfigureKestrel(k => k.Limits.MinRequestBodyDataRate = new MinDataRate(100, TimeSpan.FromSeconds(1.5)));
            }, $"--Backend:SocialTokenKey={SocialKey}", "--Logging:LogLevel:Default=Information", "--Logging:LogLevel:Microsoft.AspNetCore=Information");
            // Needs the running host: the player is created and logged in by calls to it.
            A = Host.NewPlayer();
        }

        public RunningHost Host { get; }
        public (string Id, string Token) A { get; }

        public void Dispose() => Host.Dispose();
    }

    private sealed class LineCapture(ConcurrentQueue<string> lines) : ILoggerProvider, ILogger
    {
        public ILogger CreateLogger(string categoryName) => this;

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// An exception is joined on after a line break, so a logged stack trace fails the one-line
        /// check in the test.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue(formatter(state, exception) + (exception is null ? "" : "\n" + exception));

        public void Dispose()
        {
        }
    }

    /// <summary>
    /// Turns Base64 into its URL-safe form without padding: the bytes FB FF give "+/8=", which
    /// becomes "-_8".
    /// </summary>
    private static string B64(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// The HMAC is taken over the payload's raw bytes, not over their encoded form. It is correct
    /// for the host's key, so a refusal has to come from the payload and not from the signature.
    /// </summary>
    private static string SignedSocialToken(string payload)
    {
        var body = Encoding.UTF8.GetBytes(payload);
        return B64(body) + "." + B64(HMACSHA256.HashData(Encoding.UTF8.GetBytes(SocialKey), body));
    }

    /// <summary>Sends raw bytes, then more after a pause (none: no pause), and answers the status line's code and the body.</summary>
    private (int Status, string Body) Raw(string head, string body, string? later = null)
    {
        // A plain socket is used because HttpClient frames bodies itself and would not send a
        // broken chunk or stop partway through a declared length.
        using var socket = new TcpClient(world.Current.Host.Address.Host, world.Current.Host.Address.Port);
        // Keeps a host that never answers from hanging the test: a read that waits 30 seconds
        // throws.
        socket.ReceiveTimeout = 30_000;
        var stream = socket.GetStream();
        // The token is put in here because the heads are constants, while the player exists only
        // once the host runs.
        stream.Write(Encoding.ASCII.GetBytes(head.Replace("{token}", world.Current.A.Token) + body));
        if (later is not null)
        {
            // Four seconds is well past the 1.5 second grace that Setup gives a slow body, so the
            // host has given up before the rest is sent.
            Thread.Sleep(TimeSpan.FromSeconds(4));
            try
            {
                stream.Write(Encoding.ASCII.GetBytes(later));
            }
            catch (IOException)
            {
                // The host has already answered and closed: what it said is still to be read.
            }
        }
        using var reader = new StreamReader(stream, Encoding.UTF8);
        // Reads until the host closes the connection, which is why both heads ask for "Connection:
        // close".
        var text = reader.ReadToEnd();
        // The code is the second word of the status line: "HTTP/1.1 408 ..." gives 408.
        var status = int.Parse(text.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        // The blank line's four characters are skipped, so the headers lie before this index and
        // the body starts at it.
        var start = text.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4;
        var rest = text[start..];
        // A chunked answer: the one chunk between its size line and the end.
        if (text[..start].Contains("Transfer-Encoding: chunked", StringComparison.OrdinalIgnoreCase))
            rest = rest[(rest.IndexOf("\r\n", StringComparison.Ordinal) + 2)..rest.LastIndexOf("\r\n0\r\n", StringComparison.Ordinal)];
        return (status, rest);
    }

    /// <summary>
    /// Declares a chunked body, so the host expects a hexadecimal size line first; the case sends
    /// "ZZ" there, which is no number.
    /// </summary>
    private const string ChunkedHead =
        "POST /v1/SetPlayerData HTTP/1.1\r\nHost: test\r\nContent-Type: application/json\r\nAuthorization: Bearer {token}\r\n" +
        "Transfer-Encoding: chunked\r\nConnection: close\r\n\r\n";

    /// <summary>
    /// Promises 4000 bytes, of which the case sends 24 and then one more, so the host is left
    /// waiting for a body that comes too slowly.
    /// </summary>
    private const string SlowHead =
        "POST /v1/SetPlayerData HTTP/1.1\r\nHost: test\r\nContent-Type: application/json\r\nAuthorization: Bearer {token}\r\n" +
        "Content-Length: 4000\r\nConnection: close\r\n\r\n";

    /// <summary>
    /// The names are also the keys of the switch in the test, so change both together: a name the
    /// switch does not know falls to its last arm and posts "42", as the case of the number does on
    /// purpose.
    /// </summary>
    public static TheoryData<string, int, int> Cases() => new()
    {
        // case, status, error code
        { "a signed social token whose \"exp\" is a string", 400, ErrorCodes.SocialTokenInvalid },
        { "a malformed chunked body", 400, ErrorCodes.InvalidRequest },
        { "a body that trickles in", 408, ErrorCodes.RequestTimedOut },
        { "an empty body for an operation that takes one", 400, ErrorCodes.InvalidRequest },
        { "a number where a record belongs", 400, ErrorCodes.InvalidRequest },
        { "a GET where operations take a POST", 404, ErrorCodes.UnknownOperation },
    };

    [StorageTheory]
    [MemberData(nameof(Cases))]
    public void IsAnsweredWithAJsonErrorAndLoggedInOneLine(string name, int status, int code)
    {
        // Taken before the request goes out, so that skipping this many lines leaves those logged
        // from here on.
        var before = world.Current.Lines.Count;
        var (actualStatus, body) = name switch
        {
            "a signed social token whose \"exp\" is a string" => Post("LinkFacebookAccount",
                RunningHost.Json(new LinkFacebookAccountRequest(SignedSocialToken("{\"sub\":\"fb-1\",\"exp\":\"99999999999\"}"), true, true))),
            "a malformed chunked body" => Raw(ChunkedHead, "ZZ\r\n{\"Key\":\"Stats\"}\r\n0\r\n\r\n"),
            "a body that trickles in" => Raw(SlowHead, "{\"Key\":\"Stats\",\"Value\":\"", later: "x"),
            "an empty body for an operation that takes one" => Post("SetPlayerData", ""),
            "a GET where operations take a POST" => Get("CreatePlayer"),
            _ => Post("SetPlayerData", "42"),
        };

        // Deserializing proves that the body is JSON of the error's shape; one that is not JSON
        // throws here.
        var error = JsonSerializer.Deserialize(body, BackendJson.Default.BackendError);
        Assert.True((status, code) == (actualStatus, error?.ErrorCode), $"{name}: {actualStatus} {body}");
        Assert.False(string.IsNullOrEmpty(error!.ErrorDescription));
        // The host logs the request's end after the answer has gone out: its line may come a moment after it.
        var statusText = status.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Bounds the wait at ten seconds. If the line never comes, the loop ends and the last
        // assertion reports it.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        var logged = world.Current.Lines.Skip(before).ToList();
        while (!logged.Any(line => line.Contains(statusText)) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(20);
            logged = world.Current.Lines.Skip(before).ToList();
        }
        // Covers the lines logged since the request began, not just the one with the status: none
        // may hold a line break or reach 300 characters.
        Assert.All(logged, line => Assert.True(!line.Contains('\n') && line.Length < 300, $"{name} logged: {line}"));
        Assert.Contains(logged, line => line.Contains(statusText));
    }

    /// <summary>
    /// Sends no token, unlike Post.
    /// </summary>
    private (int, string) Get(string operation)
    {
        using var response = world.Current.Host.Http.GetAsync(RunningHost.OperationPath(operation)).GetAwaiter().GetResult();
        return ((int)response.StatusCode, response.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    /// <summary>
    /// Uses the player's valid token, so the refusal is about the body and not about a missing
    /// login.
    /// </summary>
    private (int, string) Post(string operation, string json)
    {
        using var response = world.Current.Host.Post(RunningHost.OperationPath(operation), json, world.Current.A.Token);
        return ((int)response.StatusCode, response.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    [StorageFact]
    public void AMatchCreatedWithoutTheSettingsThatHaveDefaultsTakesThoseDefaults()
    {
        // The JSON is written by hand with the match type alone. Building a CreateMatchRequest
        // would fill in the defaults on this side, and the host's own reading of absent fields
        // would go untested.
        var (status, match, error) = world.Current.Host.Call<MatchResponse>("CreateMatch", $"{{\"MatchTypeKey\":\"{MatchTypeKeys.UnrankedVsMatch}\"}}", world.Current.A.Token);

        Assert.True(status == 200, error?.ToString());
        Assert.Equal((TurnTypes.Sequential, 2), (match!.Match.TurnType, match.Match.PlayerLimit));
    }
}
