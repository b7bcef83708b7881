/*
 * Answers backend calls without a network by invoking each operation directly on the service
 * object, blocking the calling thread until it returns.
 */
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

/// <summary>The embedded service: calls go straight to it on the client's worker thread.</summary>
public sealed class InProcessBackendTransport(BackendService service) : IBackendTransport
{
    public BackendService Service { get; } = service ?? throw new ArgumentNullException(nameof(service));

    /// <summary>
    /// An exception from the service is not caught here; BackendClient.Send logs it and answers
    /// ErrorCodes.Unexpected.
    /// </summary>
    public BackendResult<TResponse> Call<TRequest, TResponse>(BackendOperation<TRequest, TResponse> operation, string? sessionToken, TRequest request)
        where TResponse : class => operation.Invoke(Service, sessionToken, request);

    /// <summary>
    /// Leaves the service running, so whoever created it still has to close it.
    /// </summary>
    public void Dispose()
    {
    }
}
