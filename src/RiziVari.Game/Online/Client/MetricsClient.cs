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

/// <summary>The backend's the session.</summary>
public sealed class MetricsClient
{
    private readonly BackendClient client;

    internal MetricsClient(BackendClient client) => this.client = client;

    public void RefreshSession(Empty request, Action<Empty, Empty>? onSuccess, Action<Empty, BackendError>? onError) =>
        client.Send(BackendOperations.RefreshSession, request, onSuccess, onError);
}
