using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using RiziVari.Backend.Contracts.Core;

namespace RiziVari.Backend.Contracts.Economy;

/// <summary>The receipt format both the store and the backend speak: HMAC-SHA256 of the payload text, in base64.</summary>
public static class StoreReceiptSignature
{
    public const int MinKeyBytes = 32;

    public static StoreReceipt Sign(byte[] key, StoreOrder order)
    {
        var payload = JsonSerializer.Serialize(order, BackendJson.Default.StoreOrder);
        return new StoreReceipt(payload, Convert.ToBase64String(Mac(key, payload)));
    }

    /// <summary>The order of a receipt whose signature holds; null for a forged, altered or malformed one.</summary>
    public static StoreOrder? Verify(byte[] key, StoreReceipt? receipt)
    {
        if (receipt?.Payload is not { } payload || receipt.Signature is not { } signature) return null;
        var given = new byte[32];
        if (!Convert.TryFromBase64String(signature, given, out var length) || length != given.Length) return null;
        if (!CryptographicOperations.FixedTimeEquals(given, Mac(key, payload))) return null;
        try
        {
            return JsonSerializer.Deserialize(payload, BackendJson.Default.StoreOrder);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static byte[] Mac(byte[] key, string payload) => HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(payload));
}
