
/*
 * Wraps the metadata items that answer a GetMetadataDefinitionsRequest.
 */
namespace RiziVari.Backend.Contracts.Catalogue;

public sealed record GetMetadataDefinitionsResponse(IReadOnlyList<MetadataItem> Items);
