
/*
 * Returns the display name and e-mail as the answer to SetPlayerDetailsRequest.
 */
namespace RiziVari.Backend.Contracts.Accounts;

public sealed record SetPlayerDetailsResponse(string DisplayName, string Email);
