
namespace RiziVari.Backend.Contracts.Core;

/// <summary>An operation with its request and response records.</summary>
public sealed class BackendOperation<TRequest, TResponse>(string name, bool needsSession, bool idempotent, int maxRequestChars)
    : BackendOperation(name, needsSession, idempotent, maxRequestChars)
    where TResponse : class
{
    public override Type RequestType => typeof(TRequest);

    public override Type ResponseType => typeof(TResponse);

    public override TResult Accept<TResult>(IBackendOperationVisitor<TResult> visitor) => visitor.Visit(this);
}
