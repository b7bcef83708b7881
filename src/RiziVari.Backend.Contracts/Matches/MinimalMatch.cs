
/*
 * Summarises one match in plain values; the required members must be set on creation, while a null
 * turn number or time-out means the entry carries none.
 */
namespace RiziVari.Backend.Contracts.Matches;

/// <summary>A match-list entry, as seen by the player who asked.</summary>
public sealed record MinimalMatch
{
    public required string MatchId { get; init; }
    public required string State { get; init; }
    public required string TurnType { get; init; }
    public int? TurnNumber { get; init; }
    public MatchTimeout? TurnTimeout { get; init; }
    public MatchTimeout? WaitingTimeout { get; init; }
    public required IReadOnlyList<MatchPlayer> Players { get; init; }
    /// <summary>
    /// Stays false unless the creator sets it.
    /// </summary>
    public bool CanSubmitTurn { get; init; }
    public DateTime DateCreated { get; init; }
}
