
namespace RiziVari.Backend.Contracts.Catalogue;

/// <summary>A match type; time-outs in seconds.</summary>
public sealed record MatchTypeDefinition(string Key, string Name, int DefaultTurnTimeout, int DefaultWaitingTimeout);
