/*
 * Returns a script's output as string pairs; other types need converting.
 */
namespace RiziVari.Backend.Scripts;

public sealed record RunScriptResponse(IReadOnlyDictionary<string, string> Output);
