
namespace RiziVari.Backend.Contracts.Core;

/// <summary>Lets a host or transport handle every operation with its own request and response types.</summary>
public interface IBackendOperationVisitor<out TResult>
{
    TResult Visit<TRequest, TResponse>(BackendOperation<TRequest, TResponse> operation) where TResponse : class;
}
