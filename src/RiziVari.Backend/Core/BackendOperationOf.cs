/*
 * Binds a named operation to its record types and to the delegate that runs it, while the
 * non-generic base lets differently typed operations share one list.
 */
namespace RiziVari.Backend.Core;

/// <summary>An operation with its request and response records and the service method that runs it.</summary>
public sealed class BackendOperation<TRequest, TResponse>(string name, bool needsSession, bool idempotent, int maxRequestChars,
    Func<BackendService, string?, TRequest, BackendResult<TResponse>> invoke)
    : BackendOperation(name, needsSession, idempotent, maxRequestChars)
    where TResponse : class
{
    public override Type RequestType => typeof(TRequest);

    public override Type ResponseType => typeof(TResponse);

    public BackendResult<TResponse> Invoke(BackendService service, string? sessionToken, TRequest request) =>
        invoke(service, sessionToken, request);

    /// <summary>
    /// Passes itself with both record types intact, so a caller holding only the base type gets
    /// them back through the visitor.
    /// </summary>
    public override TResult Accept<TResult>(IBackendOperationVisitor<TResult> visitor) => visitor.Visit(this);
}
