using System.Text.Json.Serialization;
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
/// The wire form of the service's own request and response records (generated, no reflection); the
/// names are the records' own, so the host and the HTTP transport share one contract.
/// </summary>
[JsonSourceGenerationOptions(GenerationMode = JsonSourceGenerationMode.Metadata, MaxDepth = 32)]
[JsonSerializable(typeof(BackendError))]
[JsonSerializable(typeof(Empty))]
[JsonSerializable(typeof(List<string>))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(Dictionary<string, object>))]
[JsonSerializable(typeof(CreatePlayerRequest))]
[JsonSerializable(typeof(CreatePlayerResponse))]
[JsonSerializable(typeof(LogInUsingChilliConnectRequest))]
[JsonSerializable(typeof(LogInUsingMobileDeviceRequest))]
[JsonSerializable(typeof(LogInUsingEmailRequest))]
[JsonSerializable(typeof(LoginResponse))]
[JsonSerializable(typeof(GetPlayerDetailsResponse))]
[JsonSerializable(typeof(LinkMobileDeviceRequest))]
[JsonSerializable(typeof(SetPlayerDetailsRequest))]
[JsonSerializable(typeof(SetPlayerDetailsResponse))]
[JsonSerializable(typeof(RequestPasswordResetRequest))]
[JsonSerializable(typeof(ResetPasswordRequest))]
[JsonSerializable(typeof(LinkFacebookAccountRequest))]
[JsonSerializable(typeof(GetFacebookFriendsResponse))]
[JsonSerializable(typeof(GetPlayerDataRequest))]
[JsonSerializable(typeof(GetPlayerDataResponse))]
[JsonSerializable(typeof(SetPlayerDataRequest))]
[JsonSerializable(typeof(SetPlayerDataResponse))]
[JsonSerializable(typeof(DeletePlayerDataRequest))]
[JsonSerializable(typeof(GetPlayerDataForChilliConnectIdsRequest))]
[JsonSerializable(typeof(GetPlayerDataForChilliConnectIdsResponse))]
[JsonSerializable(typeof(GetCurrencyBalanceRequest))]
[JsonSerializable(typeof(GetCurrencyBalanceResponse))]
[JsonSerializable(typeof(CurrencyChangeRequest))]
[JsonSerializable(typeof(CurrencyChangeResponse))]
[JsonSerializable(typeof(GetInventoryRequest))]
[JsonSerializable(typeof(GetInventoryResponse))]
[JsonSerializable(typeof(AddInventoryItemRequest))]
[JsonSerializable(typeof(AddInventoryItemResponse))]
[JsonSerializable(typeof(RedeemStoreReceiptRequest))]
[JsonSerializable(typeof(RedeemStoreReceiptResponse))]
[JsonSerializable(typeof(StoreOrder))]
[JsonSerializable(typeof(RemoveInventoryItemRequest))]
[JsonSerializable(typeof(GetMetadataDefinitionsRequest))]
[JsonSerializable(typeof(GetMetadataDefinitionsResponse))]
[JsonSerializable(typeof(GetMatchTypeDefinitionsRequest))]
[JsonSerializable(typeof(GetMatchTypeDefinitionsResponse))]
[JsonSerializable(typeof(GetPlayerMatchesResponse))]
[JsonSerializable(typeof(GetMatchRequest))]
[JsonSerializable(typeof(MatchResponse))]
[JsonSerializable(typeof(JoinAvailableMatchRequest))]
[JsonSerializable(typeof(JoinAvailableMatchResponse))]
[JsonSerializable(typeof(CreateMatchRequest))]
[JsonSerializable(typeof(JoinMatchRequest))]
[JsonSerializable(typeof(StartMatchRequest))]
[JsonSerializable(typeof(SubmitTurnRequest))]
[JsonSerializable(typeof(RunScriptRequest))]
[JsonSerializable(typeof(RunScriptResponse))]
[JsonSerializable(typeof(AddScoreRequest))]
[JsonSerializable(typeof(AddScoreResponse))]
[JsonSerializable(typeof(GetScoresRequest))]
[JsonSerializable(typeof(GetScoresResponse))]
[JsonSerializable(typeof(GetScoresForChilliConnectIdsRequest))]
[JsonSerializable(typeof(GetScoresForChilliConnectIdsResponse))]
[JsonSerializable(typeof(GetPlayerScoreRequest))]
[JsonSerializable(typeof(GetPlayerScoreResponse))]
[JsonSerializable(typeof(RegisterTokenRequest))]
[JsonSerializable(typeof(UnregisterTokenRequest))]
[JsonSerializable(typeof(FetchPushMessagesRequest))]
[JsonSerializable(typeof(FetchPushMessagesResponse))]
public sealed partial class BackendJson : JsonSerializerContext;
