/*
 * Carries an e-mail login; its text form omits the password.
 */
namespace RiziVari.Backend;

public sealed record LogInUsingEmailRequest(string Email, string Password)
{
    public override string ToString() => $"LogInUsingEmailRequest {{ Email = {Email} }}";
}
