using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Catalogue;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Economy;
using RiziVari.Backend.Contracts.Leaderboards;
using RiziVari.Backend.Contracts.Matches;
using RiziVari.Backend.Contracts.PlayerData;
using RiziVari.Backend.Contracts.Push;
using RiziVari.Backend.Contracts.Scripts;
namespace RiziVari.Game.Online.Client;

/// <summary>The backend's the session.</summary>
public sealed class MetricsClient
{
    private readonly BackendClient client;

    internal MetricsClient(BackendClient client) => this.client = client;

    public void RefreshSession(Empty request, Action<Empty, Empty>? onSuccess, Action<Empty, BackendError>? onError) =>
        client.Send(BackendOperations.RefreshSession, request, onSuccess, onError);
}
