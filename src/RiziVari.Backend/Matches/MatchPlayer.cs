namespace RiziVari.Backend;

public sealed record MatchPlayer(string ChilliConnectId, string DisplayName);
