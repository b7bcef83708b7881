using RiziVari.Game.Core;
using RiziVari.Runtime;
using RiziVari.Runtime.Storage;

namespace RiziVari.Game.Online;

/// <summary>Numbers the app sessions; each new one is counted, stored and noted in the support log.</summary>
public sealed class SessionManager : Behaviour
{
    public static int sessionCounter = 1;

    public static event Action? onNewSession;

    static SessionManager() => Engine.ResetHooks += () =>
    {
        sessionCounter = 1;
        onNewSession = null;
    };

    protected override void Awake() => sessionCounter = Preferences.GetInt(PreferenceKeys.SESSION_COUNTER, 1);

    public static void StartNewSession()
    {
        sessionCounter++;
        Preferences.SetInt(PreferenceKeys.SESSION_COUNTER, sessionCounter);
        Preferences.Save();
        LogFile.Log("\n\nNew Session: " + sessionCounter);
        onNewSession?.Invoke();
    }
}
