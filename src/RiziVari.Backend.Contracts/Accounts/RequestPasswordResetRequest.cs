
/*
 * Asks for a password reset, naming the account by e-mail.
 */
namespace RiziVari.Backend.Contracts.Accounts;

public sealed record RequestPasswordResetRequest(string Email);
