/*
 * Wires a button to one of two social login flows, both run by Connect: it stops players under the
 * age of consent, shows a loading popup, then logs in.
 */
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Economy.Privacy;
using RiziVari.Game.Online.Friends;
using RiziVari.Game.Platform;

namespace RiziVari.Game.Online.Menus;

/// <summary>The buttons that connect the social account: find friends, or switch to another social account.</summary>
public sealed class FacebookConnectButton : Behaviour
{
    public const int AgeOfConsent = 16;

    /// <summary>Which of the two the button on this object runs.</summary>
    public bool changeAccount;

    protected override void Awake()
    {
        // The choice is made once here, so setting changeAccount after Awake has no effect.
        if (GetComponent<Button>() is { } button) button.OnClick.AddListener(changeAccount ? ChangeFacebookAccount : ConnectFacebookFriends);
    }

    public void ConnectFacebookFriends() => Connect(false);

    public void ChangeFacebookAccount() => Connect(true);

    private static void Connect(bool logOutFirst)
    {
        if (!PrivacyManager.IsAgeOfConsent)
        {
            UniversalPopupHelper.InstantiateErrorPopup(null, "ID_NOT_AGE_OF_CONSENT", null)
                ?.SetMessage("ID_NOT_AGE_OF_CONSENT", [AgeOfConsent.ToString(System.Globalization.CultureInfo.InvariantCulture)]).Show();
            return;
        }
        var loading = UniversalPopupHelper.ShowLoadingPopup();
        void Close()
        {
            // Serves as both Login callbacks, so the popup goes whatever the outcome; it may
            // already be gone by then.
            if (loading.Exists()) loading!.Dismiss();
        }
        if (logOutFirst)
        {
            // The old session must end before Login starts, or there would be no switch.
            SocialIdentityProvider.Logout();
            FacebookManager.OnFacebookLoggedOut();
        }
        FacebookManager.Login(Close, Close);
    }
}
