
/*
 * Returns a script's output as string pairs, whichever script ran.
 */
namespace RiziVari.Backend.Contracts.Scripts;

public sealed record RunScriptResponse(IReadOnlyDictionary<string, string> Output);
