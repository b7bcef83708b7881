/*
 * Returns the name and e-mail as stored after the change.
 */
namespace RiziVari.Backend.Accounts;

public sealed record SetPlayerDetailsResponse(string DisplayName, string Email);
