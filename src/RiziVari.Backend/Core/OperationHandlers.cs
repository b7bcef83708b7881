/*
 * Runs an operation by looking it up in a private dictionary of delegates and calling the one
 * found with the service, session token and request. The dictionary is filled once from the static
 * fields of BackendOperations and is only read afterwards, so lookups need no lock. Its values
 * have the common type Delegate, as each operation has its own record types; Handler gives a
 * lambda its exact type on the way in and Invoke casts back to that type on the way out. Handles
 * lets a caller test for an entry before Invoke would throw.
 */
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Catalogue;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Economy;
using RiziVari.Backend.Contracts.Leaderboards;
using RiziVari.Backend.Contracts.Matches;
using RiziVari.Backend.Contracts.PlayerData;
using RiziVari.Backend.Contracts.Push;
using RiziVari.Backend.Contracts.Scripts;

namespace RiziVari.Backend.Core;

/// <summary>
/// The service method behind each operation of the shared table; the HTTP host and the embedded client
/// both call through here, so an operation runs the same way whichever way it arrives.
/// </summary>
public static class OperationHandlers
{
    /// <summary>
    /// A new operation needs an entry here as well as its field in BackendOperations; without one
    /// the code compiles, Handles returns false and Invoke throws. The type arguments of each entry
    /// must match those of its key, which the compiler does not check because the value is a plain
    /// Delegate. Lambdas that name the token "_" belong to operations opened without a session, and
    /// those that name the request "_" to operations whose request is Empty. The index syntax lets
    /// a repeated key silently replace the earlier entry, while a null key would make the class
    /// fail to initialize.
    /// </summary>
    private static readonly Dictionary<BackendOperation, Delegate> Handlers = new()
    {
        [BackendOperations.CreatePlayer] = Handler<CreatePlayerRequest, CreatePlayerResponse>((s, _, r) => s.CreatePlayer(r)),
        [BackendOperations.LogInUsingChilliConnect] = Handler<LogInUsingChilliConnectRequest, LoginResponse>((s, _, r) => s.LogInUsingChilliConnect(r)),
        [BackendOperations.LogInUsingMobileDevice] = Handler<LogInUsingMobileDeviceRequest, LoginResponse>((s, _, r) => s.LogInUsingMobileDevice(r)),
        [BackendOperations.LogInUsingEmail] = Handler<LogInUsingEmailRequest, LoginResponse>((s, _, r) => s.LogInUsingEmail(r)),
        [BackendOperations.GetPlayerDetails] = Handler<Empty, GetPlayerDetailsResponse>((s, t, _) => s.GetPlayerDetails(t)),
        [BackendOperations.LogOut] = Handler<Empty, Empty>((s, t, _) => s.LogOut(t)),
        [BackendOperations.LinkMobileDevice] = Handler<LinkMobileDeviceRequest, Empty>((s, t, r) => s.LinkMobileDevice(t, r)),
        [BackendOperations.SetPlayerDetails] = Handler<SetPlayerDetailsRequest, SetPlayerDetailsResponse>((s, t, r) => s.SetPlayerDetails(t, r)),
        [BackendOperations.RequestPasswordReset] = Handler<RequestPasswordResetRequest, Empty>((s, _, r) => s.RequestPasswordReset(r)),
        [BackendOperations.ResetPassword] = Handler<ResetPasswordRequest, Empty>((s, _, r) => s.ResetPassword(r)),
        [BackendOperations.LinkFacebookAccount] = Handler<LinkFacebookAccountRequest, Empty>((s, t, r) => s.LinkFacebookAccount(t, r)),
        [BackendOperations.GetFacebookFriends] = Handler<Empty, GetFacebookFriendsResponse>((s, t, _) => s.GetFacebookFriends(t)),
        [BackendOperations.GetPlayerData] = Handler<GetPlayerDataRequest, GetPlayerDataResponse>((s, t, r) => s.GetPlayerData(t, r)),
        [BackendOperations.SetPlayerData] = Handler<SetPlayerDataRequest, SetPlayerDataResponse>((s, t, r) => s.SetPlayerData(t, r)),
        [BackendOperations.DeletePlayerData] = Handler<DeletePlayerDataRequest, Empty>((s, t, r) => s.DeletePlayerData(t, r)),
        [BackendOperations.GetPlayerDataForChilliConnectIds] = Handler<GetPlayerDataForChilliConnectIdsRequest, GetPlayerDataForChilliConnectIdsResponse>((s, t, r) => s.GetPlayerDataForChilliConnectIds(t, r)),
        [BackendOperations.GetCurrencyBalance] = Handler<GetCurrencyBalanceRequest, GetCurrencyBalanceResponse>((s, t, r) => s.GetCurrencyBalance(t, r)),
        [BackendOperations.AddCurrencyBalance] = Handler<CurrencyChangeRequest, CurrencyChangeResponse>((s, t, r) => s.AddCurrencyBalance(t, r)),
        [BackendOperations.RemoveCurrencyBalance] = Handler<CurrencyChangeRequest, CurrencyChangeResponse>((s, t, r) => s.RemoveCurrencyBalance(t, r)),
        [BackendOperations.GetInventory] = Handler<GetInventoryRequest, GetInventoryResponse>((s, t, r) => s.GetInventory(t, r)),
        [BackendOperations.AddInventoryItem] = Handler<AddInventoryItemRequest, AddInventoryItemResponse>((s, t, r) => s.AddInventoryItem(t, r)),
        [BackendOperations.RemoveInventoryItem] = Handler<RemoveInventoryItemRequest, Empty>((s, t, r) => s.RemoveInventoryItem(t, r)),
        [BackendOperations.RedeemStoreReceipt] = Handler<RedeemStoreReceiptRequest, RedeemStoreReceiptResponse>((s, t, r) => s.RedeemStoreReceipt(t, r)),
        [BackendOperations.GetMetadataDefinitions] = Handler<GetMetadataDefinitionsRequest, GetMetadataDefinitionsResponse>((s, t, r) => s.GetMetadataDefinitions(t, r)),
        [BackendOperations.GetMatchTypeDefinitions] = Handler<GetMatchTypeDefinitionsRequest, GetMatchTypeDefinitionsResponse>((s, t, r) => s.GetMatchTypeDefinitions(t, r)),
        [BackendOperations.GetPlayerMatches] = Handler<Empty, GetPlayerMatchesResponse>((s, t, _) => s.GetPlayerMatches(t)),
        [BackendOperations.GetMatch] = Handler<GetMatchRequest, MatchResponse>((s, t, r) => s.GetMatch(t, r)),
        [BackendOperations.JoinAvailableMatch] = Handler<JoinAvailableMatchRequest, JoinAvailableMatchResponse>((s, t, r) => s.JoinAvailableMatch(t, r)),
        [BackendOperations.CreateMatch] = Handler<CreateMatchRequest, MatchResponse>((s, t, r) => s.CreateMatch(t, r)),
        [BackendOperations.JoinMatch] = Handler<JoinMatchRequest, MatchResponse>((s, t, r) => s.JoinMatch(t, r)),
        [BackendOperations.StartMatch] = Handler<StartMatchRequest, MatchResponse>((s, t, r) => s.StartMatch(t, r)),
        [BackendOperations.SubmitTurn] = Handler<SubmitTurnRequest, MatchResponse>((s, t, r) => s.SubmitTurn(t, r)),
        [BackendOperations.RunScript] = Handler<RunScriptRequest, RunScriptResponse>((s, t, r) => s.RunScript(t, r)),
        [BackendOperations.AddScore] = Handler<AddScoreRequest, AddScoreResponse>((s, t, r) => s.AddScore(t, r)),
        [BackendOperations.GetScores] = Handler<GetScoresRequest, GetScoresResponse>((s, t, r) => s.GetScores(t, r)),
        [BackendOperations.GetScoresForChilliConnectIds] = Handler<GetScoresForChilliConnectIdsRequest, GetScoresForChilliConnectIdsResponse>((s, t, r) => s.GetScoresForChilliConnectIds(t, r)),
        [BackendOperations.GetPlayerScore] = Handler<GetPlayerScoreRequest, GetPlayerScoreResponse>((s, t, r) => s.GetPlayerScore(t, r)),
        [BackendOperations.RegisterToken] = Handler<RegisterTokenRequest, Empty>((s, t, r) => s.RegisterToken(t, r)),
        [BackendOperations.UnregisterToken] = Handler<UnregisterTokenRequest, Empty>((s, t, r) => s.UnregisterToken(t, r)),
        [BackendOperations.FetchPushMessages] = Handler<FetchPushMessagesRequest, FetchPushMessagesResponse>((s, _, r) => s.FetchPushMessages(r)),
        [BackendOperations.RefreshSession] = Handler<Empty, Empty>((s, t, _) => s.RefreshSession(t)),
    };

    /// <summary>
    /// Returns its argument unchanged; its use is in the parameter type. A lambda with untyped
    /// parameters cannot be converted straight to Delegate, so the explicit type arguments at each
    /// entry give it a concrete Func first. That Func is the type Invoke later casts to.
    /// </summary>
    private static Func<BackendService, string?, TRequest, BackendResult<TResponse>> Handler<TRequest, TResponse>(
        Func<BackendService, string?, TRequest, BackendResult<TResponse>> handler) where TResponse : class => handler;

    /// <summary>True when the service has a handler for the operation.</summary>
    public static bool Handles(BackendOperation operation) => Handlers.ContainsKey(operation);

    /// <summary>
    /// Finds the delegate by the operation itself, not by its name or through the delegate the
    /// operation carries. The token and request go to the service method as they came: a null token
    /// is passed on, and the operation's session flag and size bound are not consulted here.
    /// </summary>
    public static BackendResult<TResponse> Invoke<TRequest, TResponse>(this BackendOperation<TRequest, TResponse> operation,
        BackendService service, string? sessionToken, TRequest request) where TResponse : class
    {
        // Gives a null operation an exception naming this parameter, ahead of the dictionary's own
        // complaint about a null key.
        ArgumentNullException.ThrowIfNull(operation);
        // A missing entry is a programming error, not a player's mistake, so it is thrown and not
        // returned as a BackendResult.
        if (!Handlers.TryGetValue(operation, out var handler))
            throw new InvalidOperationException($"The service has no handler for {operation.Name}.");
        // The cast holds because an entry is built with the same record types as its key. For
        // example, GetMatch is stored as a Func taking GetMatchRequest and returning
        // BackendResult<MatchResponse>, which is what its operation type asks for. An entry with
        // unrelated types would compile and then throw InvalidCastException here, on the first
        // call of that operation.
        return ((Func<BackendService, string?, TRequest, BackendResult<TResponse>>)handler)(service, sessionToken, request);
    }
}
