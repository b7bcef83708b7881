
namespace RiziVari.Backend.Contracts.Core;

/// <summary>Error codes of the service. 1005, 7001, 3004 and 15019 are the ones the game acts on.</summary>
public static class ErrorCodes
{
    public const int Unexpected = 1;
    public const int InvalidRequest = 1001;
    public const int UnknownOperation = 1002;
    public const int InvalidSession = 1003;
    public const int InvalidCredentials = 1005;
    public const int DeviceLinkedToOtherPlayer = 1008;
    public const int EmailInUse = 1011;
    public const int LoginBackingOff = 1012;
    public const int SocialTokenInvalid = 1020;
    public const int SocialAccountLinkedToOtherPlayer = 1021;
    public const int SocialAccountNotLinked = 1022;

    // Transport: the request may never have reached the service, or its answer was lost.
    public const int NoConnection = 2001;
    public const int RequestTimedOut = 2002;
    public const int RateLimited = 2003;
    public const int ServerError = 2004;
    public const int RequestTooLarge = 2005;

    /// <summary>The database stayed held (by another process) past the operation's wait; nothing changed, so it can be sent again.</summary>
    public const int ServiceBusy = 2006;

    /// <summary>
    /// True when the request failed on its way (no connection, time-out, rate limit, server fault) or the
    /// service was too busy to take it, not in the service's rules: worth trying again later.
    /// </summary>
    public static bool IsTransportFailure(int code) => code is >= NoConnection and <= ServiceBusy;

    public const int UnknownLeaderboard = 3001;
    public const int NoScoreForPeriod = 3004;

    public const int WriteLockConflict = 7001;
    public const int PlayerDataKeyNotAllowed = 7002;
    public const int PlayerDataNotPublic = 7003;

    public const int UnknownCurrency = 8001;
    public const int InsufficientBalance = 8002;
    public const int BalanceOverflow = 8003;
    public const int UnknownInventoryItem = 8004;
    public const int ReceiptInvalid = 8005;
    public const int ReceiptAlreadyRedeemed = 8006;
    public const int ItemSoldInStoreOnly = 8007;

    public const int UnknownMatchType = 15001;
    public const int MatchNotFound = 15002;
    public const int NotAPlayerOfMatch = 15003;
    public const int NotPlayersTurn = 15004;
    public const int InvalidMatchState = 15005;
    public const int MatchFull = 15006;
    public const int UnsupportedMatchSetting = 15007;
    public const int NotChallengedPlayer = 15008;
    public const int OpponentHasTooManyMatches = 15009;
    public const int TooManyOwnMatches = 15010;
    public const int TooManyOpenChallenges = 15011;
    public const int AlreadyInMatch = 15019;

    public const int UnknownScript = 16001;
    public const int ScriptParameterInvalid = 16002;
    public const int ScriptCallerMismatch = 16003;
    public const int NothingToNudge = 16004;
    public const int FriendsDocumentUnreadable = 16005;
    public const int NudgeTooSoon = 16006;
    public const int FriendAddNotAllowed = 16007;

    public const int InvalidPushToken = 9001;
}
