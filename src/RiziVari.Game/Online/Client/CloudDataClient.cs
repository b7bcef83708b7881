/*
 * Reads, writes and deletes player documents through BackendClient.Send, which runs them in the
 * order they were called. A GetPlayerData queued after SetPlayerData therefore reaches the service
 * second, but it is still sent when the write failed. No copy of the data is kept here.
 */
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.PlayerData;
namespace RiziVari.Game.Online.Client;

/// <summary>The backend's the player's documents and other players' public profiles.</summary>
public sealed class CloudDataClient
{
    private readonly BackendClient client;

    internal CloudDataClient(BackendClient client) => this.client = client;

    public void GetPlayerData(GetPlayerDataRequest request, Action<GetPlayerDataRequest, GetPlayerDataResponse>? onSuccess, Action<GetPlayerDataRequest, BackendError>? onError) =>
        client.Send(BackendOperations.GetPlayerData, request, onSuccess, onError);

    public void SetPlayerData(SetPlayerDataRequest request, Action<SetPlayerDataRequest, SetPlayerDataResponse>? onSuccess, Action<SetPlayerDataRequest, BackendError>? onError) =>
        client.Send(BackendOperations.SetPlayerData, request, onSuccess, onError);

    /// <summary>
    /// The success response is Empty, so the request handed back to the action is what tells the
    /// caller which deletion finished.
    /// </summary>
    public void DeletePlayerData(DeletePlayerDataRequest request, Action<DeletePlayerDataRequest, Empty>? onSuccess, Action<DeletePlayerDataRequest, BackendError>? onError) =>
        client.Send(BackendOperations.DeletePlayerData, request, onSuccess, onError);

    /// <summary>
    /// Has its own request and response types, apart from those of GetPlayerData, so handlers of
    /// the two cannot be shared.
    /// </summary>
    public void GetPlayerDataForChilliConnectIds(GetPlayerDataForChilliConnectIdsRequest request, Action<GetPlayerDataForChilliConnectIdsRequest, GetPlayerDataForChilliConnectIdsResponse>? onSuccess, Action<GetPlayerDataForChilliConnectIdsRequest, BackendError>? onError) =>
        client.Send(BackendOperations.GetPlayerDataForChilliConnectIds, request, onSuccess, onError);
}
