/*
 * Wraps the metadata items that answer a catalogue query, without paging.
 */
namespace RiziVari.Backend.Catalogue;

public sealed record GetMetadataDefinitionsResponse(IReadOnlyList<MetadataItem> Items);
