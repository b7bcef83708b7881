namespace RiziVari.Backend;

public sealed record MetadataItem(string Key, string Name, IReadOnlyDictionary<string, string> CustomData);
