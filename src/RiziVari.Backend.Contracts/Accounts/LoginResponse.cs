
namespace RiziVari.Backend.Contracts.Accounts;

/// <summary>A successful login: the player and the session token that identifies it in later calls.</summary>
public sealed record LoginResponse(string ChilliConnectId, string ConnectAccessToken)
{
    /// <summary>Set when a device login created the player.</summary>
    public bool PlayerCreated { get; init; }

    public override string ToString() => $"LoginResponse {{ ChilliConnectId = {ChilliConnectId} }}";
}
