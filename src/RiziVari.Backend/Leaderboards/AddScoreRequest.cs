namespace RiziVari.Backend;

public sealed record AddScoreRequest(string Key, long Score, string? Data = null);
