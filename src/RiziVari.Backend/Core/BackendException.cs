using RiziVari.Backend.Contracts.Core;

namespace RiziVari.Backend.Core;

/// <summary>Raised inside an operation to abort its transaction and answer an error.</summary>
internal sealed class BackendException(int code, string description, IReadOnlyDictionary<string, object>? data = null)
    : Exception(description)
{
    public BackendError Error { get; } = new(code, description, data);

    public static BackendException Field(int code, string description, string field, string message) =>
        new(code, description, new Dictionary<string, object> { [field] = new List<string> { message } });
}
