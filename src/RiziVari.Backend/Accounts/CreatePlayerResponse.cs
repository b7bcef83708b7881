/*
 * Returns the new player's id and secret; the text form omits the secret.
 */
namespace RiziVari.Backend.Accounts;

public sealed record CreatePlayerResponse(string ChilliConnectId, string ChilliConnectSecret)
{
    public override string ToString() => $"CreatePlayerResponse {{ ChilliConnectId = {ChilliConnectId} }}";
}
