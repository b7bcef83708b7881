/*
 * Turns a login request into one or two popups and reports the outcome through the done callback.
 * Show offers accounts and hands the pick to AskFriends, which puts the permission question only
 * when the caller wants it. Nobody is logged in here: SocialIdentityProvider.Login does that in
 * the callback it passes.
 */
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Popups;

namespace RiziVari.Game.Platform;

/// <summary>The provider's login dialog: pick an account, make a new one or cancel; then the friends permission.</summary>
public static class SocialLoginDialog
{
    public const int AccountsOffered = 3;

    /// <summary>Answers the chosen account (none when cancelled) and whether the friends permission was granted.</summary>
    public static void Show(bool asksFriends, Action<SocialAccount?, bool> done)
    {
        var popup = UniversalPopupHelper.UniversalPopup?.Instantiate();
        // With no popup to show, the caller still gets an answer, the same one as for a cancel.
        if (popup is null)
        {
            done(null, false);
            return;
        }
        popup.SetHeading("ID_SOCIAL_LOGIN_HEADING").SetMessage("ID_SOCIAL_LOGIN_MESSAGE");
        // CreateAccount appends, so the end of the list is newest: from A, B, C, D the buttons
        // read D, C, B.
        foreach (var account in SocialIdentityProvider.Accounts().TakeLast(AccountsOffered).Reverse())
        {
            var chosen = account;
            popup.SetButtonOption(chosen.name, () => AskFriends(chosen, asksFriends, done), UniversalPopupHelper.UniversalPopupButtonGreen);
        }
        popup.SetButtonOption("ID_SOCIAL_LOGIN_NEW_ACCOUNT", () =>
        {
            // The upper bound is exclusive, so the number has four digits, 1000 to 9999.
            var name = LocalisationManager.GetLocalisedString("ID_SOCIAL_LOGIN_NEW_ACCOUNT_NAME",
                [System.Security.Cryptography.RandomNumberGenerator.GetInt32(1000, 10000).ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            // The account is saved before the friends question, so it stays whatever the answer.
            AskFriends(SocialIdentityProvider.CreateAccount(name), asksFriends, done);
        });
        popup.SetButtonOption("ID_CANCEL", () => done(null, false));
        popup.Show();
    }

    private static void AskFriends(SocialAccount account, bool asksFriends, Action<SocialAccount?, bool> done)
    {
        // A missing popup counts as permission not granted, yet the login goes on with the
        // account.
        if (!asksFriends || UniversalPopupHelper.UniversalPopup?.Instantiate() is not { } popup)
        {
            done(account, false);
            return;
        }
        popup.SetHeading("ID_SOCIAL_LOGIN_FRIENDS_HEADING").SetMessage("ID_SOCIAL_LOGIN_FRIENDS_MESSAGE", [account.name])
            .SetButtonOption("ID_SOCIAL_LOGIN_FRIENDS_ALLOW", () => done(account, true), UniversalPopupHelper.UniversalPopupButtonGreen)
            .SetButtonOption("ID_SOCIAL_LOGIN_FRIENDS_DENY", () => done(account, false))
            .Show();
    }
}
