using RiziVari.Backend.Contracts.Core;

namespace RiziVari.Backend.Tests.Concurrency;

/// <summary>One way a game reaches the service: a service in its own process, or a host over HTTP.</summary>
public interface IBackendClient
{
    BackendResult<TResponse> Call<TRequest, TResponse>(BackendOperation<TRequest, TResponse> operation, string? token, TRequest request)
        where TResponse : class;
}
