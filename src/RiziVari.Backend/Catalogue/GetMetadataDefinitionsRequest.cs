namespace RiziVari.Backend.Catalogue;

public sealed record GetMetadataDefinitionsRequest
{
    /// <summary>Only these keys; all items when null.</summary>
    public IReadOnlyList<string>? Keys { get; init; }
}
