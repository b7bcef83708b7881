
namespace RiziVari.Backend.Contracts.Core;

/// <summary>
/// A failed operation. <see cref="ErrorData"/> holds, where an operation defines it, per-field message
/// lists (string to list of strings) or the "Existing" document of a write-lock conflict.
/// </summary>
public sealed record BackendError(int ErrorCode, string ErrorDescription, IReadOnlyDictionary<string, object>? ErrorData = null)
{
    public override string ToString() => $"{ErrorCode}: {ErrorDescription}";
}
