namespace RiziVari.Backend.Accounts;

/// <summary>Fields left null are not changed. E-mail and password together secure the account.</summary>
public sealed record SetPlayerDetailsRequest
{
    public string? DisplayName { get; init; }
    public string? Email { get; init; }
    public string? Password { get; init; }

    public override string ToString() => $"SetPlayerDetailsRequest {{ DisplayName = {DisplayName}, Email = {Email} }}";
}
