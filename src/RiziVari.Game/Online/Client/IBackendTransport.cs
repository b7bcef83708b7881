using RiziVari.Backend.Contracts.Core;
namespace RiziVari.Game.Online.Client;

/// <summary>How the client reaches the service: inside this process, or over the network.</summary>
public interface IBackendTransport : IDisposable
{
    /// <summary>Runs one operation and answers its response or its error; never throws for a failed call.</summary>
    BackendResult<TResponse> Call<TRequest, TResponse>(BackendOperation<TRequest, TResponse> operation, string? sessionToken, TRequest request)
        where TResponse : class;
}
