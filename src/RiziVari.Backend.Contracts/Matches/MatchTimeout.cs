
namespace RiziVari.Backend.Contracts.Matches;

/// <summary>A running time-out: its length in seconds and when it expires.</summary>
public sealed record MatchTimeout(int Seconds, DateTime Expires);
