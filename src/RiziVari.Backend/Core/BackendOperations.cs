/*
 * Declares the service's operations as static values, each tying a name to its records, session
 * and idempotency flags, size bound and service call. Three factories fix the flags: Open for
 * calls without a session, Write for session calls that may not be repeated freely, Read for
 * session calls marked idempotent. The fields are then gathered into one list of the non-generic
 * base type. Nothing here enforces the flags or bounds; they are only handed to the operation for
 * its readers.
 */
namespace RiziVari.Backend.Core;

/// <summary>
/// Every operation of the service, once: the in-process client, the HTTP host and the HTTP transport
/// all read this table, so an operation's name, records and bounds cannot drift apart.
/// </summary>
public static class BackendOperations
{
    /// <summary>
    /// 16,384 characters: the whole bound of an operation that names none, and the allowance for
    /// the remaining fields where a large payload has its own limit added.
    /// </summary>
    private const int SmallRequestChars = 16 * 1024;
    /// <summary>
    /// Room for a full match state plus the rest of the request. If the state limit were 100,000,
    /// the bound would be 116,384. A request bound equal to the state limit alone would leave no
    /// space for the other fields. Both parts must stay compile-time constants.
    /// </summary>
    private const int MatchRequestChars = Limits.MatchStateDataChars + SmallRequestChars;

    /// <summary>
    /// Passes false for both the session and idempotent flags. The wrapping lambda drops the
    /// session token, so the service method cannot see one even if the caller supplied it; such a
    /// method has to work from its request alone.
    /// </summary>
    private static BackendOperation<TRequest, TResponse> Open<TRequest, TResponse>(string name,
        Func<BackendService, TRequest, BackendResult<TResponse>> invoke, int maxChars = SmallRequestChars)
        where TResponse : class => new(name, false, false, maxChars, (s, _, r) => invoke(s, r));

    /// <summary>
    /// Passes true for the session and false for idempotent, and hands the delegate on unwrapped so
    /// the service method receives the token. Use it for session calls that change something, since
    /// the idempotent flag would tell readers that a repeat does no harm.
    /// </summary>
    private static BackendOperation<TRequest, TResponse> Write<TRequest, TResponse>(string name,
        Func<BackendService, string?, TRequest, BackendResult<TResponse>> invoke, int maxChars = SmallRequestChars)
        where TResponse : class => new(name, true, false, maxChars, invoke);

    /// <summary>
    /// Passes true for both flags. It takes no size argument, so a read is held to 16,384
    /// characters; a read with a larger request would need a new parameter here.
    /// </summary>
    private static BackendOperation<TRequest, TResponse> Read<TRequest, TResponse>(string name,
        Func<BackendService, string?, TRequest, BackendResult<TResponse>> invoke)
        where TResponse : class => new(name, true, true, SmallRequestChars, invoke);

    // Player accounts.
    public static readonly BackendOperation<CreatePlayerRequest, CreatePlayerResponse> CreatePlayer =
        Open<CreatePlayerRequest, CreatePlayerResponse>("CreatePlayer", (s, r) => s.CreatePlayer(r));
    /// <summary>
    /// The three logins answer with the same LoginResponse, so a caller can handle the session the
    /// same way whichever credentials were used.
    /// </summary>
    public static readonly BackendOperation<LogInUsingChilliConnectRequest, LoginResponse> LogInUsingChilliConnect =
        Open<LogInUsingChilliConnectRequest, LoginResponse>("LogInUsingChilliConnect", (s, r) => s.LogInUsingChilliConnect(r));
    public static readonly BackendOperation<LogInUsingMobileDeviceRequest, LoginResponse> LogInUsingMobileDevice =
        Open<LogInUsingMobileDeviceRequest, LoginResponse>("LogInUsingMobileDevice", (s, r) => s.LogInUsingMobileDevice(r));
    public static readonly BackendOperation<LogInUsingEmailRequest, LoginResponse> LogInUsingEmail =
        Open<LogInUsingEmailRequest, LoginResponse>("LogInUsingEmail", (s, r) => s.LogInUsingEmail(r));
    /// <summary>
    /// Has no input besides the token: the Empty request is discarded and the service method gets
    /// the token alone.
    /// </summary>
    public static readonly BackendOperation<Empty, GetPlayerDetailsResponse> GetPlayerDetails =
        Read<Empty, GetPlayerDetailsResponse>("GetPlayerDetails", (s, t, _) => s.GetPlayerDetails(t));
    /// <summary>
    /// A Write despite its Empty request, so it is not marked idempotent.
    /// </summary>
    public static readonly BackendOperation<Empty, Empty> LogOut =
        Write<Empty, Empty>("LogOut", (s, t, _) => s.LogOut(t));
    public static readonly BackendOperation<LinkMobileDeviceRequest, Empty> LinkMobileDevice =
        Write<LinkMobileDeviceRequest, Empty>("LinkMobileDevice", (s, t, r) => s.LinkMobileDevice(t, r));
    public static readonly BackendOperation<SetPlayerDetailsRequest, SetPlayerDetailsResponse> SetPlayerDetails =
        Write<SetPlayerDetailsRequest, SetPlayerDetailsResponse>("SetPlayerDetails", (s, t, r) => s.SetPlayerDetails(t, r));
    /// <summary>
    /// Open, because a player who has lost the password has no session to present.
    /// </summary>
    public static readonly BackendOperation<RequestPasswordResetRequest, Empty> RequestPasswordReset =
        Open<RequestPasswordResetRequest, Empty>("RequestPasswordReset", (s, r) => s.RequestPasswordReset(r));
    /// <summary>
    /// Also without a session; what entitles the caller must be in the request itself.
    /// BackendOptions.PasswordResetLifetime limits how long a mailed token can be used.
    /// </summary>
    public static readonly BackendOperation<ResetPasswordRequest, Empty> ResetPassword =
        Open<ResetPasswordRequest, Empty>("ResetPassword", (s, r) => s.ResetPassword(r));
    /// <summary>
    /// The bound borrows the push token limit and adds 16,384 for the rest, so changing
    /// Limits.PushTokenChars moves this operation's bound along with those of the push operations.
    /// </summary>
    public static readonly BackendOperation<LinkFacebookAccountRequest, Empty> LinkFacebookAccount =
        Write<LinkFacebookAccountRequest, Empty>("LinkFacebookAccount", (s, t, r) => s.LinkFacebookAccount(t, r),
            Limits.PushTokenChars + SmallRequestChars);
    public static readonly BackendOperation<Empty, GetFacebookFriendsResponse> GetFacebookFriends =
        Read<Empty, GetFacebookFriendsResponse>("GetFacebookFriends", (s, t, _) => s.GetFacebookFriends(t));

    // Cloud player data.
    public static readonly BackendOperation<GetPlayerDataRequest, GetPlayerDataResponse> GetPlayerData =
        Read<GetPlayerDataRequest, GetPlayerDataResponse>("GetPlayerData", (s, t, r) => s.GetPlayerData(t, r));
    /// <summary>
    /// Sized for one document at the wire limit plus 16,384 for its other fields.
    /// BackendOptions.MaxPlayerDataChars may set a lower limit for the document, but this bound
    /// does not follow it.
    /// </summary>
    public static readonly BackendOperation<SetPlayerDataRequest, SetPlayerDataResponse> SetPlayerData =
        Write<SetPlayerDataRequest, SetPlayerDataResponse>("SetPlayerData", (s, t, r) => s.SetPlayerData(t, r),
            Limits.PlayerDataValueChars + SmallRequestChars);
    public static readonly BackendOperation<DeletePlayerDataRequest, Empty> DeletePlayerData =
        Write<DeletePlayerDataRequest, Empty>("DeletePlayerData", (s, t, r) => s.DeletePlayerData(t, r));
    /// <summary>
    /// The list of ids has to fit in the 16,384 characters of a read, which caps how many players
    /// one call can ask for.
    /// </summary>
    public static readonly BackendOperation<GetPlayerDataForChilliConnectIdsRequest, GetPlayerDataForChilliConnectIdsResponse> GetPlayerDataForChilliConnectIds =
        Read<GetPlayerDataForChilliConnectIdsRequest, GetPlayerDataForChilliConnectIdsResponse>("GetPlayerDataForChilliConnectIds",
            (s, t, r) => s.GetPlayerDataForChilliConnectIds(t, r));

    // Economy.
    public static readonly BackendOperation<GetCurrencyBalanceRequest, GetCurrencyBalanceResponse> GetCurrencyBalance =
        Read<GetCurrencyBalanceRequest, GetCurrencyBalanceResponse>("GetCurrencyBalance", (s, t, r) => s.GetCurrencyBalance(t, r));
    /// <summary>
    /// Shares both records with RemoveCurrencyBalance. The compiler therefore cannot catch the two
    /// service calls being swapped; the name and the lambda must be kept in step by hand.
    /// </summary>
    public static readonly BackendOperation<CurrencyChangeRequest, CurrencyChangeResponse> AddCurrencyBalance =
        Write<CurrencyChangeRequest, CurrencyChangeResponse>("AddCurrencyBalance", (s, t, r) => s.AddCurrencyBalance(t, r));
    public static readonly BackendOperation<CurrencyChangeRequest, CurrencyChangeResponse> RemoveCurrencyBalance =
        Write<CurrencyChangeRequest, CurrencyChangeResponse>("RemoveCurrencyBalance", (s, t, r) => s.RemoveCurrencyBalance(t, r));
    public static readonly BackendOperation<GetInventoryRequest, GetInventoryResponse> GetInventory =
        Read<GetInventoryRequest, GetInventoryResponse>("GetInventory", (s, t, r) => s.GetInventory(t, r));
    public static readonly BackendOperation<AddInventoryItemRequest, AddInventoryItemResponse> AddInventoryItem =
        Write<AddInventoryItemRequest, AddInventoryItemResponse>("AddInventoryItem", (s, t, r) => s.AddInventoryItem(t, r));
    public static readonly BackendOperation<RemoveInventoryItemRequest, Empty> RemoveInventoryItem =
        Write<RemoveInventoryItemRequest, Empty>("RemoveInventoryItem", (s, t, r) => s.RemoveInventoryItem(t, r));

    /// <summary>
    /// Not idempotent, and the receipt must fit within the default 16,384 characters. Without
    /// BackendOptions.StoreReceiptKey no receipt is accepted.
    /// </summary>
    public static readonly BackendOperation<RedeemStoreReceiptRequest, RedeemStoreReceiptResponse> RedeemStoreReceipt =
        Write<RedeemStoreReceiptRequest, RedeemStoreReceiptResponse>("RedeemStoreReceipt", (s, t, r) => s.RedeemStoreReceipt(t, r));

    // Catalogue.
    public static readonly BackendOperation<GetMetadataDefinitionsRequest, GetMetadataDefinitionsResponse> GetMetadataDefinitions =
        Read<GetMetadataDefinitionsRequest, GetMetadataDefinitionsResponse>("GetMetadataDefinitions", (s, t, r) => s.GetMetadataDefinitions(t, r));
    public static readonly BackendOperation<GetMatchTypeDefinitionsRequest, GetMatchTypeDefinitionsResponse> GetMatchTypeDefinitions =
        Read<GetMatchTypeDefinitionsRequest, GetMatchTypeDefinitionsResponse>("GetMatchTypeDefinitions", (s, t, r) => s.GetMatchTypeDefinitions(t, r));

    // Turn-based matches.
    public static readonly BackendOperation<Empty, GetPlayerMatchesResponse> GetPlayerMatches =
        Read<Empty, GetPlayerMatchesResponse>("GetPlayerMatches", (s, t, _) => s.GetPlayerMatches(t));
    public static readonly BackendOperation<GetMatchRequest, MatchResponse> GetMatch =
        Read<GetMatchRequest, MatchResponse>("GetMatch", (s, t, r) => s.GetMatch(t, r));
    /// <summary>
    /// A Write although it searches for a match, because a successful call also joins it.
    /// </summary>
    public static readonly BackendOperation<JoinAvailableMatchRequest, JoinAvailableMatchResponse> JoinAvailableMatch =
        Write<JoinAvailableMatchRequest, JoinAvailableMatchResponse>("JoinAvailableMatch", (s, t, r) => s.JoinAvailableMatch(t, r));
    /// <summary>
    /// Carries match state, as StartMatch and SubmitTurn do, so it takes the larger match bound;
    /// JoinMatch keeps the small one.
    /// </summary>
    public static readonly BackendOperation<CreateMatchRequest, MatchResponse> CreateMatch =
        Write<CreateMatchRequest, MatchResponse>("CreateMatch", (s, t, r) => s.CreateMatch(t, r), MatchRequestChars);
    public static readonly BackendOperation<JoinMatchRequest, MatchResponse> JoinMatch =
        Write<JoinMatchRequest, MatchResponse>("JoinMatch", (s, t, r) => s.JoinMatch(t, r));
    public static readonly BackendOperation<StartMatchRequest, MatchResponse> StartMatch =
        Write<StartMatchRequest, MatchResponse>("StartMatch", (s, t, r) => s.StartMatch(t, r), MatchRequestChars);
    public static readonly BackendOperation<SubmitTurnRequest, MatchResponse> SubmitTurn =
        Write<SubmitTurnRequest, MatchResponse>("SubmitTurn", (s, t, r) => s.SubmitTurn(t, r), MatchRequestChars);

    // Cloud scripts.
    public static readonly BackendOperation<RunScriptRequest, RunScriptResponse> RunScript =
        Write<RunScriptRequest, RunScriptResponse>("RunScript", (s, t, r) => s.RunScript(t, r));

    // Leaderboards.
    public static readonly BackendOperation<AddScoreRequest, AddScoreResponse> AddScore =
        Write<AddScoreRequest, AddScoreResponse>("AddScore", (s, t, r) => s.AddScore(t, r), Limits.ScoreDataChars + SmallRequestChars);
    public static readonly BackendOperation<GetScoresRequest, GetScoresResponse> GetScores =
        Read<GetScoresRequest, GetScoresResponse>("GetScores", (s, t, r) => s.GetScores(t, r));
    /// <summary>
    /// A read, so its id list shares the 16,384-character bound with the rest of the request.
    /// </summary>
    public static readonly BackendOperation<GetScoresForChilliConnectIdsRequest, GetScoresForChilliConnectIdsResponse> GetScoresForChilliConnectIds =
        Read<GetScoresForChilliConnectIdsRequest, GetScoresForChilliConnectIdsResponse>("GetScoresForChilliConnectIds",
            (s, t, r) => s.GetScoresForChilliConnectIds(t, r));
    public static readonly BackendOperation<GetPlayerScoreRequest, GetPlayerScoreResponse> GetPlayerScore =
        Read<GetPlayerScoreRequest, GetPlayerScoreResponse>("GetPlayerScore", (s, t, r) => s.GetPlayerScore(t, r));

    // Push.
    public static readonly BackendOperation<RegisterTokenRequest, Empty> RegisterToken =
        Write<RegisterTokenRequest, Empty>("RegisterToken", (s, t, r) => s.RegisterToken(t, r), Limits.PushTokenChars + SmallRequestChars);
    /// <summary>
    /// Takes the same bound as RegisterToken, so a token that was short enough to register is also
    /// short enough to unregister.
    /// </summary>
    public static readonly BackendOperation<UnregisterTokenRequest, Empty> UnregisterToken =
        Write<UnregisterTokenRequest, Empty>("UnregisterToken", (s, t, r) => s.UnregisterToken(t, r), Limits.PushTokenChars + SmallRequestChars);
    /// <summary>
    /// Open, so the service method gets no session token and must find the messages from the
    /// request, whose bound leaves room for a push token. It is also not marked idempotent, unlike
    /// the session reads.
    /// </summary>
    public static readonly BackendOperation<FetchPushMessagesRequest, FetchPushMessagesResponse> FetchPushMessages =
        Open<FetchPushMessagesRequest, FetchPushMessagesResponse>("FetchPushMessages", (s, r) => s.FetchPushMessages(r),
            Limits.PushTokenChars + SmallRequestChars);

    // Metrics.
    public static readonly BackendOperation<Empty, Empty> RefreshSession =
        Write<Empty, Empty>("RefreshSession", (s, t, _) => s.RefreshSession(t));

    /// <summary>
    /// Must stay below the fields it lists: static initializers run in textual order, and a field
    /// declared further down would still be null here. A new operation has to be added by hand,
    /// because one left out still compiles and is only absent for readers of this list. The element
    /// type is the non-generic base, so a reader gets the record types back through RequestType,
    /// ResponseType or Accept.
    /// </summary>
    public static readonly IReadOnlyList<BackendOperation> All =
    [
        CreatePlayer, LogInUsingChilliConnect, LogInUsingMobileDevice, LogInUsingEmail, GetPlayerDetails, LogOut, LinkMobileDevice,
        SetPlayerDetails, RequestPasswordReset, ResetPassword, LinkFacebookAccount, GetFacebookFriends,
        GetPlayerData, SetPlayerData, DeletePlayerData, GetPlayerDataForChilliConnectIds,
        GetCurrencyBalance, AddCurrencyBalance, RemoveCurrencyBalance, GetInventory, AddInventoryItem, RemoveInventoryItem,
        RedeemStoreReceipt,
        GetMetadataDefinitions, GetMatchTypeDefinitions,
        GetPlayerMatches, GetMatch, JoinAvailableMatch, CreateMatch, JoinMatch, StartMatch, SubmitTurn,
        RunScript,
        AddScore, GetScores, GetScoresForChilliConnectIds, GetPlayerScore,
        RegisterToken, UnregisterToken, FetchPushMessages,
        RefreshSession,
    ];
}
