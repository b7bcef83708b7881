namespace RiziVari.Backend;

public sealed record GetMetadataDefinitionsResponse(IReadOnlyList<MetadataItem> Items);
