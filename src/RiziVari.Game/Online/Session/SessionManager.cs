using RiziVari.Game.Core.Logging;
using RiziVari.Game.Core.Save;

namespace RiziVari.Game.Online.Session;

/// <summary>
/// Counts the app sessions on this device: one at every launch and one after more than 10 minutes in the
/// background; each is stored, written to the support log and announced.
/// </summary>
public sealed class SessionManager : Behaviour
{
    public const int minutesSuspendedRequiredForNewSession = 10;

    public static int Session = 1;
    public static bool suspended;
    public static DateTime timeSuspended;

    /// <summary>The clock the background time is measured with (UTC).</summary>
    internal static Func<DateTime> utcNow = () => DateTime.UtcNow;

    public static event Action? onStartSession;

    static SessionManager() => Engine.ResetHooks += () =>
    {
        Session = 1;
        suspended = false;
        timeSuspended = default;
        utcNow = () => DateTime.UtcNow;
        onStartSession = null;
    };

    protected override void Awake() => Session = Preferences.GetInt(PreferenceKeys.SESSION_COUNTER, 1);

    protected override void Start() => NewSession();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) GoneToBackground();
        else CameBack();
    }

    public static void NewSession()
    {
        suspended = false;
        Session++;
        LogFile.Log("\n\nNew Session: " + Session);
        Preferences.SetInt(PreferenceKeys.SESSION_COUNTER, Session);
        Preferences.Save();
        onStartSession?.Invoke();
    }

    internal static void GoneToBackground()
    {
        suspended = true;
        timeSuspended = utcNow();
    }

    internal static void CameBack()
    {
        if (!suspended || utcNow() - timeSuspended <= TimeSpan.FromMinutes(minutesSuspendedRequiredForNewSession)) return;
        NewSession();
        ChilliConnectManager.RefreshSession();
    }
}
