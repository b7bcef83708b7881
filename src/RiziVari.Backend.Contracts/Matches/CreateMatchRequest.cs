
namespace RiziVari.Backend.Contracts.Matches;

/// <summary>
/// The defaulted members have setters: the wire contract's generated reader sets every init-only member, so a
/// member left out of a request would lose its default.
/// </summary>
public sealed record CreateMatchRequest
{
    public required string MatchTypeKey { get; init; }
    public string TurnType { get; set; } = TurnTypes.Sequential;
    public int PlayerLimit { get; set; } = 2;
    public string? StateData { get; init; }
    public bool Private { get; init; }
    public bool AutoStart { get; init; }
    public string TurnOrderType { get; set; } = TurnOrderTypes.Explicit;
    public IReadOnlyDictionary<string, string>? Properties { get; init; }

    /// <summary>The players in order; the caller must be one of them. Null or empty means the caller alone.</summary>
    public IReadOnlyList<string>? Players { get; init; }

    /// <summary>Seconds; the match type's default when null.</summary>
    public int? TurnTimeout { get; init; }

    public int? WaitingTimeout { get; init; }
}
