using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Catalogue;
using RiziVari.Backend.Contracts.Economy;
using RiziVari.Backend.Contracts.Leaderboards;
using RiziVari.Backend.Contracts.Matches;
using RiziVari.Backend.Contracts.PlayerData;
using RiziVari.Backend.Contracts.Push;
using RiziVari.Backend.Contracts.Scripts;

namespace RiziVari.Backend.Contracts.Core;

/// <summary>
/// Every operation of the service, once: the service's handlers, the HTTP host and the HTTP transport
/// all read this table, so an operation's name, records and bounds cannot drift apart.
/// </summary>
public static class BackendOperations
{
    private const int SmallRequestChars = 16 * 1024;
    private const int MatchRequestChars = Limits.MatchStateDataChars + SmallRequestChars;

    private static BackendOperation<TRequest, TResponse> Open<TRequest, TResponse>(string name, int maxChars = SmallRequestChars)
        where TResponse : class => new(name, false, false, maxChars);

    private static BackendOperation<TRequest, TResponse> Write<TRequest, TResponse>(string name, int maxChars = SmallRequestChars)
        where TResponse : class => new(name, true, false, maxChars);

    private static BackendOperation<TRequest, TResponse> Read<TRequest, TResponse>(string name)
        where TResponse : class => new(name, true, true, SmallRequestChars);

    // Player accounts.
    public static readonly BackendOperation<CreatePlayerRequest, CreatePlayerResponse> CreatePlayer =
        Open<CreatePlayerRequest, CreatePlayerResponse>("CreatePlayer");
    public static readonly BackendOperation<LogInUsingChilliConnectRequest, LoginResponse> LogInUsingChilliConnect =
        Open<LogInUsingChilliConnectRequest, LoginResponse>("LogInUsingChilliConnect");
    public static readonly BackendOperation<LogInUsingMobileDeviceRequest, LoginResponse> LogInUsingMobileDevice =
        Open<LogInUsingMobileDeviceRequest, LoginResponse>("LogInUsingMobileDevice");
    public static readonly BackendOperation<LogInUsingEmailRequest, LoginResponse> LogInUsingEmail =
        Open<LogInUsingEmailRequest, LoginResponse>("LogInUsingEmail");
    public static readonly BackendOperation<Empty, GetPlayerDetailsResponse> GetPlayerDetails =
        Read<Empty, GetPlayerDetailsResponse>("GetPlayerDetails");
    public static readonly BackendOperation<Empty, Empty> LogOut =
        Write<Empty, Empty>("LogOut");
    public static readonly BackendOperation<LinkMobileDeviceRequest, Empty> LinkMobileDevice =
        Write<LinkMobileDeviceRequest, Empty>("LinkMobileDevice");
    public static readonly BackendOperation<SetPlayerDetailsRequest, SetPlayerDetailsResponse> SetPlayerDetails =
        Write<SetPlayerDetailsRequest, SetPlayerDetailsResponse>("SetPlayerDetails");
    public static readonly BackendOperation<RequestPasswordResetRequest, Empty> RequestPasswordReset =
        Open<RequestPasswordResetRequest, Empty>("RequestPasswordReset");
    public static readonly BackendOperation<ResetPasswordRequest, Empty> ResetPassword =
        Open<ResetPasswordRequest, Empty>("ResetPassword");
    public static readonly BackendOperation<LinkFacebookAccountRequest, Empty> LinkFacebookAccount =
        Write<LinkFacebookAccountRequest, Empty>("LinkFacebookAccount", Limits.PushTokenChars + SmallRequestChars);
    public static readonly BackendOperation<Empty, GetFacebookFriendsResponse> GetFacebookFriends =
        Read<Empty, GetFacebookFriendsResponse>("GetFacebookFriends");

    // Cloud player data.
    public static readonly BackendOperation<GetPlayerDataRequest, GetPlayerDataResponse> GetPlayerData =
        Read<GetPlayerDataRequest, GetPlayerDataResponse>("GetPlayerData");
    public static readonly BackendOperation<SetPlayerDataRequest, SetPlayerDataResponse> SetPlayerData =
        Write<SetPlayerDataRequest, SetPlayerDataResponse>("SetPlayerData", Limits.PlayerDataValueChars + SmallRequestChars);
    public static readonly BackendOperation<DeletePlayerDataRequest, Empty> DeletePlayerData =
        Write<DeletePlayerDataRequest, Empty>("DeletePlayerData");
    public static readonly BackendOperation<GetPlayerDataForChilliConnectIdsRequest, GetPlayerDataForChilliConnectIdsResponse> GetPlayerDataForChilliConnectIds =
        Read<GetPlayerDataForChilliConnectIdsRequest, GetPlayerDataForChilliConnectIdsResponse>("GetPlayerDataForChilliConnectIds");

    // Economy.
    public static readonly BackendOperation<GetCurrencyBalanceRequest, GetCurrencyBalanceResponse> GetCurrencyBalance =
        Read<GetCurrencyBalanceRequest, GetCurrencyBalanceResponse>("GetCurrencyBalance");
    public static readonly BackendOperation<CurrencyChangeRequest, CurrencyChangeResponse> AddCurrencyBalance =
        Write<CurrencyChangeRequest, CurrencyChangeResponse>("AddCurrencyBalance");
    public static readonly BackendOperation<CurrencyChangeRequest, CurrencyChangeResponse> RemoveCurrencyBalance =
        Write<CurrencyChangeRequest, CurrencyChangeResponse>("RemoveCurrencyBalance");
    public static readonly BackendOperation<GetInventoryRequest, GetInventoryResponse> GetInventory =
        Read<GetInventoryRequest, GetInventoryResponse>("GetInventory");
    public static readonly BackendOperation<AddInventoryItemRequest, AddInventoryItemResponse> AddInventoryItem =
        Write<AddInventoryItemRequest, AddInventoryItemResponse>("AddInventoryItem");
    public static readonly BackendOperation<RemoveInventoryItemRequest, Empty> RemoveInventoryItem =
        Write<RemoveInventoryItemRequest, Empty>("RemoveInventoryItem");

    public static readonly BackendOperation<RedeemStoreReceiptRequest, RedeemStoreReceiptResponse> RedeemStoreReceipt =
        Write<RedeemStoreReceiptRequest, RedeemStoreReceiptResponse>("RedeemStoreReceipt");

    // Catalogue.
    public static readonly BackendOperation<GetMetadataDefinitionsRequest, GetMetadataDefinitionsResponse> GetMetadataDefinitions =
        Read<GetMetadataDefinitionsRequest, GetMetadataDefinitionsResponse>("GetMetadataDefinitions");
    public static readonly BackendOperation<GetMatchTypeDefinitionsRequest, GetMatchTypeDefinitionsResponse> GetMatchTypeDefinitions =
        Read<GetMatchTypeDefinitionsRequest, GetMatchTypeDefinitionsResponse>("GetMatchTypeDefinitions");

    // Turn-based matches.
    public static readonly BackendOperation<Empty, GetPlayerMatchesResponse> GetPlayerMatches =
        Read<Empty, GetPlayerMatchesResponse>("GetPlayerMatches");
    public static readonly BackendOperation<GetMatchRequest, MatchResponse> GetMatch =
        Read<GetMatchRequest, MatchResponse>("GetMatch");
    public static readonly BackendOperation<JoinAvailableMatchRequest, JoinAvailableMatchResponse> JoinAvailableMatch =
        Write<JoinAvailableMatchRequest, JoinAvailableMatchResponse>("JoinAvailableMatch");
    public static readonly BackendOperation<CreateMatchRequest, MatchResponse> CreateMatch =
        Write<CreateMatchRequest, MatchResponse>("CreateMatch", MatchRequestChars);
    public static readonly BackendOperation<JoinMatchRequest, MatchResponse> JoinMatch =
        Write<JoinMatchRequest, MatchResponse>("JoinMatch");
    public static readonly BackendOperation<StartMatchRequest, MatchResponse> StartMatch =
        Write<StartMatchRequest, MatchResponse>("StartMatch", MatchRequestChars);
    public static readonly BackendOperation<SubmitTurnRequest, MatchResponse> SubmitTurn =
        Write<SubmitTurnRequest, MatchResponse>("SubmitTurn", MatchRequestChars);

    // Cloud scripts.
    public static readonly BackendOperation<RunScriptRequest, RunScriptResponse> RunScript =
        Write<RunScriptRequest, RunScriptResponse>("RunScript");

    // Leaderboards.
    public static readonly BackendOperation<AddScoreRequest, AddScoreResponse> AddScore =
        Write<AddScoreRequest, AddScoreResponse>("AddScore", Limits.ScoreDataChars + SmallRequestChars);
    public static readonly BackendOperation<GetScoresRequest, GetScoresResponse> GetScores =
        Read<GetScoresRequest, GetScoresResponse>("GetScores");
    public static readonly BackendOperation<GetScoresForChilliConnectIdsRequest, GetScoresForChilliConnectIdsResponse> GetScoresForChilliConnectIds =
        Read<GetScoresForChilliConnectIdsRequest, GetScoresForChilliConnectIdsResponse>("GetScoresForChilliConnectIds");
    public static readonly BackendOperation<GetPlayerScoreRequest, GetPlayerScoreResponse> GetPlayerScore =
        Read<GetPlayerScoreRequest, GetPlayerScoreResponse>("GetPlayerScore");

    // Push.
    public static readonly BackendOperation<RegisterTokenRequest, Empty> RegisterToken =
        Write<RegisterTokenRequest, Empty>("RegisterToken", Limits.PushTokenChars + SmallRequestChars);
    public static readonly BackendOperation<UnregisterTokenRequest, Empty> UnregisterToken =
        Write<UnregisterTokenRequest, Empty>("UnregisterToken", Limits.PushTokenChars + SmallRequestChars);
    public static readonly BackendOperation<FetchPushMessagesRequest, FetchPushMessagesResponse> FetchPushMessages =
        Open<FetchPushMessagesRequest, FetchPushMessagesResponse>("FetchPushMessages", Limits.PushTokenChars + SmallRequestChars);

    // Metrics.
    public static readonly BackendOperation<Empty, Empty> RefreshSession =
        Write<Empty, Empty>("RefreshSession");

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
