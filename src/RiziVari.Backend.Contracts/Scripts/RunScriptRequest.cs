
/*
 * Names a script by key and passes its parameters as string pairs, null when omitted.
 */
namespace RiziVari.Backend.Contracts.Scripts;

public sealed record RunScriptRequest(string Key, IReadOnlyDictionary<string, string>? Params = null);
