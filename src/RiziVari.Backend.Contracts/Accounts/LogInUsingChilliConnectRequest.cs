
/*
 * Logs in by player id and secret; ToString prints only the id.
 */
namespace RiziVari.Backend.Contracts.Accounts;

public sealed record LogInUsingChilliConnectRequest(string ChilliConnectId, string ChilliConnectSecret)
{
    public override string ToString() => $"LogInUsingChilliConnectRequest {{ ChilliConnectId = {ChilliConnectId} }}";
}
