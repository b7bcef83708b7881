namespace RiziVari.Backend;

public sealed record SetPlayerDataResponse(string Key, string WriteLock);
