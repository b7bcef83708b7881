/*
 * Names the address whose account, if any, gets a reset mail.
 */
namespace RiziVari.Backend.Accounts;

public sealed record RequestPasswordResetRequest(string Email);
