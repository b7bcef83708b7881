
/*
 * Returns a new player's id and secret; ToString leaves the secret out.
 */
namespace RiziVari.Backend.Contracts.Accounts;

public sealed record CreatePlayerResponse(string ChilliConnectId, string ChilliConnectSecret)
{
    public override string ToString() => $"CreatePlayerResponse {{ ChilliConnectId = {ChilliConnectId} }}";
}
