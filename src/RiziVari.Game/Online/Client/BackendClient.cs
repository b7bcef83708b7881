using System.Collections.Concurrent;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Core;
namespace RiziVari.Game.Online.Client;

/// <summary>
/// The game's connection to the backend. Every call takes a request, a success action (request, response)
/// and an error action (request, error); requests run in order on this client's worker thread, and the
/// actions are queued on <see cref="CallbackQueue"/> for the main thread. A login keeps the session, which
/// every later call presents; a failed login drops it, so the client never goes on as the previous player.
/// The service is embedded (the program's in-process transport) or reached over HTTP
/// (<see cref="HttpBackendTransport"/>); callers see no difference but the transport's own error codes.
/// </summary>
public sealed class BackendClient : IDisposable
{
    private readonly IBackendTransport transport;
    private readonly CallbackQueue callbacks;
    private readonly BlockingCollection<Action> work = new();
    private readonly Thread worker;
    private volatile string? sessionToken;
    private int requestsInFlight;

    // The session of the last device login: it proves the device when a later link moves it to another player.
    private volatile string? deviceSessionToken;

    public BackendClient(IBackendTransport transport, CallbackQueue callbacks)
    {
        this.transport = transport ?? throw new ArgumentNullException(nameof(transport));
        this.callbacks = callbacks ?? throw new ArgumentNullException(nameof(callbacks));
        PlayerAccounts = new PlayerAccountsClient(this);
        CloudData = new CloudDataClient(this);
        Economy = new EconomyClient(this);
        Catalog = new CatalogClient(this);
        AsyncMultiplayer = new AsyncMultiplayerClient(this);
        CloudCode = new CloudCodeClient(this);
        Leaderboards = new LeaderboardsClient(this);
        PushNotifications = new PushNotificationsClient(this);
        Metrics = new MetricsClient(this);
        worker = new Thread(Work) { IsBackground = true, Name = "Backend client" };
        worker.Start();
    }

    /// <summary>A client of a backend host at the given address (http or https).</summary>
    public static BackendClient ForServer(Uri serverAddress, CallbackQueue callbacks) =>
        new(new HttpBackendTransport(serverAddress), callbacks);

    /// <summary>The backend host the game uses (the --backend option); null for the embedded service.</summary>
    public static Uri? ServerAddress { get; set; }

    /// <summary>The embedded backend's database file (the --database option); null for the one in the data folder.</summary>
    public static string? DatabasePath { get; set; }

    /// <summary>
    /// Makes the client of the service embedded in this process for a data folder; the program (which holds
    /// the service) sets it, the game itself knows only the contracts.
    /// </summary>
    public static Func<string, CallbackQueue, BackendClient>? Embedded { get; set; }

    /// <summary>
    /// The game's client: the host at <see cref="ServerAddress"/> when one is set, else the embedded service
    /// (<see cref="Embedded"/>) on <see cref="DatabasePath"/> or the data folder's database. Either way the device's store gets its
    /// signing key for the run.
    /// </summary>
    public static BackendClient Connect(string dataFolder, CallbackQueue callbacks)
    {
        if (ServerAddress is { } server)
        {
            Platform.AppStore.SigningKey = Platform.AppStore.ResolveKey(null);
            return ForServer(server, callbacks);
        }
        var embedded = Embedded ?? throw new InvalidOperationException(
            "No embedded backend: the program sets BackendClient.Embedded before the first connection.");
        return embedded(dataFolder, callbacks);
    }

    public PlayerAccountsClient PlayerAccounts { get; }
    public CloudDataClient CloudData { get; }
    public EconomyClient Economy { get; }
    public CatalogClient Catalog { get; }
    public AsyncMultiplayerClient AsyncMultiplayer { get; }
    public CloudCodeClient CloudCode { get; }
    public LeaderboardsClient Leaderboards { get; }
    public PushNotificationsClient PushNotifications { get; }
    public MetricsClient Metrics { get; }

    public CallbackQueue Callbacks => callbacks;

    public IBackendTransport Transport => transport;

    /// <summary>True when the service is reached over the network.</summary>
    public bool IsRemote => transport is HttpBackendTransport;

    /// <summary>Requests queued or being answered; their callbacks may still be waiting on <see cref="Callbacks"/>.</summary>
    public int RequestsInFlight => Volatile.Read(ref requestsInFlight);

    /// <summary>True once a login succeeded on the worker and until <see cref="ForgetSession"/> runs.</summary>
    public bool HasSession => sessionToken is not null;

    /// <summary>Drops the session after the requests already sent; later calls fail as logged out.</summary>
    public void ForgetSession() => Queue(() => sessionToken = null);

    /// <summary>
    /// The player's logout: after the requests already sent, the service ends the session (so it is worth nothing
    /// to whoever might copy it), and the client drops it.
    /// </summary>
    public void EndSession() =>
        Queue(() =>
        {
            if (sessionToken is not { } ending) return;
            sessionToken = null;
            if (deviceSessionToken == ending) deviceSessionToken = null;
            try
            {
                transport.Call(BackendOperations.LogOut, ending, Empty.Value);
            }
            catch (Exception e)
            {
                // Logged out on this side whatever happened; an unanswered session still ends by its idle time.
                RiziVari.Runtime.Logging.Log.Error($"Backend request {BackendOperations.LogOut.Name} failed: {e.GetType().Name}");
            }
        });

    internal void Send<TRequest, TResponse>(BackendOperation<TRequest, TResponse> operation, TRequest request,
        Action<TRequest, TResponse>? onSuccess, Action<TRequest, BackendError>? onError)
        where TResponse : class =>
        Queue(() =>
        {
            BackendResult<TResponse> result;
            try
            {
                var (sent, temporaryProof) = WithDeviceProof(request);
                result = transport.Call(operation, sessionToken, sent);
                if (temporaryProof is not null) transport.Call(BackendOperations.LogOut, temporaryProof, Empty.Value);
            }
            catch (Exception e)
            {
                RiziVari.Runtime.Logging.Log.Error($"Backend request {operation.Name} failed: {e.GetType().Name}");
                result = BackendResult<TResponse>.Fail(new BackendError(ErrorCodes.Unexpected, "Unexpected error."));
            }
            if (result.IsSuccess)
            {
                if (result.Response is LoginResponse login)
                {
                    sessionToken = login.ConnectAccessToken;
                    if (ReferenceEquals(operation, BackendOperations.LogInUsingMobileDevice)) deviceSessionToken = login.ConnectAccessToken;
                }
                if (onSuccess is not null) callbacks.Enqueue(() => onSuccess(request, result.Response!));
            }
            else
            {
                // A login that failed leaves no player signed in, whoever was before.
                if (typeof(TResponse) == typeof(LoginResponse)) sessionToken = null;
                if (onError is not null) callbacks.Enqueue(() => onError(request, result.Error!));
            }
        });

    /// <summary>A link request with the device's proof; a proof made for it alone comes back too, to be ended after it.</summary>
    private (TRequest Request, string? TemporaryProof) WithDeviceProof<TRequest>(TRequest request)
    {
        if (request is not LinkMobileDeviceRequest { DeviceSessionToken: null } link) return (request, null);
        if (deviceSessionToken is { } proof) return ((TRequest)(object)(link with { DeviceSessionToken = proof }), null);
        // The device's last session ended with a logout: a device login of its own proves the device again.
        var login = transport.Call(BackendOperations.LogInUsingMobileDevice, null, new LogInUsingMobileDeviceRequest(link.DeviceId, link.Platform, false));
        if (!login.IsSuccess) return (request, null);
        var temporary = login.Response!.ConnectAccessToken;
        return ((TRequest)(object)(link with { DeviceSessionToken = temporary }), temporary);
    }

    private void Queue(Action item)
    {
        Interlocked.Increment(ref requestsInFlight);
        try
        {
            work.Add(item);
        }
        catch (InvalidOperationException)
        {
            Interlocked.Decrement(ref requestsInFlight);
            throw new ObjectDisposedException(nameof(BackendClient));
        }
    }

    private void Work()
    {
        foreach (var item in work.GetConsumingEnumerable())
        {
            try
            {
                item();
            }
            finally
            {
                Interlocked.Decrement(ref requestsInFlight);
            }
        }
    }

    /// <summary>Finishes the requests already sent, then stops the worker.</summary>
    public void Dispose()
    {
        if (work.IsAddingCompleted) return;
        work.CompleteAdding();
        if (Thread.CurrentThread != worker) worker.Join();
        transport.Dispose();
    }
}
