using RiziVari.Backend;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Core;
using RiziVari.Game.Online.Client;

namespace RiziVari.Game.Tests.Online;

/// <summary>Clients on a temporary database; the test thread plays the main thread and pumps the queue.</summary>
public abstract class OnlineTest : IDisposable
{
    private readonly List<IDisposable> owned = new();

    protected readonly string DatabasePath = Path.Combine(Path.GetTempPath(), $"rizivari-client-{Guid.NewGuid():N}.db");
    protected readonly CallbackQueue Queue = new();
    protected static readonly BackendOptions FastOptions = RiziVari.TestSupport.TestBackend.FastOptions;

    /// <summary>The app data folder of the test: save files and the support log land here, never in the user's.</summary>
    protected readonly string DataFolder = Path.Combine(Path.GetTempPath(), $"rizivari-online-{Guid.NewGuid():N}");

    protected OnlineTest()
    {
        Engine.Reset();
        Log.WriteToConsole = false;
        Directory.CreateDirectory(DataFolder);
        RiziVari.Runtime.Storage.AppData.SetRoot(DataFolder);
        RiziVari.Runtime.Storage.Preferences.Reset();
        RiziVari.Runtime.Storage.ProtectedStorage.ResetDefault();
    }

    protected BackendClient NewClient(CallbackQueue? queue = null)
    {
        var client = new BackendClient(new InProcessBackendTransport(new BackendService(DatabasePath, options: FastOptions)), queue ?? Queue);
        owned.Add(client);
        return client;
    }

    /// <summary>Runs queued callbacks until the condition holds; fails after a minute.</summary>
    protected void PumpUntil(Func<bool> done, CallbackQueue? queue = null)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60); // a guard against a hang, long enough for a busy machine
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("Backend callbacks did not arrive.");
            (queue ?? Queue).RunPendingCallbacks();
            Thread.Sleep(1);
        }
    }

    /// <summary>Sends one request and pumps until its callback arrives; answers the response or throws the error.</summary>
    protected TResponse Call<TRequest, TResponse>(Action<TRequest, Action<TRequest, TResponse>, Action<TRequest, BackendError>> send,
        TRequest request, CallbackQueue? queue = null)
    {
        TResponse? response = default;
        BackendError? error = null;
        var done = false;
        send(request, (_, r) => { response = r; done = true; }, (_, e) => { error = e; done = true; });
        PumpUntil(() => done, queue);
        return error is null ? response! : throw new InvalidOperationException($"Backend error {error}");
    }

    /// <summary>Disposes the client with the test.</summary>
    protected void Own(IDisposable client) => owned.Add(client);

    public virtual void Dispose()
    {
        foreach (var d in owned) d.Dispose();
        BackendService.ReleaseFiles();
        foreach (var suffix in new[] { "", "-wal", "-shm" }) File.Delete(DatabasePath + suffix);
        Engine.Reset();
        RiziVari.Runtime.Storage.Preferences.Reset();
        RiziVari.Runtime.Storage.ProtectedStorage.ResetDefault();
        RiziVari.Runtime.Storage.AppData.Reset();
        Log.WriteToConsole = true;
        if (Directory.Exists(DataFolder)) Directory.Delete(DataFolder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
