using System.Security.Cryptography;
using System.Text;

namespace RiziVari.Backend.Accounts;

/// <summary>
/// The token of a player's add-friend link: a keyed digest of his id under his stored secret, which never leaves the
/// service, so nothing else needs storing and no one can make the token of another player.
/// </summary>
internal static class FriendLinks
{
    private const int TokenBytes = 16;

    public static string TokenFor(string playerId, byte[] secretHash)
    {
        var digest = HMACSHA256.HashData(secretHash, Encoding.UTF8.GetBytes("friend-link\n" + playerId));
        return Convert.ToBase64String(digest, 0, TokenBytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    public static bool IsTokenOf(string playerId, byte[] secretHash, string? token) =>
        token is { Length: > 0 and <= 64 }
        && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(TokenFor(playerId, secretHash)), Encoding.UTF8.GetBytes(token));
}
