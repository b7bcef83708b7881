/*
 * Carries a score for a board key; Data is null when omitted.
 */
namespace RiziVari.Backend.Leaderboards;

public sealed record AddScoreRequest(string Key, long Score, string? Data = null);
