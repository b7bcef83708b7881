/*
 * Reads catalogue definitions from the backend by passing typed requests to BackendClient.Send,
 * which answers through the CallbackQueue. Nothing is cached here, so each call is a new request
 * to the service.
 */
using RiziVari.Backend.Contracts.Catalogue;
using RiziVari.Backend.Contracts.Core;
namespace RiziVari.Game.Online.Client;

/// <summary>The backend's catalogue metadata and match types.</summary>
public sealed class CatalogClient
{
    private readonly BackendClient client;

    /// <summary>
    /// Called from BackendClient's own constructor while that object is still being built, so it
    /// only stores the reference.
    /// </summary>
    internal CatalogClient(BackendClient client) => this.client = client;

    public void GetMetadataDefinitions(GetMetadataDefinitionsRequest request, Action<GetMetadataDefinitionsRequest, GetMetadataDefinitionsResponse>? onSuccess, Action<GetMetadataDefinitionsRequest, BackendError>? onError) =>
        client.Send(BackendOperations.GetMetadataDefinitions, request, onSuccess, onError);

    public void GetMatchTypeDefinitions(GetMatchTypeDefinitionsRequest request, Action<GetMatchTypeDefinitionsRequest, GetMatchTypeDefinitionsResponse>? onSuccess, Action<GetMatchTypeDefinitionsRequest, BackendError>? onError) =>
        client.Send(BackendOperations.GetMatchTypeDefinitions, request, onSuccess, onError);
}
