
namespace RiziVari.Backend.Accounts;

/// <summary>Checks a social access token with its provider (the local social-login stand-in).</summary>
public interface ISocialIdentityVerifier
{
    /// <summary>The identity behind the token, or null when the token is not valid.</summary>
    SocialIdentity? Verify(string accessToken);
}
