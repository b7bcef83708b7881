
namespace RiziVari.Backend.Contracts.Accounts;

/// <summary>The token from a password-reset mail and the new password.</summary>
public sealed record ResetPasswordRequest(string Token, string NewPassword)
{
    public override string ToString() => "ResetPasswordRequest { }";
}
