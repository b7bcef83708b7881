using RiziVari.Backend;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Game.Online.Client;

namespace RiziVari.Game.Tests.Economy;

/// <summary>The embedded service, except that the answer to the first call of one operation is lost after the service ran it.</summary>
public sealed class AnswerLosingTransport(BackendService service, string operationName) : IBackendTransport
{
    private readonly InProcessBackendTransport inner = new(service);
    private bool lost;

    public BackendResult<TResponse> Call<TRequest, TResponse>(BackendOperation<TRequest, TResponse> operation, string? sessionToken, TRequest request)
        where TResponse : class
    {
        var result = inner.Call(operation, sessionToken, request);
        if (lost || operation.Name != operationName) return result;
        lost = true;
        return BackendResult<TResponse>.Fail(new BackendError(ErrorCodes.RequestTimedOut, "The answer was lost."));
    }

    public void Dispose() => inner.Dispose();
}
