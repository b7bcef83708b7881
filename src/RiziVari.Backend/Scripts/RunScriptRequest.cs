namespace RiziVari.Backend;

public sealed record RunScriptRequest(string Key, IReadOnlyDictionary<string, string>? Params = null);
