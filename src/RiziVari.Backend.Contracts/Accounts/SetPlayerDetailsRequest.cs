
namespace RiziVari.Backend.Contracts.Accounts;

/// <summary>
/// Fields left null are not changed. E-mail and password together secure the account. Changing the password
/// of an account that has one needs the current password.
/// </summary>
public sealed record SetPlayerDetailsRequest
{
    public string? DisplayName { get; init; }
    public string? Email { get; init; }
    public string? Password { get; init; }
    public string? CurrentPassword { get; init; }

    public override string ToString() => $"SetPlayerDetailsRequest {{ DisplayName = {DisplayName}, Email = {Email} }}";
}
