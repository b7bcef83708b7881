using System.Security.Cryptography;

namespace RiziVari.Game.Platform;

/// <summary>
/// The device's unique identifier: 128 random bits made once per install and kept in protected storage.
/// It logs a player in by itself, so it is a secret: never derived from the machine, never logged.
/// </summary>
public static class DeviceIdentity
{
    /// <summary>The protected-storage entry that holds the id.</summary>
    public const string StorageKey = "DEVICE_UNIQUE_IDENTIFIER";

    /// <summary>The platform the backend's device-id calls are told.</summary>
    public const string PlatformName = "ANDROID";

    /// <summary>The install's id; made and stored on first use.</summary>
    public static string GetDeviceId()
    {
        var stored = ProtectedStorage.Default.Get(StorageKey);
        if (IsWellFormed(stored)) return stored!;
        var id = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        ProtectedStorage.Default.Set(StorageKey, id);
        return id;
    }

    // A damaged entry is replaced rather than sent: the backend would refuse it on every launch.
    private static bool IsWellFormed(string? id) => id is { Length: 32 } && id.All(Uri.IsHexDigit);
}
