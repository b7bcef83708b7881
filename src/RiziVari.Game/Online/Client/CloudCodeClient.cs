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

/// <summary>The backend's cloud scripts.</summary>
public sealed class CloudCodeClient
{
    private readonly BackendClient client;

    internal CloudCodeClient(BackendClient client) => this.client = client;

    public void RunScript(RunScriptRequest request, Action<RunScriptRequest, RunScriptResponse>? onSuccess, Action<RunScriptRequest, BackendError>? onError) =>
        client.Send(BackendOperations.RunScript, request, onSuccess, onError);
}
