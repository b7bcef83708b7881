using RiziVari.Game.Core;
using RiziVari.Game.Online;
using RiziVari.Runtime;

namespace RiziVari.Game.Economy;

/// <summary>The privacy record in force and the player it belongs to. All state is static.</summary>
public sealed class PrivacyManager : Behaviour
{
    public const int AgeOfConsent = 16;
    public const string fileName = "ConsentSettings.json";

    public static PrivacyConsentData consentData = PrivacyConsentData.NotSet;
    public static string playerId = "";

    public static event Action? onPrivacySettingsChanged;

    static PrivacyManager() => Engine.ResetHooks += () =>
    {
        consentData = PrivacyConsentData.NotSet;
        playerId = "";
        onPrivacySettingsChanged = null;
    };

    /// <summary>The record in memory belongs to that player (non-empty and equal).</summary>
    public static bool IsInitialised(string? checkPlayerId) => !string.IsNullOrEmpty(checkPlayerId) && checkPlayerId == playerId;

    public static bool IsConsentingAge => consentData.isConsentingAge;

    /// <summary>Writes the record, only while signed in and holding the signed-in player's record.</summary>
    public static void SaveToDisk()
    {
        if (!LocalPlayer.IsLoggedIn() || !IsInitialised(LocalPlayer.GetPlayerId())) return;
        SaveFileSystem.SaveFile(SaveFileSystem.GetPlayerSpecificFileName(fileName), Runtime.Serialization.JsonFieldSerializer.Serialize(consentData));
    }

    /// <summary>Only while signed in: a stored record becomes the signed-in player's record.</summary>
    public static void LoadFromDisk()
    {
        if (!LocalPlayer.IsLoggedIn()) return;
        if (SaveFileSystem.TryReadJson<PrivacyConsentData>(SaveFileSystem.GetPlayerSpecificFileName(fileName), out var data) != ReadResult.Read) return;
        consentData = data;
        playerId = LocalPlayer.GetPlayerId();
        onPrivacySettingsChanged?.Invoke();
    }

    public static void DeleteSaveData()
    {
        if (LocalPlayer.IsLoggedIn()) SaveFileSystem.DeleteFile(SaveFileSystem.GetPlayerSpecificFileName(fileName));
    }

    /// <summary>Makes the record the signed-in player's record (the consent flow and tests).</summary>
    internal static void SetConsentData(PrivacyConsentData data, string forPlayerId)
    {
        consentData = data;
        playerId = forPlayerId;
        onPrivacySettingsChanged?.Invoke();
    }
}
