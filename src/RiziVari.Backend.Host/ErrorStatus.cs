/*
 * Turns a service error code into an HTTP status by one switch without state. OperationEndpoints
 * uses it for failed operations and for requests it refuses itself, and BackendHost for rate
 * limiting, time-outs and unknown routes. JsonErrors does not go through it but picks its own
 * status, so RequestTimedOut gives 503 here, yet 408 there when a request arrived too slowly.
 */
using RiziVari.Backend.Contracts.Core;

namespace RiziVari.Backend.Host;

/// <summary>The HTTP status that goes with a service error; the body always carries the error itself.</summary>
internal static class ErrorStatus
{
    /// <summary>
    /// Groups codes by what the client can do: 401 to log in again, 409 when stored state stands in
    /// the way, 429 to wait. A code missing from the arms falls through to 400, which blames the
    /// request, so a new code for a conflict or a server fault needs its own entry.
    /// </summary>
    public static int For(int errorCode) => errorCode switch
    {
        ErrorCodes.InvalidSession or ErrorCodes.InvalidCredentials => StatusCodes.Status401Unauthorized,
        ErrorCodes.NotAPlayerOfMatch or ErrorCodes.ScriptCallerMismatch or ErrorCodes.PlayerDataNotPublic or ErrorCodes.FriendAddNotAllowed
            or ErrorCodes.PlayerDataKeyNotAllowed or ErrorCodes.NotChallengedPlayer or ErrorCodes.ReceiptInvalid
            or ErrorCodes.ItemSoldInStoreOnly => StatusCodes.Status403Forbidden,
        ErrorCodes.UnknownOperation or ErrorCodes.MatchNotFound or ErrorCodes.UnknownLeaderboard or ErrorCodes.NoScoreForPeriod
            or ErrorCodes.UnknownCurrency or ErrorCodes.UnknownMatchType or ErrorCodes.UnknownScript
            or ErrorCodes.UnknownInventoryItem or ErrorCodes.SocialAccountNotLinked => StatusCodes.Status404NotFound,
        ErrorCodes.WriteLockConflict or ErrorCodes.DeviceLinkedToOtherPlayer or ErrorCodes.EmailInUse
            or ErrorCodes.SocialAccountLinkedToOtherPlayer or ErrorCodes.AlreadyInMatch or ErrorCodes.MatchFull
            or ErrorCodes.InvalidMatchState or ErrorCodes.NotPlayersTurn or ErrorCodes.InsufficientBalance
            or ErrorCodes.BalanceOverflow or ErrorCodes.NothingToNudge or ErrorCodes.FriendsDocumentUnreadable
            or ErrorCodes.OpponentHasTooManyMatches or ErrorCodes.TooManyOwnMatches or ErrorCodes.TooManyOpenChallenges
            or ErrorCodes.ReceiptAlreadyRedeemed => StatusCodes.Status409Conflict,
        ErrorCodes.RequestTooLarge => StatusCodes.Status413PayloadTooLarge,
        ErrorCodes.RateLimited or ErrorCodes.NudgeTooSoon or ErrorCodes.LoginBackingOff => StatusCodes.Status429TooManyRequests,
        ErrorCodes.Unexpected or ErrorCodes.ServerError => StatusCodes.Status500InternalServerError,
        ErrorCodes.RequestTimedOut or ErrorCodes.ServiceBusy => StatusCodes.Status503ServiceUnavailable,
        _ => StatusCodes.Status400BadRequest,
    };
}
