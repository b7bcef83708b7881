/*
 * Adapts a BackendService to the client's transport interface by handing each typed operation the
 * service, session token and request, and returning its result directly.
 */
using RiziVari.Backend;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Core;
using RiziVari.Game.Online.Client;

namespace RiziVari;

/// <summary>The embedded service: calls go straight to it on the client's worker thread.</summary>
public sealed class InProcessBackendTransport(BackendService service) : IBackendTransport
{
    /// <summary>
    /// The null check runs during construction, so a missing service fails there, not at the first
    /// call.
    /// </summary>
    public BackendService Service { get; } = service ?? throw new ArgumentNullException(nameof(service));

    public BackendResult<TResponse> Call<TRequest, TResponse>(BackendOperation<TRequest, TResponse> operation, string? sessionToken, TRequest request)
        where TResponse : class => operation.Invoke(Service, sessionToken, request);

    public void Dispose()
    {
    }
}
