
namespace RiziVari.Backend.Matches;

/// <summary>A match as stored, with its players in join order.</summary>
internal sealed class MatchRow
{
    public required string Id { get; init; }
    public required string TypeKey { get; init; }
    public required string State { get; set; }
    public required string TurnType { get; init; }
    public required string TurnOrderType { get; init; }
    public int PlayerLimit { get; init; }
    public bool IsPrivate { get; init; }
    public bool AutoStart { get; init; }
    public string? StateData { get; set; }
    public required Dictionary<string, string> Properties { get; init; }
    public Dictionary<string, string>? OutcomeData { get; set; }
    public int TurnNumber { get; set; }
    public int TurnTimeout { get; init; }
    public int WaitingTimeout { get; init; }
    public DateTime DateCreated { get; init; }
    public DateTime? Expires { get; set; }
    public string? CurrentPlayer { get; set; }
    public DateTime? TurnStarted { get; set; }
    public string? LastTurnPlayer { get; set; }
    public DateTime? LastTurnCompleted { get; set; }
    public DateTime? DateFinished { get; set; }

    /// <summary>One bit per player (by join order) who has submitted a turn.</summary>
    public long Played { get; set; }

    public bool HasPlayed(MatchRowPlayer p) => (Played & (1L << p.JoinOrder)) != 0;
    public List<MatchRowPlayer> Players { get; } = new();

    public bool HasPlayer(string id) => Players.Any(p => p.Id == id);

    /// <summary>Players in turn order once the match has started, else in join order.</summary>
    public List<MatchRowPlayer> TurnOrder() =>
        Players.All(p => p.TurnOrder is not null) ? Players.OrderBy(p => p.TurnOrder).ToList() : Players.ToList();
}
