/*
 * Asks the service to refresh the current session through BackendClient.Send; the answer is Empty,
 * so the client's stored token stays as it was.
 */
using RiziVari.Backend.Contracts.Core;
namespace RiziVari.Game.Online.Client;

/// <summary>The backend's the session.</summary>
public sealed class MetricsClient
{
    private readonly BackendClient client;

    internal MetricsClient(BackendClient client) => this.client = client;

    public void RefreshSession(Empty request, Action<Empty, Empty>? onSuccess, Action<Empty, BackendError>? onError) =>
        client.Send(BackendOperations.RefreshSession, request, onSuccess, onError);
}
