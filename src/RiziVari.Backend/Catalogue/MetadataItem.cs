/*
 * Holds one entry of a metadata response, with string custom data.
 */
namespace RiziVari.Backend.Catalogue;

public sealed record MetadataItem(string Key, string Name, IReadOnlyDictionary<string, string> CustomData);
