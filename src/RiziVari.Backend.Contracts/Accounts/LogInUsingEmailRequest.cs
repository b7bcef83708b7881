
/*
 * Logs in by e-mail and password; ToString omits the password.
 */
namespace RiziVari.Backend.Contracts.Accounts;

public sealed record LogInUsingEmailRequest(string Email, string Password)
{
    public override string ToString() => $"LogInUsingEmailRequest {{ Email = {Email} }}";
}
