using RiziVari.Game.Core;
using RiziVari.Game.Online.Client;
using RiziVari.Runtime;
using static RiziVari.Game.Core.Config.Constants.ChilliConnect;

namespace RiziVari.Game.Online;

/// <summary>
/// The backend session: login status, the account fields and the session's events. The login flow
/// and the client itself arrive with the backend session work; this holds what the rest of the game reads.
/// </summary>
public sealed class ChilliConnectManager : Behaviour
{
    /// <summary>The account id the developer test-level login uses; it never counts as logged in.</summary>
    public const string FakeId = "FakeID";

    /// <summary>The one backend client; none until the backend session creates it.</summary>
    public static BackendClient? ChilliConnect { get; internal set; }

    public static ChilliConnectLoginStatus chilliConnectLoginStatus = ChilliConnectLoginStatus.LoggedOut;
    public static string ChilliConnectId { get; internal set; } = "";
    public static string DisplayName { get; internal set; } = "";
    public static string Email { get; internal set; } = "";
    public static string Username { get; internal set; } = "";

    public static bool enableLog;
    public static bool enableErrorLog = true;

    internal static readonly Dictionary<string, MatchTypeSettings> matchTypeSettings = new();

    public static event Action? onChilliConnectLoginStatusChanged;
    public static event Action? onLoggedIn;
    public static event Action? onWillLogout;
    public static event Action? onLoggedOut;
    public static event Action? onChilliConnectDetailsUpdated;

    static ChilliConnectManager() => Engine.ResetHooks += Reset;

    public static ChilliConnectLoginStatus GetStatus() => chilliConnectLoginStatus;

    public static bool IsLoggedIn() => chilliConnectLoginStatus == ChilliConnectLoginStatus.LoggedIn && ChilliConnectId != FakeId;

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

    /// <summary>
    /// The backend's settings for the match type; before they arrive, the time-outs the backend's
    /// catalogue starts with (an unknown key gets those of the unranked match). Never fails.
    /// </summary>
    public static MatchTypeSettings GetMatchTypeSettings(string? matchTypeKey)
    {
        if (matchTypeKey is not null && matchTypeSettings.TryGetValue(matchTypeKey, out var known)) return known;
        var seeded = Backend.Catalogue.CatalogueSeed.MatchTypes;
        var type = seeded.FirstOrDefault(t => t.Key == matchTypeKey) ?? seeded.First(t => t.Key == MatchTypes.UNRANKED_VS_MATCH);
        return new MatchTypeSettings(type.DefaultTurnTimeout, type.DefaultWaitingTimeout);
    }

    internal static void SetStatus(ChilliConnectLoginStatus status)
    {
        chilliConnectLoginStatus = status;
        onChilliConnectLoginStatusChanged?.Invoke();
    }

    /// <summary>Takes the account fields of a finished login and raises the login event.</summary>
    internal static void CompleteLogin(string playerId, string displayName = "", string email = "", string username = "")
    {
        LocalPlayer.Initialise(); // its relays must hear the login before anybody else does
        ChilliConnectId = playerId;
        DisplayName = displayName;
        Email = email;
        Username = username;
        SetStatus(ChilliConnectLoginStatus.LoggedIn);
        onLoggedIn?.Invoke();
    }

    internal static void RaiseWillLogout()
    {
        LocalPlayer.Initialise();
        onWillLogout?.Invoke();
    }

    internal static void CompleteLogout()
    {
        LocalPlayer.Initialise();
        DisplayName = Email = Username = "";
        SetStatus(ChilliConnectLoginStatus.LoggedOut);
        onLoggedOut?.Invoke();
    }

    internal static void RaiseDetailsUpdated() => onChilliConnectDetailsUpdated?.Invoke();

    private static void Reset()
    {
        chilliConnectLoginStatus = ChilliConnectLoginStatus.LoggedOut;
        ChilliConnectId = DisplayName = Email = Username = "";
        enableLog = false;
        enableErrorLog = true;
        matchTypeSettings.Clear();
        ChilliConnect = null;
        onChilliConnectLoginStatusChanged = null;
        onLoggedIn = onWillLogout = onLoggedOut = onChilliConnectDetailsUpdated = null;
    }
}
