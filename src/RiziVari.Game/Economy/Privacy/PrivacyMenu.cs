using RiziVari.Game.Core.Menus;

namespace RiziVari.Game.Economy.Privacy;

/// <summary>The privacy screen: the analytics question on demand; leaving it sends any changed answer.</summary>
public sealed class PrivacyMenu : Menu
{
    public Button? consentOptionsButton;

    protected override void Awake() => consentOptionsButton?.OnClick.AddListener(ShowConsentOptions);

    public void ShowConsentOptions() => PrivacyPopupsHelper.InstantiateDataPrivacyConsentHelpAndSupport(null, null);

    protected override void OnDisable() => PrivacyManager.SyncConsentData();
}
