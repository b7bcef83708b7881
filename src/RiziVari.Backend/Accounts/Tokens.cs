using System.Security.Cryptography;
using System.Text;

namespace RiziVari.Backend.Accounts;

/// <summary>Random tokens and ids. High-entropy tokens are stored only as SHA-256 digests.</summary>
internal static class Tokens
{
    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>A player id: 32 hex digits, within the 30-40 alphanumeric form the game checks.</summary>
    public static string NewPlayerId() => Guid.NewGuid().ToString("N").ToUpperInvariant();

    /// <summary>A match id in the 8-4-4-4-12 form.</summary>
    public static string NewMatchId() => Guid.NewGuid().ToString("D");

    public static string NewWriteLock() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

    public static byte[] Digest(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>A device id works as a password, so only this digest of it is stored.</summary>
    public static byte[] DeviceDigest(string deviceId) => Digest("device\n" + deviceId);

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
