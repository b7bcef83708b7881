/*
 * Drives the social login from the popup dialogs through to the friend marks in the player
 * records. The constructor boots the popups, points the identity provider at a folder inside the
 * test's data folder and installs an embedded backend client as the game's client. A test signs a
 * player in first, then starts a login through the manager or the connect button, answers the
 * dialog by tapping labels and pumps until the expected message is on top. The managers are
 * static, so a second sign-in within a test sees the state the first one left, apart from what the
 * logout clears.
 */
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Economy.Privacy;
using RiziVari.Game.Online.Client;
using RiziVari.Game.Online.Friends;
using RiziVari.Game.Online.Menus;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Platform;
using RiziVari.TestSupport;

namespace RiziVari.Game.Tests.Online;

/// <summary>
/// Connecting a social account through the provider's dialog: its signed token links the account on the
/// embedded backend, and the social friends who play are marked in their player records.
/// </summary>
public sealed class SocialLoginTests : OnlineTest
{
    private readonly BackendClient client;

    /// <summary>
    /// The age flag is set here because the connect button stops at an age message without it; the
    /// test of that refusal turns it off again after signing in.
    /// </summary>
    public SocialLoginTests()
    {
        GameBoot.Popups();
        SocialIdentityProvider.Folder = Path.Combine(DataFolder, "provider");
        client = EmbeddedBackend.ForLocalDatabase(DatabasePath, Queue, FastOptions);
        Own(client);
        ChilliConnectManager.ChilliConnect = client;
        PrivacyManager.consentData.isConsentingAge = true;
    }

    public override void Dispose()
    {
        ContentDatabase.Clear();
        base.Dispose();
    }

    /// <summary>A new player signed in on this device, as after the login flow.</summary>
    private string SignIn()
    {
        // Logging out first ends the social login of the player before. Without it, the second
        // player would start with the first one's friends permission and the login would skip the
        // dialog.
        FacebookManager.OnChilliConnectLoggedOut();
        var created = Call<CreatePlayerRequest, CreatePlayerResponse>(client.PlayerAccounts.CreatePlayer, new CreatePlayerRequest());
        Call<LogInUsingChilliConnectRequest, LoginResponse>(client.PlayerAccounts.LogInUsingChilliConnect,
            new LogInUsingChilliConnectRequest(created.ChilliConnectId, created.ChilliConnectSecret));
        // The two backend calls create and authenticate the account; this step then tells the
        // game's own session which player is signed in.
        ChilliConnectManager.CompleteLogin(created.ChilliConnectId);
        return created.ChilliConnectId;
    }

    /// <summary>
    /// Takes the last popup that is neither dismissed nor inactive, or null when there is none,
    /// which lets a test assert that no dialog was opened.
    /// </summary>
    private static UniversalPopup? Top() => SceneObject.FindAll<UniversalPopup>().LastOrDefault(p => !p.IsDismissed && p.SceneObject.ActiveSelf);

    private static string Text(string key) => LocalisationManager.GetLocalisedString(key);

    /// <summary>
    /// Matches on the visible label and ignores buttons of dismissed popups, which FindAll may
    /// still return. Last throws when nothing matches, so a missing button fails the test at the
    /// tap.
    /// </summary>
    private static void Tap(string label) =>
        SceneObject.FindAll<UniversalPopupButton>().Last(b => b.text?.Text == label && !b.GetComponentInParent<UniversalPopup>()!.IsDismissed).OnClick();

    private static void CloseAll()
    {
        foreach (var p in SceneObject.FindAll<UniversalPopup>()) p.Dismiss();
    }

    [Fact]
    public void TheSecondPlayerOfTheProviderFindsTheFirstAsAFriendWhoPlays()
    {
        var ann = SignIn();
        var done = "";
        // The empty string means that neither callback has run, so the later check tells success,
        // failure and no answer apart.
        FacebookManager.Login(() => done = "success", () => done = "failed");
        Assert.Equal(Text("ID_SOCIAL_LOGIN_HEADING"), Top()!.heading!.Text);
        Tap(Text("ID_SOCIAL_LOGIN_NEW_ACCOUNT"));
        Tap(Text("ID_SOCIAL_LOGIN_FRIENDS_ALLOW"));
        // An empty friend list still counts as a successful login: the message says that no
        // friends were found, yet the success callback runs.
        PumpUntil(() => Top()?.message?.Text == Text("ID_FACEBOOK_NO_FRIENDS_FOUND"));
        Assert.Equal("success", done);
        // Messages left open would be seen by the next Top() and could satisfy a later wait too
        // early.
        CloseAll();

        // Another player signs in on this computer and picks a new account of the same provider.
        var bob = SignIn();
        // Shows that the grant made for the first player did not carry over, so the connect button
        // below has to go through the dialog.
        Assert.False(FacebookManager.HasFriendsPermission());
        new SceneObject("Connect").AddComponent<FacebookConnectButton>().ConnectFacebookFriends();
        Tap(Text("ID_SOCIAL_LOGIN_NEW_ACCOUNT"));
        Tap(Text("ID_SOCIAL_LOGIN_FRIENDS_ALLOW"));
        var found = LocalisationManager.GetLocalisedString("ID_FACEBOOK_FRIENDS_ADDED", ["1 friend"]);
        PumpUntil(() => Top()?.message?.Text == found);
        // The record is looked up by the first player's backend id, while the expected name comes
        // from the provider's first account, so the check covers the link between the two
        // identities.
        var annRecord = RiziVariPlayerManager.GetRiziVariPlayer(ann);
        Assert.True(annRecord.FacebookFriend);
        Assert.Equal(SocialIdentityProvider.Accounts()[0].name, annRecord.FacebookName);
        Assert.NotEqual(bob, ann);
        Assert.Empty(FriendsManager.GetFriendsIds()); // marked in the records only
        Assert.DoesNotContain(SceneObject.FindAll<UniversalPopup>(), p => !p.IsDismissed && p.loadingIndicator is { ActiveSelf: true });
    }

    [Fact]
    public void WithThePermissionGrantedInThisRunTheLinkIsSentWithoutTheDialog()
    {
        SignIn();
        // Both callbacks may be null; the wait then relies on the message alone.
        FacebookManager.Login(null, null);
        Tap(Text("ID_SOCIAL_LOGIN_NEW_ACCOUNT"));
        Tap(Text("ID_SOCIAL_LOGIN_FRIENDS_ALLOW"));
        PumpUntil(() => Top()?.message?.Text == Text("ID_FACEBOOK_NO_FRIENDS_FOUND"));
        CloseAll();

        // No sign-in comes between the two logins, as it would log out and drop the permission
        // this second call depends on.
        var done = false;
        FacebookManager.Login(() => done = true, null);
        Assert.Null(Top()); // no dialog
        PumpUntil(() => done);

        // Switching account always shows the dialog.
        CloseAll();
        new SceneObject("Switch").AddComponent<FacebookConnectButton>().ChangeFacebookAccount();
        Assert.Equal(Text("ID_SOCIAL_LOGIN_HEADING"), Top()!.heading!.Text);
    }

    public static TheoryData<string, string> Refusals => new()
    {
        // what the player does in the dialog -> the message he sees
        { "ID_CANCEL", "ID_FACEBOOK_LOGIN_CANCELLED" },
        { "ID_SOCIAL_LOGIN_FRIENDS_DENY", "ID_FACEBOOK_NO_FRIENDS_PERMISSION" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ACancelOrADeniedPermissionEndsInFailureWithItsMessage(string answer, string message)
    {
        SignIn();
        var done = "";
        FacebookManager.Login(() => done = "success", () => done = "failed");
        // Cancel is on the first page of the dialog, whereas the permission can only be denied
        // after an account has been picked, so that case takes two taps.
        if (answer == "ID_CANCEL") Tap(Text("ID_CANCEL"));
        else
        {
            Tap(Text("ID_SOCIAL_LOGIN_NEW_ACCOUNT"));
            Tap(Text(answer));
        }
        PumpUntil(() => Top()?.message?.Text == Text(message));
        Assert.Equal("failed", done);
        Assert.False(FacebookManager.HasFriendsPermission());
    }

    [Fact]
    public void ABackendLogoutEndsTheSocialLogin()
    {
        SignIn();
        // The login is set up directly, without the dialog, on both sides: the provider holds the
        // account and the manager holds its list of permissions. The logout has to clear both, as
        // the two last checks show.
        SocialIdentityProvider.LogInAs(SocialIdentityProvider.CreateAccount("Ann"), friendsGranted: true);
        FacebookManager.readPermissions = SocialIdentityProvider.GrantedPermissions.ToList();
        Assert.True(FacebookManager.HasFriendsPermission());
        FacebookManager.OnChilliConnectLoggedOut();
        Assert.False(FacebookManager.HasFriendsPermission());
        Assert.False(SocialIdentityProvider.IsLoggedIn);
    }

    [Fact]
    public void APlayerUnderTheAgeOfConsentIsToldSoAndNothingStarts()
    {
        SignIn();
        PrivacyManager.consentData.isConsentingAge = false;
        new SceneObject("Connect").AddComponent<FacebookConnectButton>().ConnectFacebookFriends();
        // Single also proves that no login dialog was opened beside the age message.
        Assert.Equal(LocalisationManager.GetLocalisedString("ID_NOT_AGE_OF_CONSENT", ["16"]), Assert.Single(SceneObject.FindAll<UniversalPopup>()).message!.Text);
    }
}
