
namespace RiziVari.Backend.Contracts.Matches;

/// <summary>
/// Joins an open match of the type whose properties satisfy the query, for example
/// Properties.World = "Pirates" AND Properties.Version = "1.4"; with <see cref="FallbackToAny"/>
/// any open match of the type is taken when none satisfies it.
/// </summary>
public sealed record JoinAvailableMatchRequest(string MatchTypeKey, IReadOnlyList<string>? Query = null, bool FallbackToAny = false);
