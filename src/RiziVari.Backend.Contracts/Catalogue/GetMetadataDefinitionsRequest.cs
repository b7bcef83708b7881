
namespace RiziVari.Backend.Contracts.Catalogue;

public sealed record GetMetadataDefinitionsRequest
{
    /// <summary>Only these keys; all items when null.</summary>
    public IReadOnlyList<string>? Keys { get; init; }
}
