namespace RiziVari.Backend;

public sealed record DeletePlayerDataRequest(string Key);
