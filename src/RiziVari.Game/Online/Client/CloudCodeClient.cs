/*
 * Passes script requests to BackendClient.Send, so a script runs in turn with the client's other
 * requests: a slow one holds up those queued after it, though not the calling thread.
 */
using RiziVari.Backend.Contracts.Core;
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
