
namespace RiziVari.Backend.Contracts.Core;

/// <summary>Either the response of an operation or its error.</summary>
public sealed class BackendResult<T> where T : class
{
    private BackendResult(T? response, BackendError? error)
    {
        Response = response;
        Error = error;
    }

    public T? Response { get; }

    public BackendError? Error { get; }

    public bool IsSuccess => Error is null;

    public static BackendResult<T> Ok(T response) => new(response, null);

    public static BackendResult<T> Fail(BackendError error) => new(null, error);

    /// <summary>The response, or an exception carrying the error; for callers that treat errors as faults.</summary>
    public T Value => Response ?? throw new InvalidOperationException($"Backend error {Error}");
}
