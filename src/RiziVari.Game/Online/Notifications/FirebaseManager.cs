using RiziVari.Game.Core.Logging;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Platform;
using RiziVari.Game.Screens;
using FetchPushMessagesRequest = RiziVari.Backend.Contracts.Push.FetchPushMessagesRequest;
using PushMessage = RiziVari.Backend.Contracts.Push.PushMessage;

namespace RiziVari.Game.Online.Notifications;

/// <summary>
/// The push-messaging SDK's wrapper: sets it up, keeps the device token it hands over, and turns every
/// message into a refresh of the game list. The token is held in memory only and never logged.
/// </summary>
public sealed class FirebaseManager : Behaviour
{
    /// <summary>Seconds between two looks at the backend's push queue while signed in.</summary>
    public const float PollSeconds = 5;

    public static DebugLogger logger = new("FirebaseManager: ");
    public static bool isFirebaseInitialized;
    private static string deviceToken = "";
    private static bool polling;
    private float nextPoll;

    /// <summary>Every message the device received, for whoever listens (the game list reads the flag).</summary>
    public static event Action<PushMessage>? onMessageReceived;

    static FirebaseManager() => Engine.ResetHooks += () =>
    {
        isFirebaseInitialized = false;
        deviceToken = "";
        polling = false;
        onMessageReceived = null;
        logger = new DebugLogger("FirebaseManager: ");
    };

    public static string DeviceToken => deviceToken;

    /// <summary>A look at the push queue is out.</summary>
    public static bool IsPolling => polling;

    public static bool TokenRegistrationOnInitEnabled => isFirebaseInitialized && Preferences.GetInt(PreferenceKeys.PUSH_ENABLED, 0) == 1;

    public static bool PushNotificationsEnabled => deviceToken.Length > 0 && TokenRegistrationOnInitEnabled;

    protected override void Start() => Initialise();

    /// <summary>The dependency check, then the token when fetching it at start is on.</summary>
    public static void Initialise()
    {
        if (!PushMessaging.DependenciesAvailable)
        {
            logger.LogError("Could not resolve all push dependencies.");
            return;
        }
        isFirebaseInitialized = true;
        if (TokenRegistrationOnInitEnabled) OnTokenReceived(PushMessaging.GetToken());
    }

    public static void ToggleTokenOnInit()
    {
        if (!isFirebaseInitialized)
        {
            logger.LogError("ToggleTokenOnInit(): Firebase Messaging Not Initialized!! Please call this later.");
            return;
        }
        var on = !TokenRegistrationOnInitEnabled;
        Preferences.SetInt(PreferenceKeys.PUSH_ENABLED, on ? 1 : 0);
        logger.Log("Set TokenRegistrationOnInitEnabled to " + (on ? "True" : "False"));
        if (on) OnTokenReceived(PushMessaging.GetToken());
    }

    public static void OnTokenReceived(string token) => deviceToken = token;

    /// <summary>A message while the game runs: the game list refreshes on its next frame.</summary>
    public static void OnMessageReceived(PushMessage message)
    {
        logger.Log("Received a message on " + message.Channel);
        GameList.forceAutoRefresh = true;
        onMessageReceived?.Invoke(message);
    }

    protected override void Frame()
    {
        if (Time.UnscaledTime < nextPoll) return;
        nextPoll = (float)Time.UnscaledTime + PollSeconds;
        Poll();
    }

    /// <summary>Collects the queued messages of this device while its player is registered for them.</summary>
    public static void Poll()
    {
        if (polling || !PushNotificationsManager.HasRegisteredPushTokenWithServer() || deviceToken.Length == 0) return;
        if (ChilliConnectManager.ChilliConnect is not { } client || !LocalPlayer.IsLoggedIn()) return;
        polling = true;
        client.PushNotifications.FetchPushMessages(new FetchPushMessagesRequest(PushNotificationsManager.GetService(), deviceToken), (_, response) =>
        {
            polling = false;
            foreach (var message in response.Messages) OnMessageReceived(message);
        }, (_, error) =>
        {
            polling = false;
            logger.LogError(error.ErrorDescription);
        });
    }
}
