
namespace RiziVari.Game.Platform;

/// <summary>
/// The install-attribution SDK's stand-in: started at most once per process, stopped and un-stopped by the
/// stop flag; events reach the analytics log only while it is started and not stopped.
/// </summary>
public static class AttributionService
{
    public const string ServiceName = "Attribution";

    static AttributionService() => Engine.ResetHooks += () =>
    {
        IsStopped = true;
        IsInitialized = false;
        IsStarted = false;
        DevKey = "";
        UninstallToken = null;
        Debug = false;
    };

    public static bool IsStopped { get; private set; } = true;

    public static bool IsInitialized { get; private set; }

    public static bool IsStarted { get; private set; }

    public static bool Debug { get; set; }

    public static string DevKey { get; private set; } = "";

    /// <summary>The push token handed over for uninstall measurement.</summary>
    public static string? UninstallToken { get; private set; }

    public static void Stop(bool stopped) => IsStopped = stopped;

    public static void InitSDK(string devKey, string? appId)
    {
        DevKey = devKey;
        IsInitialized = true;
    }

    public static void StartSDK()
    {
        if (IsInitialized) IsStarted = true;
    }

    public static void UpdateServerUninstallToken(string token) => UninstallToken = token;

    public static void SendEvent(string eventName, IReadOnlyDictionary<string, string>? values)
    {
        if (IsStarted && !IsStopped) AnalyticsLog.Append(ServiceName, "event " + eventName);
    }
}
