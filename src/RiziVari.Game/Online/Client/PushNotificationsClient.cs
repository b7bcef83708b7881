/*
 * Forwards push-token registration, token removal and message fetching to the shared
 * BackendClient, pairing each request with its BackendOperations entry; nothing is stored, checked
 * or retried here, so a caller learns the outcome only through the two optional callbacks.
 */
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Push;
namespace RiziVari.Game.Online.Client;

/// <summary>The backend's push token registration, and the device side's message fetch.</summary>
public sealed class PushNotificationsClient
{
    private readonly BackendClient client;

    /// <summary>
    /// Internal, so only code in this assembly can build one around a client.
    /// </summary>
    internal PushNotificationsClient(BackendClient client) => this.client = client;

    public void RegisterToken(RegisterTokenRequest request, Action<RegisterTokenRequest, Empty>? onSuccess, Action<RegisterTokenRequest, BackendError>? onError) =>
        client.Send(BackendOperations.RegisterToken, request, onSuccess, onError);

    public void UnregisterToken(UnregisterTokenRequest request, Action<UnregisterTokenRequest, Empty>? onSuccess, Action<UnregisterTokenRequest, BackendError>? onError) =>
        client.Send(BackendOperations.UnregisterToken, request, onSuccess, onError);

    public void FetchPushMessages(FetchPushMessagesRequest request, Action<FetchPushMessagesRequest, FetchPushMessagesResponse>? onSuccess, Action<FetchPushMessagesRequest, BackendError>? onError) =>
        client.Send(BackendOperations.FetchPushMessages, request, onSuccess, onError);
}
