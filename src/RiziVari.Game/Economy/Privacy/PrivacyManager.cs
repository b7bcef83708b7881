using RiziVari.Backend.Contracts.PlayerData;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Platform;

namespace RiziVari.Game.Economy.Privacy;

/// <summary>
/// The privacy record in force (policy agreement, age of consent, analytics consent) and the player it
/// belongs to; stored per player in a file and on the backend. All state is static.
/// </summary>
public sealed partial class PrivacyManager : Behaviour
{
    public const int AgeOfConsent = 16;
    public const string fileName = "ConsentSettings.json";

    /// <summary>Date of the current policy; only an agreement later than it counts.</summary>
    public static readonly DateTime lastPrivacyPolicyUpdate = new(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static PrivacyConsentData consentData = PrivacyConsentData.NotSet;
    public static string playerId = "";

    /// <summary>The record holds a change the backend has not confirmed.</summary>
    public static bool settingsDirty;

    public static event Action? onPrivacySettingsChanged;

    static PrivacyManager() => Engine.ResetHooks += () =>
    {
        consentData = PrivacyConsentData.NotSet;
        playerId = "";
        settingsDirty = false;
        onPrivacySettingsChanged = null;
    };

    private static DateTime UtcNow => DateTime.UtcNow;

    public static bool GivenAnalyticsConsent => consentData.isConsentingAge && consentData.analyticsConsent;

    public static bool IsAgeOfConsent => consentData.isConsentingAge;

    /// <summary>Same as <see cref="IsAgeOfConsent"/>.</summary>
    public static bool IsConsentingAge => IsAgeOfConsent;

    /// <summary>A player under the age of consent counts as asked.</summary>
    public static bool HasAskedForConsent => !consentData.isConsentingAge || consentData.askedForConsent;

    public static bool HasCheckedAge => consentData.isConsentingAge || consentData.ageCheckDate.AsDateTime().Ticks > UtcNow.Ticks;

    public static bool HasAgreedToPrivacyPolicy => consentData.privacyPolicyAgreementDate.AsDateTime().Ticks > lastPrivacyPolicyUpdate.Ticks;

    public static string AgeOfConsentString => AgeOfConsent.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static bool RequiresAppleTrackingTransparency => false;

    public static bool ShouldRequestedAppleTrackingTransparency => false;

    /// <summary>The record in memory belongs to that player (non-empty and equal).</summary>
    public static bool IsInitialised(string? checkPlayerId) => !string.IsNullOrEmpty(playerId) && checkPlayerId == playerId;

    public static void AgreeToPrivacyPolicy()
    {
        settingsDirty = true;
        consentData.privacyPolicyAgreementDate = new SerializableDateTime(UtcNow);
    }

    public static void SetUnderAgeOfConsent()
    {
        settingsDirty = true;
        consentData.ageCheckDate = new SerializableDateTime(UtcNow.AddYears(1));
        consentData.isConsentingAge = false;
        UpdateDataTrackingFunctionality();
    }

    public static void SetOverAgeOfConsent()
    {
        if (!consentData.isConsentingAge) settingsDirty = true;
        consentData.isConsentingAge = true;
        UpdateDataTrackingFunctionality();
    }

    public static void SetAnalyticsConsent(bool consent)
    {
        if (consentData.isConsentingAge)
        {
            if (consent != consentData.analyticsConsent || !consentData.askedForConsent) settingsDirty = true;
            consentData.askedForConsent = true;
            consentData.analyticsConsent = consent;
        }
        else
        {
            consentData.askedForConsent = false;
            consentData.analyticsConsent = false;
        }
        UpdateDataTrackingFunctionality();
    }

    /// <summary>Binds the record to a player; a record bound to someone else is cleared first.</summary>
    public static void Initialise(string newPlayerId)
    {
        if (!string.IsNullOrEmpty(playerId)) consentData = PrivacyConsentData.NotSet;
        playerId = newPlayerId;
        UpdateDataTrackingFunctionality();
    }

    /// <summary>The record from its stored text (backend or file); text that does not parse asks again.</summary>
    public static void SetConsentData(string forPlayerId, string json)
    {
        settingsDirty = false;
        playerId = forPlayerId;
        try
        {
            consentData = JsonFieldSerializer.Deserialize<PrivacyConsentData>(json);
        }
        catch (JsonFormatException)
        {
            consentData = PrivacyConsentData.NotSet;
            Runtime.Logging.Log.Error("Could not load privacy data. We need to ask for consent again!");
        }
        UpdateDataTrackingFunctionality();
    }

    /// <summary>An already read record becomes the given player's, clean, as one from its stored text does.</summary>
    internal static void SetConsentData(PrivacyConsentData data, string forPlayerId)
    {
        settingsDirty = false;
        consentData = data;
        playerId = forPlayerId;
        UpdateDataTrackingFunctionality();
    }

    /// <summary>At logout: unbound and asked nothing.</summary>
    public static void Reset()
    {
        playerId = "";
        consentData = PrivacyConsentData.NotSet;
    }

    // The desktop asks for no tracking permission, so there is nothing to read it from.
    public static void SetPrivacyFromAppleTrackingTransparency()
    {
    }

    /// <summary>Writes the record, only while signed in and holding the signed-in player's record.</summary>
    public static void SaveToDisk()
    {
        if (!LocalPlayer.IsLoggedIn() || !IsInitialised(LocalPlayer.GetPlayerId())) return;
        SaveFileSystem.SaveFile(SaveFileSystem.GetPlayerSpecificFileName(fileName), JsonFieldSerializer.Serialize(consentData));
    }

    /// <summary>Only while signed in: a stored record becomes the signed-in player's record.</summary>
    public static void LoadFromDisk()
    {
        if (!LocalPlayer.IsLoggedIn()) return;
        string text;
        try
        {
            text = SaveFileSystem.ReadFile(SaveFileSystem.GetPlayerSpecificFileName(fileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Logging.Log.Error(e.Message);
            return;
        }
        if (text.Length > 0) SetConsentData(LocalPlayer.GetPlayerId(), text);
    }

    public static void DeleteSaveData()
    {
        if (LocalPlayer.IsLoggedIn()) SaveFileSystem.DeleteFile(SaveFileSystem.GetPlayerSpecificFileName(fileName));
    }

    public static void SaveConsentData()
    {
        SaveToDisk();
        SyncConsentData();
    }

    /// <summary>Sends an unconfirmed change; a player under the age of consent has the backend copy deleted.</summary>
    public static void SyncConsentData()
    {
        if (!settingsDirty || !ChilliConnectManager.IsLoggedIn() || ChilliConnectManager.ChilliConnect is not { } client) return;
        if (IsAgeOfConsent)
        {
            client.CloudData.SetPlayerData(new SetPlayerDataRequest(PlayerDataKeys.PrivacySettings, JsonFieldSerializer.Serialize(consentData)),
                (_, _) =>
                {
                    settingsDirty = false;
                    ChilliConnectManager.Log("Successfully synced privacy settings");
                },
                (_, error) => ChilliConnectManager.LogError("Error syncing privacy settings: " + error.ErrorDescription));
            return;
        }
        client.CloudData.DeletePlayerData(new DeletePlayerDataRequest(PlayerDataKeys.PrivacySettings),
            (_, _) =>
            {
                settingsDirty = false;
                ChilliConnectManager.Log("Successfully deleted privacy settings from server.");
            },
            (_, error) => ChilliConnectManager.LogError("Error deleting privacy settings: " + error.ErrorDescription));
    }

    /// <summary>Switches the data-collecting services to follow the record, then tells the listeners.</summary>
    public static void UpdateDataTrackingFunctionality()
    {
        if (!IsAgeOfConsent) SetAdsConsentFlags(false);
        if (GivenAnalyticsConsent) DataCollectionHelper.UserHasOptedIntoDataCollection_LetsResumeAnalyticsInitialization();
        else DataCollectionHelper.DisableAnalyticsCompletely();
        onPrivacySettingsChanged?.Invoke();
    }

    /// <summary>The consent metadata the ad network is given; no ad network is attached yet.</summary>
    private static void SetAdsConsentFlags(bool consent)
    {
        AdsConsentFlag = consent ? "true" : "false";
        AdNetwork.SetMetaData("gdpr", "consent", AdsConsentFlag);
        AdNetwork.SetMetaData("privacy", "consent", AdsConsentFlag);
    }

    /// <summary>The last consent value handed to the ad network ("true", "false", or none).</summary>
    public static string? AdsConsentFlag { get; private set; }
}
