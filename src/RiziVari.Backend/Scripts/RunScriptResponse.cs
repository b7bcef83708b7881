namespace RiziVari.Backend;

public sealed record RunScriptResponse(IReadOnlyDictionary<string, string> Output);
