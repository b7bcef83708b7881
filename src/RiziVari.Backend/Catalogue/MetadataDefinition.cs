/*
 * Pairs a keyed, named catalogue entry with string-to-string custom data.
 */
namespace RiziVari.Backend.Catalogue;

public sealed record MetadataDefinition(string Key, string Name, IReadOnlyDictionary<string, string> CustomData);
