using RiziVari.Game.Core.Save;

namespace RiziVari.Game.Economy.Privacy;

/// <summary>The player's privacy answers; the same JSON is the file content and the backend value.</summary>
[Serializable]
public struct PrivacyConsentData
{
    public SerializableDateTime privacyPolicyAgreementDate;
    public SerializableDateTime ageCheckDate;
    public bool isConsentingAge;
    public bool askedForConsent;
    public bool analyticsConsent;

    /// <summary>A player who has been asked nothing.</summary>
    public static PrivacyConsentData NotSet => default;
}
