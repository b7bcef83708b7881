/*
 * Starts the game, goes through the privacy questions to the account screen and works its buttons,
 * popups and details line as a player would. ToAccountScreen comes first in each test, and
 * SecureTheAccount follows where an account with an e-mail address is needed. Clicks act on the
 * current menu, while the popup helpers search the scene for those still open. Requests are
 * answered over later frames, so the tests run the engine until the expected state appears and may
 * then read the database file directly.
 */
using Microsoft.Data.Sqlite;
using RiziVari.Game.Core.Helpers;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Economy.Privacy;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Screens.Account;
using RiziVari.Game.Tests.Startup;

namespace RiziVari.Game.Tests.Online;

/// <summary>The account screen of the running game and the popups its buttons open, against the embedded backend.</summary>
public class AccountScreenTests : StartupTest
{
    private const string Address = "golfer@example.com";
    private const string Password = "secret12";

    private void ToAccountScreen(bool ofAge = true)
    {
        Launch();
        AnswerPrivacyQuestions(ofAge);
        RunToMainMenu();
        Screens.TransitionToMenu("AccountMenu", MenuStackOptions.Push);
        RunUntil(() => CurrentScreen == "AccountMenu", "the account screen");
    }

    private static Menu AccountScreen => Screens.GetCurrentMenu()!;

    /// <summary>
    /// Looks only under the current menu, so a button of the same name elsewhere is not clicked; a
    /// missing button throws.
    /// </summary>
    private static void Press(string buttonName) =>
        AccountScreen.SceneObject.GetComponentsInChildren<Button>().First(b => b.SceneObject.Name == buttonName).Click();

    /// <summary>
    /// Single makes this an assertion as well: it throws when no open popup of the type exists or
    /// when there are two.
    /// </summary>
    private static T Open<T>() where T : Popup =>
        SceneObject.FindAll<T>().Single(p => p.SceneObject.ActiveInHierarchy && !p.IsDismissed);

    /// <summary>
    /// Returns a copied list, so a caller can dismiss the popups while looping over it.
    /// </summary>
    private static List<UniversalPopup> OpenPopups() =>
        SceneObject.FindAll<UniversalPopup>().Where(p => p.SceneObject.ActiveInHierarchy && !p.IsDismissed).ToList();

    /// <summary>
    /// The query has no filter and ExecuteScalar takes the first row, so this relies on the
    /// device's player being that row. A missing or NULL address comes back as null. Pooling is off
    /// so that disposing the connection also releases the file.
    /// </summary>
    private string? StoredEmail()
    {
        using var c = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT email FROM players";
        return cmd.ExecuteScalar() as string;
    }

    /// <summary>Secures the device's account through the screen's own popup, with the player's consent given.</summary>
    private void SecureTheAccount()
    {
        Press("SecureButton");
        var secure = Open<SecureWithEmailPopup>();
        secure.emailField!.Text = Address;
        secure.passwordField!.Text = Password;
        secure.passwordConfirmationField!.Text = Password;
        secure.OnSecureAccount();
        // Waits for the popup and the client's address together, since both must have changed
        // before a test can build on the secured account.
        RunUntil(() => secure.IsDismissed && ChilliConnectManager.Email == Address, "the account to be secured");
        // Leftover message popups are closed here, or they would be counted when a test expects a
        // single question.
        foreach (var p in OpenPopups()) p.Dismiss();
        Engine.Tick(1.0 / 60);
    }

    [Fact]
    public void AnEmailChangeWithoutAnalyticsConsentAsksFirstAndADeclineSendsNothing()
    {
        ToAccountScreen();
        SecureTheAccount();
        // Consent is withdrawn only now, because securing the account runs with consent given.
        PrivacyManager.SetAnalyticsConsent(false);

        Press("EmailButton");
        var popup = Open<UpdateEmailPopup>();
        popup.emailField!.Text = "moved@example.com";
        popup.currentPasswordField!.Text = Password;
        popup.OnConfirm();

        var consent = Assert.Single(OpenPopups());
        Assert.Equal("Storing your e-mail address needs your consent to collect data. Is that OK?", consent.message!.Text);
        Answer(consent, "No Thanks");
        // Thirty ticks make half a second of game time, in which a request sent in spite of the
        // decline could show itself.
        for (var i = 0; i < 30; i++) Engine.Tick(1.0 / 60);
        Assert.False(popup.IsDismissed);
        Assert.Empty(OpenPopups()); // no loading popup: nothing was sent
        Assert.Equal(Address, StoredEmail());
        Assert.Equal(Address, ChilliConnectManager.Email);
        Assert.False(PrivacyManager.GivenAnalyticsConsent);

        // Asked again, a consent goes on with the change.
        popup.OnConfirm();
        Answer(Assert.Single(OpenPopups()), "Yes, OK");
        RunUntil(() => popup.IsDismissed && ChilliConnectManager.Email == "moved@example.com", "the e-mail change");
        Assert.Equal("moved@example.com", StoredEmail());
        Assert.True(PrivacyManager.GivenAnalyticsConsent);
    }

    public enum Account
    {
        SecuredAdult,
        UnsecuredAdult,
        UnsecuredMinor,
    }

    [Theory]
    [InlineData(Account.SecuredAdult, "Are you sure you want to log out?")]
    [InlineData(Account.UnsecuredAdult, "Your account is not secured yet. Secure it with an e-mail and password, or your progress will be lost when you log out.")]
    [InlineData(Account.UnsecuredMinor, null)]
    public void LogoutAsksFirstUnlessTheAccountIsAMinorsDeviceOnlyOne(Account account, string? question)
    {
        // Only the minor's case answers the age question with under age; the two adult cases
        // differ in whether the account is then secured.
        ToAccountScreen(ofAge: account != Account.UnsecuredMinor);
        if (account == Account.SecuredAdult) SecureTheAccount();

        Press("LogoutButton");

        if (question is null)
        {
            // At once: no question, and the logout is under way before the next frame.
            Assert.Empty(OpenPopups());
            Assert.NotEqual(ChilliConnectLoginStatus.LoggedIn, ChilliConnectManager.GetStatus());
            return;
        }
        Assert.Equal(question, Assert.Single(OpenPopups()).message!.Text);
        // The player is still logged in while the question is open, so the logout waits for the
        // answer.
        Assert.Equal(ChilliConnectLoginStatus.LoggedIn, ChilliConnectManager.GetStatus());
    }

    [Theory]
    [InlineData(ChilliConnectLoginStatus.LoggingIn)]
    [InlineData(ChilliConnectLoginStatus.RetreivingProfile)]
    [InlineData(ChilliConnectLoginStatus.RetreivingData)]
    public void WhileALoginLoadsTheDetailsLineShowsOnlyTheStatusWhateverItShows(ChilliConnectLoginStatus loading)
    {
        ToAccountScreen();
        var line = AccountScreen.SceneObject.GetComponentsInChildren<PlayerDetailsToggleDisplay>().Single();
        var loggedIn = new List<string>();
        // Each text is read before the click, so the four entries are the starting text and those
        // after the first three clicks.
        for (var i = 0; i < 4; i++)
        {
            loggedIn.Add(line.text!.Text);
            line.OnClick();
        }
        Assert.Equal(4, loggedIn.Distinct().Count());
        Assert.Contains(loggedIn, t => t.Contains(LocalPlayer.GetPlayerId(), StringComparison.Ordinal));

        // Sets the status by hand, which holds the loading state still while the line is clicked.
        ChilliConnectManager.SetChilliConnectLoginStatus(loading);
        for (var i = 0; i < 4; i++)
        {
            line.OnClick();
            Assert.Equal("Logging In...", line.text!.Text);
        }
    }

    /// <summary>
    /// In the second row avatars 0 and 5 are unlocked: a step forward from 0 skips to 5, the next
    /// wraps round to 0, and a step back wraps to 5. In the first row only 0 is unlocked, so each
    /// step returns to it.
    /// </summary>
    [Theory]
    // the avatars unlocked besides the player's own (by catalogue index), the steps, the index shown after each
    [InlineData(new int[0], new[] { 1, 1, -1, -1 }, new[] { 0, 0, 0, 0 })]
    [InlineData(new[] { 5 }, new[] { 1, 1, -1 }, new[] { 5, 0, 5 })]
    public void AvatarStepsSkipLockedOnesAndWithOneUnlockedStayOnIt(int[] alsoUnlocked, int[] steps, int[] shown)
    {
        ToAccountScreen();
        // The expected indexes count from this start, which is not itself recorded in the list.
        Assert.Equal(0, RiziVariPlayerManager.GetAvatarIndex(LocalPlayer.GetRiziVariPlayer().AvatarId));
        // Starts at 1 because index 0 is the player's own avatar and has to stay available.
        for (var i = 1; i < RiziVariPlayerManager.AvatarCount; i++)
            RiziVariPlayerManager.GetAvatar(i)!.unlockedByDefault = alsoUnlocked.Contains(i);
        // Confirms that clearing the flag really locks these avatars, since the skipping could not
        // be seen otherwise.
        Assert.All(Enumerable.Range(1, RiziVariPlayerManager.AvatarCount - 1).Except(alsoUnlocked),
            i => Assert.False(RiziVariPlayerManager.GetAvatar(i)!.IsAvatarUnlocked()));

        Press("ProfileButton");
        var popup = Open<UpdateProfilePopup>();
        var seen = new List<int>();
        foreach (var step in steps)
        {
            (step > 0 ? popup.nextAvatarButton : popup.previousAvatarButton)!.Click();
            // The index and the picture must change together, so the sprite is checked after each
            // click.
            Assert.Equal(RiziVariPlayerManager.GetAvatar(popup.avatarIndex)!.sprite, popup.avatar!.Sprite);
            seen.Add(popup.avatarIndex);
        }
        Assert.Equal(shown, seen);
    }
}
