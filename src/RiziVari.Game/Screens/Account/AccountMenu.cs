/*
 * Shows the account options that fit the player and handles logging out. While enabled, the menu
 * listens to two static events, and each change reruns UpdateOptions, which recomputes visibility
 * from scratch. Logout reads the same two conditions, secured account and age of consent, to
 * choose between a confirmation, an immediate logout and an offer to secure the account first.
 */
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Economy.Privacy;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Screens.Account;

/// <summary>The account screen: its options follow whether the account is secured and the player's age.</summary>
public class AccountMenu : Menu
{
    public List<SceneObject> unsecuredAccountOptions = [];
    public List<SceneObject> securedAccountOptions = [];
    public List<SceneObject> privacyMinorDisabledOptions = [];
    public SecureWithEmailPopup? secureAccountPopup;
    public Button? logoutButton;

    protected override void Awake()
    {
        base.Awake();
        if (logoutButton.Exists()) logoutButton!.OnClick.AddListener(Logout);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Static events outlive the menu, so OnDisable must remove both handlers; otherwise they
        // would pile up with each enabling.
        LocalPlayer.onLocalPlayerDetailsChanged += UpdateOptions;
        ChilliConnectManager.onChilliConnectDetailsUpdated += UpdateOptions;
        UpdateOptions();
    }

    protected override void OnDisable()
    {
        LocalPlayer.onLocalPlayerDetailsChanged -= UpdateOptions;
        ChilliConnectManager.onChilliConnectDetailsUpdated -= UpdateOptions;
        base.OnDisable();
    }

    public static bool HasSecuredAccount() => LocalPlayer.HasSecuredAccount();

    public void UpdateOptions()
    {
        var secured = HasSecuredAccount();
        var minor = !PrivacyManager.IsAgeOfConsent;
        // Everything is shown first and only then hidden, so an option in several lists stays
        // hidden if one rule hides it. A minor with a secured account loses the privacy and the
        // unsecured options.
        foreach (var option in unsecuredAccountOptions.Concat(securedAccountOptions).Concat(privacyMinorDisabledOptions))
            if (option.Exists()) option.SetActive(true);
        if (minor) Hide(privacyMinorDisabledOptions);
        Hide(secured ? unsecuredAccountOptions : securedAccountOptions);
    }

    private static void Hide(List<SceneObject> options)
    {
        foreach (var option in options)
            if (option.Exists()) option.SetActive(false);
    }

    public void Logout()
    {
        if (HasSecuredAccount())
        {
            UniversalPopupHelper.UniversalPopup?.Instantiate().SetMessage("ID_POPUP_MESSAGE_LOGOUT_CONFIRMATION")
                .SetButtonOption("ID_CANCEL").SetButtonOption("ID_LOGOUT", ChilliConnectManager.Logout).Show();
            return;
        }
        // Below the age of consent an unsecured account is logged out at once, without the offer
        // to secure it.
        if (!PrivacyManager.IsAgeOfConsent)
        {
            ChilliConnectManager.Logout();
            return;
        }
        // Logging out happens only through the second button; the first opens the email popup and
        // leaves the session alone.
        UniversalPopupHelper.UniversalPopup?.Instantiate().SetMessage("ID_POPUP_MESSAGE_LOGOUT_SECURE_ACCOUNT_PROMPT")
            .SetButtonOption("ID_SECURE_ACCOUNT", () => secureAccountPopup?.InstantiatePopup<SecureWithEmailPopup>().Show())
            .SetButtonOption("ID_LOGOUT_ANYWAY", ChilliConnectManager.Logout)
            .ShowDismissButton().Show();
    }
}
