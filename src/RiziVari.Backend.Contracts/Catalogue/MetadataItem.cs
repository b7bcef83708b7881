
/*
 * Carries one metadata entry inside GetMetadataDefinitionsResponse, shaped like
 * MetadataDefinition.
 */
namespace RiziVari.Backend.Contracts.Catalogue;

public sealed record MetadataItem(string Key, string Name, IReadOnlyDictionary<string, string> CustomData);
