
/*
 * Holds the snapshot of a match sent to a client; the required members must be set when it is
 * built, while the nullable ones may be absent.
 */
namespace RiziVari.Backend.Contracts.Matches;

/// <summary>A full match, as seen by the player who asked.</summary>
public sealed record Match
{
    public required string MatchId { get; init; }
    public required string MatchTypeKey { get; init; }
    /// <summary>
    /// Plain text; MatchStates.IsActive accepts it for "WAITING", "READY" and "IN_PROGRESS".
    /// </summary>
    public required string State { get; init; }
    public required string TurnType { get; init; }
    public int? TurnNumber { get; init; }
    public MatchTimeout? TurnTimeout { get; init; }
    public MatchTimeout? WaitingTimeout { get; init; }
    public required IReadOnlyList<MatchPlayer> Players { get; init; }
    public bool CanSubmitTurn { get; init; }
    public DateTime DateCreated { get; init; }
    public string? StateData { get; init; }
    public MatchTurn? CurrentTurn { get; init; }
    public MatchTurn? LastTurn { get; init; }
    public bool IsPrivate { get; init; }
    public int PlayerLimit { get; init; }
    /// <summary>
    /// Has a setter for the same reason as the defaulted members of CreateMatchRequest: the
    /// generated reader sets init-only members even when they are left out, which would lose the
    /// empty dictionary.
    /// </summary>
    public IReadOnlyDictionary<string, string> Properties { get; set; } = new Dictionary<string, string>();
    public IReadOnlyDictionary<string, string>? OutcomeData { get; init; }
}
