/*
 * Names a script by key; Params is null when none are given.
 */
namespace RiziVari.Backend.Scripts;

public sealed record RunScriptRequest(string Key, IReadOnlyDictionary<string, string>? Params = null);
