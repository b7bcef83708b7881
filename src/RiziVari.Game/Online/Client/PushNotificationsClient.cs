using RiziVari.Backend;
using RiziVari.Backend.Accounts;
using RiziVari.Backend.Catalogue;
using RiziVari.Backend.Core;
using RiziVari.Backend.Economy;
using RiziVari.Backend.Leaderboards;
using RiziVari.Backend.Matches;
using RiziVari.Backend.PlayerData;
using RiziVari.Backend.Push;
using RiziVari.Backend.Scripts;
using RiziVari.Backend.Storage;
namespace RiziVari.Game.Online.Client;

/// <summary>The backend's push token registration, and the device side's message fetch.</summary>
public sealed class PushNotificationsClient
{
    private readonly BackendClient client;

    internal PushNotificationsClient(BackendClient client) => this.client = client;

    public void RegisterToken(RegisterTokenRequest request, Action<RegisterTokenRequest, Empty>? onSuccess, Action<RegisterTokenRequest, BackendError>? onError) =>
        client.Send(BackendOperations.RegisterToken, request, onSuccess, onError);

    public void UnregisterToken(UnregisterTokenRequest request, Action<UnregisterTokenRequest, Empty>? onSuccess, Action<UnregisterTokenRequest, BackendError>? onError) =>
        client.Send(BackendOperations.UnregisterToken, request, onSuccess, onError);

    public void FetchPushMessages(FetchPushMessagesRequest request, Action<FetchPushMessagesRequest, FetchPushMessagesResponse>? onSuccess, Action<FetchPushMessagesRequest, BackendError>? onError) =>
        client.Send(BackendOperations.FetchPushMessages, request, onSuccess, onError);
}
