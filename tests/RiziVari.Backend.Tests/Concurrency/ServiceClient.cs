/*
 * Runs client operations straight against a BackendService in the same process, passing token and
 * request on unchanged, with no HTTP between.
 */
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Core;

namespace RiziVari.Backend.Tests.Concurrency;

public sealed class ServiceClient(BackendService service) : IBackendClient
{
    public BackendResult<TResponse> Call<TRequest, TResponse>(BackendOperation<TRequest, TResponse> operation, string? token, TRequest request)
        where TResponse : class => operation.Invoke(service, token, request);
}
