using RiziVari.Game.Core.Logging;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Economy.Analytics;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Friends;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Online.Links;

/// <summary>
/// Challenge and add-friend links: reads a link into one pending action, asks the player before running
/// it, and builds the links the game shares. A link the game does not know gets a message and does nothing.
/// </summary>
public static partial class DeepLinkManager
{
    public const string JoinMatch = "joinmatch";

    /// <summary>The screen an accepted friend link ends on.</summary>
    private const string FriendsScreen = "FriendsMenu";
    public const string StartMatch = "startmatch";
    public const string AddFriend = "addfriend";
    public const string PlayerName = "player";
    public const string PassAndPlay = "passandplay";
    public const string CasualVsGame = "casualvsgame";
    public const string ChallengeFriend = "challengefriend";

    /// <summary>The sender's add-friend token, after the name: it lets whoever opens the link add him on both sides.</summary>
    public const string FriendToken = "token";
    public const string NotRecognisedMessage = "ID_LINK_NOT_RECOGNISED";

    /// <summary>The landing page every shared link starts with; a setting.</summary>
    public static string landingPageBase = "https://play.rizivari.example/";
    /// <summary>The address the game itself answers; a setting.</summary>
    public static string appLinkBase = "rizivari://open/";

    public static bool enableLogging;
    public static bool enableErrorLogging = true;

    private static PendingAction? deepLinkAction;
    private static readonly List<QueryParameter> parameters = new();

    /// <summary>What a link asks for: a confirmation text and the work once the player agreed.</summary>
    public sealed record PendingAction(string Kind, string Value, string Question, Action Run);

    static DeepLinkManager() => Engine.ResetHooks += () =>
    {
        deepLinkAction = null;
        parameters.Clear();
        LastRefusal = null;
    };

    public static PendingAction? Pending => deepLinkAction;

    /// <summary>Why the last link gave no action; none when it gave one.</summary>
    public static string? LastRefusal { get; private set; }

    public static bool HasDeepLinkAction() => deepLinkAction is not null;

    /// <summary>Asks the player first; agreeing runs the action. The pending action is cleared either way.</summary>
    public static void PerformDeepLinkAction()
    {
        if (deepLinkAction is not { } action) return;
        deepLinkAction = null;
        var popup = UniversalPopupHelper.UniversalPopup?.Instantiate();
        if (popup is null) return;
        popup.SetHeading("ID_LINK_CONFIRM_HEADING").SetMessage(action.Question)
            .SetButtonOption("ID_OK", action.Run, UniversalPopupHelper.UniversalPopupButtonGreen)
            .SetButtonOption("ID_CANCEL").Show();
    }

    public static string BuildChallengeLink(string matchId, string playerName) =>
        BuildLandingPageLink([new QueryParameter(JoinMatch, matchId), new QueryParameter(PlayerName, playerName)]);

    /// <summary>The add-friend link; with the player's token it lets the receiver add him on both sides.</summary>
    public static string BuildAddFriendLink(string playerId, string playerName, string? friendToken = null) =>
        BuildLandingPageLink(string.IsNullOrEmpty(friendToken)
            ? [new QueryParameter(AddFriend, playerId), new QueryParameter(PlayerName, playerName)]
            : [new QueryParameter(AddFriend, playerId), new QueryParameter(PlayerName, playerName), new QueryParameter(FriendToken, friendToken)]);

    public static string BuildLandingPageLink(IEnumerable<QueryParameter> list) => landingPageBase + Rebuild(list);

    public static string BuildDeepLink(IEnumerable<QueryParameter> list) => appLinkBase + Rebuild(list);

    private static string Rebuild(IEnumerable<QueryParameter> list)
    {
        parameters.Clear();
        parameters.AddRange(list);
        return QueryParameter.CreateQuery(parameters);
    }

    /// <summary>A link opened while the game runs.</summary>
    public static void OnDeepLinkActivated(string link)
    {
        Log("Resumed with deep link. " + link);
        HandleLaunchURL(link);
    }

    public static void HandleLaunchURL(string? link)
    {
        deepLinkAction = null;
        LastRefusal = null;
        var action = Read(link);
        if (action is null)
        {
            LastRefusal ??= NotRecognisedMessage;
            // Launch links wait for login; the message waits with them only when somebody can see it.
            if (LocalPlayer.IsLoggedIn()) UniversalPopupHelper.ShowErrorPopup(NotRecognisedMessage);
            return;
        }
        deepLinkAction = action;
        if (LocalPlayer.IsLoggedIn()) PerformDeepLinkAction();
    }

    private static PendingAction? Read(string? link)
    {
        if (string.IsNullOrWhiteSpace(link) || !Uri.TryCreate(link, UriKind.Absolute, out var address)) return Refuse("Deep link is not an address.");
        // Only our own landing page and app address are links of ours.
        var text = address.AbsoluteUri;
        if (!text.StartsWith(landingPageBase, StringComparison.OrdinalIgnoreCase) && !text.StartsWith(appLinkBase, StringComparison.OrdinalIgnoreCase))
            return Refuse("Deep link is not one of ours.");
        Log("Deep link opened our app: " + text);
        var list = QueryParameter.GetQueryParameters(address.Query);
        if (list is null || list.Count == 0) return Refuse("Deep link has no action.");
        // Each value is read back from its escaped form; an escaped "&" or "=" stays inside its value.
        var first = new QueryParameter(Uri.UnescapeDataString(list[0].name), Uri.UnescapeDataString(list[0].value));
        switch (first.name)
        {
            case JoinMatch when first.value.Length == 0:
                return Refuse("Deep link join match has no matchId.");
            case JoinMatch when !ChilliConnectHelper.IsValidMatchID(first.value):
                return Refuse("Deep link match id is invalid.");
            case JoinMatch:
                var matchId = first.value;
                return new PendingAction(JoinMatch, matchId, "ID_LINK_CONFIRM_JOIN", () => CasualVsGameController.JoinMatch(matchId, OnJoinedByLink));
            case StartMatch when first.value == CasualVsGame:
                return new PendingAction(StartMatch, CasualVsGame, "ID_LINK_CONFIRM_START", CasualVsGameController.StartGame);
            case StartMatch when first.value == ChallengeFriend:
                return new PendingAction(StartMatch, ChallengeFriend, "ID_LINK_CONFIRM_CHALLENGE", CasualVsGameController.CreateChallenge);
            case AddFriend when first.value.Length > 0:
                var playerId = first.value;
                var token = list.Skip(1).Where(p => p.name == FriendToken).Select(p => Uri.UnescapeDataString(p.value)).FirstOrDefault();
                return new PendingAction(AddFriend, playerId, "ID_LINK_CONFIRM_FRIEND", () =>
                {
                    FriendsManager.AddFriendTwoWays(playerId, token);
                    LoginFlowController.Instance?.mainManu?.Manager?.TransitionToMenu(FriendsScreen, MenuStackOptions.Pop);
                });
            default:
                return Refuse("Deep link action is unknown.");
        }
    }

    private static PendingAction? Refuse(string why)
    {
        Log(why);
        LastRefusal = NotRecognisedMessage;
        return null;
    }

    private static void OnJoinedByLink(Backend.Contracts.Matches.Match match)
    {
        AnalyticsManager.LogCustomEvent("Metric_CasualVsMode_ChallengeFriend_JoinMatch", 1);
        var me = LocalPlayer.GetPlayerId();
        foreach (var player in match.Players)
            if (player.ChilliConnectId != me && !FriendsManager.IsFriend(player.ChilliConnectId)) FriendsManager.AddFriendTwoWays(player.ChilliConnectId);
    }

    public static void Log(string text)
    {
        if (enableLogging) RiziVari.Runtime.Logging.Log.Info("DeepLinkManager: " + text);
        LogFile.Log("DeepLinkManager: " + text);
    }

    public static void LogError(string text)
    {
        if (enableErrorLogging) RiziVari.Runtime.Logging.Log.Error("DeepLinkManager: " + text);
        LogFile.LogError("DeepLinkManager: " + text);
    }
}
