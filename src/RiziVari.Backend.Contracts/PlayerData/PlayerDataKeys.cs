
namespace RiziVari.Backend.Contracts.PlayerData;

/// <summary>The player documents the service stores; only "PublicProfile" is readable by other players.</summary>
public static class PlayerDataKeys
{
    public const string PrivacySettings = "PrivacySettings";
    public const string PublicProfile = "PublicProfile";
    public const string Stats = "Stats";
    public const string Goals = "Goals";
    public const string Friends = "Friends";

    public static readonly IReadOnlyList<string> All = [PrivacySettings, PublicProfile, Stats, Goals, Friends];

    public static bool IsKnown(string? key) => key is not null && All.Contains(key);

    /// <summary>The lock a document that was never written accepts.</summary>
    public const string InitialWriteLock = "1";
}
