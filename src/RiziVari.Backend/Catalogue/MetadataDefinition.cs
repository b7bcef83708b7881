namespace RiziVari.Backend;

public sealed record MetadataDefinition(string Key, string Name, IReadOnlyDictionary<string, string> CustomData);
