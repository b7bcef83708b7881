/*
 * Carries login credentials; its text form omits the secret a record would print.
 */
namespace RiziVari.Backend.Accounts;

public sealed record LogInUsingChilliConnectRequest(string ChilliConnectId, string ChilliConnectSecret)
{
    public override string ToString() => $"LogInUsingChilliConnectRequest {{ ChilliConnectId = {ChilliConnectId} }}";
}
