namespace RiziVari.Backend.Matches;

internal sealed record MatchRowPlayer(string Id, string DisplayName, int JoinOrder, int? TurnOrder);
