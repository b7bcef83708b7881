/*
 * Builds and shows the popups for privacy policy agreement, the age check and analytics consent.
 * The entry methods all reach Build, which takes the template and links block from the live
 * instance, or else the shared template, and their buttons report to PrivacyManager. Without a
 * template they return null and nothing is shown.
 */
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Popups;

namespace RiziVari.Game.Economy.Privacy;

/// <summary>The three privacy questions as popups, built on the general popup with the policy links block.</summary>
public sealed class PrivacyPopupsHelper : Behaviour
{
    public UniversalPopup? universalPopup;
    public SceneObject? privacyPolicyLinks;

    public static PrivacyPopupsHelper? instance;

    static PrivacyPopupsHelper() => Engine.ResetHooks += () => instance = null;

    protected override void Awake()
    {
        // The first live instance stays in charge; a later one is destroyed before it can replace
        // it.
        if (instance.Exists() && !ReferenceEquals(instance, this))
        {
            SceneObject.DestroyImmediate(this);
            return;
        }
        instance = this;
    }

    /// <summary>
    /// Puts the age into the localised text as its one argument, formatted alike in every culture:
    /// 16 gives "16", 1000 would give "1,000".
    /// </summary>
    private static string WithAge(string id) =>
        LocalisationManager.GetLocalisedString(id, [PrivacyManager.AgeOfConsent.ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture)]);

    private static UniversalPopup? Build(string heading, string message)
    {
        // The static reference can outlive its object, so an instance that no longer exists counts
        // as none.
        var helper = instance.Exists() ? instance : null;
        var template = helper?.universalPopup ?? UniversalPopupHelper.UniversalPopup;
        if (!template.Exists()) return null;
        var popup = template!.Instantiate().SetHeading(heading).SetMessage(message);
        if (helper?.privacyPolicyLinks is { } links && links.Exists()) popup.AddContent(SceneObject.Instantiate(links));
        return popup;
    }

    public static UniversalPopup? InstantiatePrivacyPolicyPopup() =>
        Build("ID_POPUP_HEADING_PRIVACY_POLICY_AGREEMENT", "ID_POPUP_MESSAGE_PRIVACY_POLICY_AGREEMENT")
            ?.SetButtonOption("ID_I_AGREE", PrivacyManager.AgreeToPrivacyPolicy)
            .Show();

    public static UniversalPopup? InstantiateDataPrivacyAgeCheckPopup() =>
        Build("ID_POPUP_HEADING_AGE_CHECK", "ID_POPUP_MESSAGE_AGE_CHECK")
            ?.SetButtonOption(WithAge("ID_UNDER_AGE"), PrivacyManager.SetUnderAgeOfConsent)
            .SetButtonOption(WithAge("ID_CONSENT_AGE"), PrivacyManager.SetOverAgeOfConsent)
            .Show();

    /// <summary>The analytics question; showing it to a player of age withdraws consent until answered.</summary>
    public static UniversalPopup? InstantiateDataPrivacyConsentPopup(string message, Action? onConsent, Action? onDecline)
    {
        // Under age there is only an OK button: it runs onDecline, while message and onConsent go
        // unused.
        if (!PrivacyManager.IsAgeOfConsent)
            return Build("ID_POPUP_HEADING_CONSENT", WithAge("ID_POPUP_MESSAGE_CONSENT_UNDER_AGE"))
                ?.SetButtonOption("ID_OK", onDecline)
                .Show();
        // Withdrawn before the popup is built, so declining, or having no template, leaves consent
        // off. Only the consent button turns it on again, before onConsent runs.
        PrivacyManager.SetAnalyticsConsent(false);
        return Build("ID_POPUP_HEADING_CONSENT", message)
            ?.SetButtonOption("ID_NO_THANKS", onDecline)
            .SetButtonOption("ID_I_CONSENT", () =>
            {
                PrivacyManager.SetAnalyticsConsent(true);
                onConsent?.Invoke();
            })
            .Show();
    }

    public static UniversalPopup? InstantiateDataPrivacyConsentHelpAndSupport(Action? onConsent, Action? onDecline) =>
        InstantiateDataPrivacyConsentPopup("ID_POPUP_MESSAGE_CONSENT_ANALYTICS_SUPPORT", onConsent, onDecline);

    public static UniversalPopup? InstantiateDataPrivacyConsentCollectData(Action? onConsent, Action? onDecline) =>
        InstantiateDataPrivacyConsentPopup("ID_POPUP_MESSAGE_CONSENT_COLLECT_DATA", onConsent, onDecline);
}
