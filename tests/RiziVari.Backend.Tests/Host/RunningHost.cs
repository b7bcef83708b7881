/*
 * Starts the backend's web application inside the test process and gives tests a client to call it
 * with. Start makes a storage that belongs to the host, while On uses one the caller keeps, so
 * several hosts can share it. The constructor returns only when the host is listening, so Address
 * and Http are ready at once. Call builds on Post and turns the answer into a typed response or an
 * error; NewPlayer builds on Call. Disposing stops the host before its own storage goes.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Host;

namespace RiziVari.Backend.Tests.Host;

/// <summary>The real host on Kestrel at a free loopback port, on a temporary database of the test case's storage.</summary>
public sealed class RunningHost : IAsyncDisposable, IDisposable
{
    private readonly WebApplication app;
    /// <summary>
    /// True only for a storage made here; a shared one is left for its creator to dispose.
    /// </summary>
    private readonly bool ownsStorage;

    private RunningHost(TestStorage? shared, string[] settings, Action<WebApplicationBuilder>? configure)
    {
        ownsStorage = shared is null;
        Storage = shared ?? new TestStorage();
        // The caller's settings come last because a later command-line option replaces an earlier
        // one with the same name, so a test can override these defaults.
        app = BackendHost.Create([
            "--urls", "http://127.0.0.1:0",
            .. Storage.HostArguments,
            "--Backend:Pbkdf2Iterations=10",
            "--Backend:MatchOfTheDayTypeKey=",
            "--Logging:LogLevel:Default=Warning",
            .. settings,
        ], configure);
        app.StartAsync().GetAwaiter().GetResult();
        // Port 0 lets the system choose, so the real port is known only after the start. Single
        // throws unless there is exactly one address.
        Address = new Uri(app.Urls.Single());
        Http = new HttpClient { BaseAddress = Address };
    }

    /// <summary>Extra settings as command-line options, e.g. "--Backend:RateLimit:Burst=5".</summary>
    public static RunningHost Start(params string[] settings) => new(null, settings, null);

    public static RunningHost Start(Action<WebApplicationBuilder> configure, params string[] settings) => new(null, settings, configure);

    /// <summary>A host on a database that others share, as one of several hosts in front of it; the database outlives it.</summary>
    public static RunningHost On(TestStorage storage, params string[] settings) => new(storage, settings, null);

    public static RunningHost On(TestStorage storage, Action<WebApplicationBuilder> configure, params string[] settings) => new(storage, settings, configure);

    public Uri Address { get; }

    public HttpClient Http { get; }

    public TestStorage Storage { get; }

    /// <summary>
    /// Creates an account and logs in with the secret it was given. A refused call leaves Body
    /// null, so the next access throws instead of handing out a player that does not work.
    /// </summary>
    public (string Id, string Token) NewPlayer()
    {
        var created = Call<CreatePlayerResponse>("CreatePlayer", "{}").Body!;
        var login = Call<LoginResponse>("LogInUsingChilliConnect",
            JsonSerializer.Serialize(new LogInUsingChilliConnectRequest(created.ChilliConnectId, created.ChilliConnectSecret), BackendJson.Default.LogInUsingChilliConnectRequest)).Body!;
        return (login.ChilliConnectId, login.ConnectAccessToken);
    }

    /// <summary>
    /// A null json sends no content at all, which differs from an empty string: that goes out as an
    /// empty JSON body. The caller disposes the response.
    /// </summary>
    public HttpResponseMessage Post(string path, string? json, string? token = null)
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, path);
        if (json is not null) message.Content = new StringContent(json, Encoding.UTF8, "application/json");
        // As the game's transport does for large bodies: a refused one is answered before it is sent.
        if (json is { Length: > 64 * 1024 }) message.Headers.ExpectContinue = true;
        if (token is not null) message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return Http.Send(message);
    }

    /// <summary>Posts to an operation; answers the status and the response, or the error.</summary>
    public (int Status, T? Body, BackendError? Error) Call<T>(string operation, string? json, string? token = null) where T : class
    {
        using var response = Post(OperationPath(operation), json, token);
        var text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        var status = (int)response.StatusCode;
        // Only 200 is read as T; any other status is read as an error, so one of Body and Error is
        // null. An answer that is not JSON throws.
        return status == 200
            ? (status, (T?)JsonSerializer.Deserialize(text, BackendJson.Default.GetTypeInfo(typeof(T))!), null)
            : (status, null, JsonSerializer.Deserialize(text, BackendJson.Default.BackendError));
    }

    public static string OperationPath(string operation) => "/v1/" + operation;

    /// <summary>
    /// T must be a type that BackendJson knows: for another, GetTypeInfo returns null and
    /// serializing throws.
    /// </summary>
    public static string Json<T>(T value) => JsonSerializer.Serialize(value, BackendJson.Default.GetTypeInfo(typeof(T))!);

    /// <summary>
    /// The order matters: the host has to be stopped before its database is removed from under it.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        if (ownsStorage) Storage.Dispose();
    }

    /// <summary>
    /// Blocks until the asynchronous disposal is done, so that a plain using statement also waits
    /// for the host to stop.
    /// </summary>
    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
