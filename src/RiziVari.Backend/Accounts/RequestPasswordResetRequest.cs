namespace RiziVari.Backend;

public sealed record RequestPasswordResetRequest(string Email);
