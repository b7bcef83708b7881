
namespace RiziVari.Backend.Contracts.Matches;

/// <summary>A turn of a match: who it waits for (or who took it), when it started and when it was completed.</summary>
public sealed record MatchTurn
{
    public required IReadOnlyList<MatchPlayer> Players { get; init; }
    public DateTime? DateStarted { get; init; }
    public DateTime? DateCompleted { get; init; }
    public MatchTimeout? TurnTimeout { get; init; }
}
