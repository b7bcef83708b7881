/*
 * Drives the account popups directly, without their screen, and compares what they leave behind on
 * the client with what the backend has stored. SecuredAndLoggedIn must run first, since it creates
 * the player, opens the session and fills the static login, profile and consent state the popups
 * work with. Each test then fills hand-made input fields, calls OnConfirm and checks whether the
 * popup was dismissed. Tests that expect a request send a second one and wait for its answer
 * before they assert.
 */
using RiziVari.Backend;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Game.Economy.Privacy;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Platform;
using RiziVari.Game.Screens.Account;

namespace RiziVari.Game.Tests.Online;

/// <summary>The account popups against a backend: what they send, and that a refusal keeps them open.</summary>
public class AccountPopupTests : OnlineTest
{
    /// <summary>
    /// The session's access token, kept so that tests can query the service directly as the
    /// logged-in player.
    /// </summary>
    private string token = "";
    /// <summary>
    /// Works on the test's database without going through the client, so its answers show what was
    /// stored and not what the client remembers.
    /// </summary>
    private BackendService service = null!;

    /// <summary>
    /// The login comes before the details because SetPlayerDetails needs its token. CompleteLogin
    /// is then given the same address, so client and backend agree at the start. Both consent flags
    /// are set so that no consent question comes between OnConfirm and the request.
    /// </summary>
    private void SecuredAndLoggedIn(string email, string password)
    {
        service = new BackendService(DatabasePath, options: FastOptions);
        var player = service.CreatePlayer(new CreatePlayerRequest()).Value;
        var client = NewClient();
        token = Call<LogInUsingChilliConnectRequest, LoginResponse>(client.PlayerAccounts.LogInUsingChilliConnect,
            new LogInUsingChilliConnectRequest(player.ChilliConnectId, player.ChilliConnectSecret)).ConnectAccessToken;
        _ = service.SetPlayerDetails(token, new SetPlayerDetailsRequest { Email = email, Password = password }).Value;
        ChilliConnectManager.ChilliConnect = client;
        ChilliConnectManager.CompleteLogin(player.ChilliConnectId, email: email);
        LocalPlayer.profileData.chilliConnectId = player.ChilliConnectId;
        PrivacyManager.consentData.isConsentingAge = true;
        PrivacyManager.consentData.analyticsConsent = true;
    }

    private static InputField Field(string text)
    {
        var field = new SceneObject("Field").AddComponent<InputField>();
        field.SetTextWithoutNotify(text);
        return field;
    }

    /// <summary>
    /// A real login attempt, which shows the password the backend now accepts.
    /// </summary>
    private bool LogsIn(string email, string password) => service.LogInUsingEmail(new LogInUsingEmailRequest(email, password)).IsSuccess;

    /// <summary>
    /// The setup stores "secret12", so the first row is accepted and the second is refused by the
    /// backend.
    /// </summary>
    [Theory]
    [InlineData("secret12", true)]
    [InlineData("wrong123", false)]
    public void ThePasswordChangeSendsTheCurrentPasswordAndStaysOpenWhenTheBackendRefusesIt(string current, bool changed)
    {
        SecuredAndLoggedIn("golfer@example.com", "secret12");
        var popup = new SceneObject("Password").AddComponent<UpdatePasswordPopup>();
        popup.currentPasswordField = Field(current);
        popup.passwordField = Field("better34");
        popup.passwordConfirmationField = Field("better34");

        popup.OnConfirm();
        // Requests are answered in order: once a later one is, the change has been answered too.
        Call<RiziVari.Backend.Contracts.Core.Empty, GetPlayerDetailsResponse>(ChilliConnectManager.ChilliConnect!.PlayerAccounts.GetPlayerDetails, RiziVari.Backend.Contracts.Core.Empty.Value);

        Assert.Equal(changed, popup.IsDismissed);
        Assert.Equal(changed, LogsIn("golfer@example.com", "better34"));
    }

    [Theory]
    [InlineData("secret12", true)]
    [InlineData("wrong123", false)]
    public void AnEmailChangeSendsTheCurrentPasswordAndStaysOpenWhenTheBackendRefusesIt(string current, bool changed)
    {
        SecuredAndLoggedIn("golfer@example.com", "secret12");
        var popup = new SceneObject("Email").AddComponent<UpdateEmailPopup>();
        popup.emailField = Field("moved@example.com");
        popup.currentPasswordField = Field(current);

        popup.OnConfirm();
        // Waits for a later request, so the e-mail change has been answered before the assertions
        // read its outcome.
        Call<RiziVari.Backend.Contracts.Core.Empty, GetPlayerDetailsResponse>(ChilliConnectManager.ChilliConnect!.PlayerAccounts.GetPlayerDetails, RiziVari.Backend.Contracts.Core.Empty.Value);

        Assert.Equal(changed, popup.IsDismissed);
        Assert.Equal(changed ? "moved@example.com" : "golfer@example.com", service.GetPlayerDetails(token).Value.Email);
        // The client's remembered address must move only together with the stored one; after a
        // refusal both stay the same.
        Assert.Equal(changed ? "moved@example.com" : "golfer@example.com", ChilliConnectManager.Email);
    }

    [Fact]
    public void ANameTheFilterRefusesIsPublishedNowhereAndThePopupStaysOpen()
    {
        SecuredAndLoggedIn("golfer@example.com", "secret12");
        ComponentTypes.RegisterAssembly(typeof(ProfanityWordList).Assembly); // the filter reads the content's word list
        var player = LocalPlayer.GetRiziVariPlayer();
        var before = player.PublicProfile;
        var popup = new SceneObject("Profile").AddComponent<UpdateProfilePopup>();
        popup.displayNameInput = Field("");
        popup.Initialise();
        // The name is entered after Initialise, which makes it an edit; confirming straight after
        // Initialise counts as an unchanged profile.
        popup.displayNameInput!.SetTextWithoutNotify("Sh1tHead");
        var logged = new List<LogEntry>();
        Log.AddSink(logged.Add);

        popup.OnConfirm();
        // Both uses of logged.Add convert to equal delegates, so the sink can be found again by
        // equality. It is removed right after OnConfirm, so the expected message has to be logged
        // during that call.
        Log.RemoveSink(logged.Add);
        Call<RiziVari.Backend.Contracts.Core.Empty, GetPlayerDetailsResponse>(ChilliConnectManager.ChilliConnect!.PlayerAccounts.GetPlayerDetails, RiziVari.Backend.Contracts.Core.Empty.Value);

        Assert.False(popup.IsDismissed);
        // The refused name must show up in none of three places: the local public profile, the
        // stored player data and the account's display name.
        Assert.Equal(before, player.PublicProfile);
        Assert.Empty(service.GetPlayerData(token, new(["PublicProfile"])).Value.Values);
        Assert.Equal("", service.GetPlayerDetails(token).Value.DisplayName);
        Assert.Contains(logged, e => e.Message.Contains("Did not set display name because of bad word filter. Sh1tHead", StringComparison.Ordinal));
    }

    [Fact]
    public void EnteringTheCurrentEmailSucceedsWithoutARequest()
    {
        SecuredAndLoggedIn("golfer@example.com", "secret12");
        var popup = new SceneObject("Email").AddComponent<UpdateEmailPopup>();
        // This is the address the setup logged in with. No current password field is supplied, so
        // the popup has to finish without one.
        popup.emailField = Field("golfer@example.com");
        ChilliConnectManager.ChilliConnect = null; // a request would have nowhere to go

        popup.OnConfirm();

        Assert.True(popup.IsDismissed);
    }

    [Fact]
    public void AnUnchangedProfileClosesWithoutARequest()
    {
        SecuredAndLoggedIn("golfer@example.com", "secret12");
        var popup = new SceneObject("Profile").AddComponent<UpdateProfilePopup>();
        popup.displayNameInput = Field("");
        popup.Initialise();
        // The client is removed only after Initialise, so the confirmation alone has to manage
        // without it.
        ChilliConnectManager.ChilliConnect = null;

        popup.OnConfirm();

        Assert.True(popup.IsDismissed);
    }
}
