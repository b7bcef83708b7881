using RiziVari.Game.Core.Logging;
using RiziVari.Game.Online.Client;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Platform;

namespace RiziVari.Game.Online.Session;

/// <summary>
/// The game's one backend session: the client, the login state machine over it, the account fields and
/// the login events. One component lives for the run; apart from the game token its state is static.
/// </summary>
public sealed partial class ChilliConnectManager : Behaviour
{
    /// <summary>The account id the developer test-level login uses; it never counts as logged in.</summary>
    public const string FakeId = "FakeID";

    /// <summary>Identifies this game to the backend; deployment configuration.</summary>
    public string gameToken = "Q1g6nJzL0pVxT3aB8cR5dW2eY7fH4kM9";

    /// <summary>The one backend client; none until the component was created.</summary>
    public static BackendClient? ChilliConnect { get; internal set; }

    /// <summary>Makes the client when the component is created; the executable sets it for a remote backend.</summary>
    public static Func<CallbackQueue, BackendClient>? ClientFactory { get; set; }

    internal static ChilliConnectManager? instance;

    public static ChilliConnectLoginStatus chilliConnectLoginStatus = ChilliConnectLoginStatus.LoggedOut;
    public static string ChilliConnectId { get; internal set; } = "";
    public static string DisplayName { get; internal set; } = "";
    public static string Email { get; internal set; } = "";
    public static string Username { get; internal set; } = "";

    /// <summary>The account's add-friend token, which its shared add-friend link carries; empty while logged out.</summary>
    public static string FriendLinkToken { get; internal set; } = "";

    public static bool enableLog;
    public static bool enableErrorLog = true;

    /// <summary>The desktop counts as a phone for device-id login.</summary>
    public static bool editorActsAsMobileDevice = true;

    internal static readonly Dictionary<string, MatchTypeSettings> matchTypeSettings = new();

    public static event Action? onChilliConnectLoginStatusChanged;
    public static event Action? onLoggedIn;
    public static event Action? onWillLogout;
    public static event Action? onLoggedOut;
    public static event Action? onChilliConnectDetailsUpdated;

    static ChilliConnectManager()
    {
        ResetLoginLoads();
        Engine.ResetHooks += Reset;
    }

    protected override void Awake()
    {
        if (ChilliConnect is not null)
        {
            SceneObject.DestroyImmediate(this);
            return;
        }
        instance = this;
        var queue = new CallbackQueue();
        var factory = ClientFactory ?? (q => BackendClient.Connect(AppData.Root, q));
        ChilliConnect = factory(queue);
        SceneObject.AddComponent<BackendCallbackScheduler>().Queue = queue;
    }

    public static ChilliConnectLoginStatus GetStatus() => chilliConnectLoginStatus;

    public static bool IsLoggedIn() => chilliConnectLoginStatus == ChilliConnectLoginStatus.LoggedIn && ChilliConnectId != FakeId;

    /// <summary>True when the device reports any network reachability.</summary>
    public static bool HasInternetConnection() => Reachability.IsReachable();

    /// <summary>Information line: console only when switched on or forced, support log always.</summary>
    public static void Log(string message, bool forceLog = false)
    {
        if (enableLog || forceLog) Runtime.Logging.Log.Info(message);
        LogFile.Log(message);
    }

    public static void LogError(string message)
    {
        if (enableErrorLog) Runtime.Logging.Log.Error(message);
        LogFile.LogError(message);
    }

    /// <summary>Every write raises the status event, also when the status does not change.</summary>
    internal static void SetChilliConnectLoginStatus(ChilliConnectLoginStatus status)
    {
        if (enableLog) Runtime.Logging.Log.Info(status.ToString());
        chilliConnectLoginStatus = status;
        onChilliConnectLoginStatusChanged?.Invoke();
    }

    /// <summary>False (with the unexpected-state line) when a callback arrives after the status moved on.</summary>
    private static bool InState(ChilliConnectLoginStatus expected)
    {
        if (chilliConnectLoginStatus == expected) return true;
        LogError("ChilliConnectManager: unexpected state: " + chilliConnectLoginStatus + " expected: " + expected);
        return false;
    }

    /// <summary>Takes the account fields of a finished login and raises the login event (tests, fake login).</summary>
    internal static void CompleteLogin(string playerId, string displayName = "", string email = "", string username = "")
    {
        LocalPlayer.Initialise(); // its relays must hear the login before anybody else does
        ChilliConnectId = playerId;
        DisplayName = displayName;
        Email = email;
        Username = username;
        CompleteLogin((Action?)null);
    }

    internal static void RaiseWillLogout()
    {
        LocalPlayer.Initialise();
        onWillLogout?.Invoke();
    }

    internal static void CompleteLogout()
    {
        LocalPlayer.Initialise();
        ChilliConnectId = DisplayName = Email = Username = FriendLinkToken = "";
        SetChilliConnectLoginStatus(ChilliConnectLoginStatus.LoggedOut);
        onLoggedOut?.Invoke();
    }

    internal static void RaiseDetailsUpdated() => onChilliConnectDetailsUpdated?.Invoke();

    private static void Reset()
    {
        chilliConnectLoginStatus = ChilliConnectLoginStatus.LoggedOut;
        ChilliConnectId = DisplayName = Email = Username = FriendLinkToken = "";
        enableLog = false;
        enableErrorLog = true;
        editorActsAsMobileDevice = true;
        matchTypeSettings.Clear();
        ChilliConnect?.Dispose();
        ChilliConnect = null;
        ClientFactory = null;
        instance = null;
        ResetLoginLoads();
        onChilliConnectLoginStatusChanged = null;
        onLoggedIn = onWillLogout = onLoggedOut = onChilliConnectDetailsUpdated = null;
    }
}
