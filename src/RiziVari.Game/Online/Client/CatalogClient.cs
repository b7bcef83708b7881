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

/// <summary>The backend's catalogue metadata and match types.</summary>
public sealed class CatalogClient
{
    private readonly BackendClient client;

    internal CatalogClient(BackendClient client) => this.client = client;

    public void GetMetadataDefinitions(GetMetadataDefinitionsRequest request, Action<GetMetadataDefinitionsRequest, GetMetadataDefinitionsResponse>? onSuccess, Action<GetMetadataDefinitionsRequest, BackendError>? onError) =>
        client.Send(BackendOperations.GetMetadataDefinitions, request, onSuccess, onError);

    public void GetMatchTypeDefinitions(GetMatchTypeDefinitionsRequest request, Action<GetMatchTypeDefinitionsRequest, GetMatchTypeDefinitionsResponse>? onSuccess, Action<GetMatchTypeDefinitionsRequest, BackendError>? onError) =>
        client.Send(BackendOperations.GetMatchTypeDefinitions, request, onSuccess, onError);
}
