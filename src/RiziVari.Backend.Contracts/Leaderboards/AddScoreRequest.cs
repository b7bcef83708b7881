
/*
 * Posts one score to the board its key names; the attached text is optional and null by default.
 */
namespace RiziVari.Backend.Contracts.Leaderboards;

public sealed record AddScoreRequest(string Key, long Score, string? Data = null);
