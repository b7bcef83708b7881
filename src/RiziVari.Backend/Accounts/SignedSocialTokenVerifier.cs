using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using RiziVari.Backend.Core;

namespace RiziVari.Backend.Accounts;

/// <summary>
/// Checks the social identity provider's access tokens: a JSON payload and its HMAC-SHA256 under the key the
/// provider and this service share (a setting), each base64url, joined by ".". A token that is unsigned,
/// wrongly signed, malformed or past its expiry vouches for nobody.
/// </summary>
public sealed class SignedSocialTokenVerifier : ISocialIdentityVerifier
{
    private readonly Func<string?> key;
    private readonly IClock clock;

    public SignedSocialTokenVerifier(string key, IClock? clock = null)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("A social token key is needed.", nameof(key));
        this.key = () => key;
        this.clock = clock ?? SystemClock.Instance;
    }

    /// <summary>A key read when the first token arrives; none then means no token is good.</summary>
    public SignedSocialTokenVerifier(Func<string?> key, IClock? clock = null)
    {
        this.key = key;
        this.clock = clock ?? SystemClock.Instance;
    }

    public SocialIdentity? Verify(string accessToken)
    {
        if (key() is not { Length: > 0 } secret) return null;
        var dot = accessToken.IndexOf('.');
        if (dot <= 0 || dot != accessToken.LastIndexOf('.')) return null;
        var payload = FromBase64Url(accessToken[..dot]);
        var signature = FromBase64Url(accessToken[(dot + 1)..]);
        if (payload is null || signature is null) return null;
        if (!CryptographicOperations.FixedTimeEquals(HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), payload), signature)) return null;
        try
        {
            using var doc = JsonDocument.Parse(payload);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("sub", out var sub) || sub.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("exp", out var exp) || exp.ValueKind != JsonValueKind.Number || !exp.TryGetInt64(out var expires)
                || DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(expires, 0, 253402300799)) <= new DateTimeOffset(DateTime.SpecifyKind(clock.UtcNow, DateTimeKind.Utc)))
                return null;
            var name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
            var friends = new List<string>();
            if (root.TryGetProperty("friends", out var f) && f.ValueKind == JsonValueKind.Array)
                foreach (var item in f.EnumerateArray())
                    if (item.ValueKind == JsonValueKind.String) friends.Add(item.GetString()!);
            return new SocialIdentity(sub.GetString()!, name, friends);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static byte[]? FromBase64Url(string text)
    {
        var s = text.Replace('-', '+').Replace('_', '/');
        s += (s.Length % 4) switch { 2 => "==", 3 => "=", _ => "" };
        try
        {
            return Convert.FromBase64String(s);
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
