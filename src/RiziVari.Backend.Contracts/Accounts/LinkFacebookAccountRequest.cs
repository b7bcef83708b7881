
namespace RiziVari.Backend.Contracts.Accounts;

/// <summary>Links the social account behind the access token to the signed-in player.</summary>
public sealed record LinkFacebookAccountRequest(string FacebookAccessToken, bool Replace, bool Update)
{
    public override string ToString() => $"LinkFacebookAccountRequest {{ Replace = {Replace}, Update = {Update} }}";
}
