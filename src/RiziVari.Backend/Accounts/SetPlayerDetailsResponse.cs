namespace RiziVari.Backend;

public sealed record SetPlayerDetailsResponse(string DisplayName, string Email);
