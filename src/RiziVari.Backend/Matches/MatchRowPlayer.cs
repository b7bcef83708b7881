
namespace RiziVari.Backend.Matches;

/// <summary>
/// A player of a stored match. A player listed by a challenge's creator has not <see cref="Accepted"/>
/// until he starts it.
/// </summary>
internal sealed record MatchRowPlayer(string Id, string DisplayName, int JoinOrder, int? TurnOrder, bool Accepted = true);
