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

/// <summary>The backend's cloud scripts.</summary>
public sealed class CloudCodeClient
{
    private readonly BackendClient client;

    internal CloudCodeClient(BackendClient client) => this.client = client;

    public void RunScript(RunScriptRequest request, Action<RunScriptRequest, RunScriptResponse>? onSuccess, Action<RunScriptRequest, BackendError>? onError) =>
        client.Send(BackendOperations.RunScript, request, onSuccess, onError);
}
