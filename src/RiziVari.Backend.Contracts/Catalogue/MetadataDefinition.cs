
/*
 * Describes a metadata row as seeded by CatalogueSeed, with string-only custom data.
 */
namespace RiziVari.Backend.Contracts.Catalogue;

public sealed record MetadataDefinition(string Key, string Name, IReadOnlyDictionary<string, string> CustomData);
