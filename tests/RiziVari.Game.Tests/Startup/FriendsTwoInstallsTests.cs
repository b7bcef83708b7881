using RiziVari.Backend;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.PlayerData;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Online.Friends;
using RiziVari.Game.Online.Links;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Platform;
using RiziVari.Game.Screens.Friends;

namespace RiziVari.Game.Tests.Startup;

/// <summary>
/// Two players on two data folders befriend each other by a shared link; both lists hold it after a restart,
/// and a removal survives a write that the same account's other device made meanwhile.
/// </summary>
public sealed class FriendsTwoInstallsTests : StartupTest
{
    private const string Email = "ann@example.com";
    private const string Password = "secret12";
    private readonly string secondFolder = Path.Combine(Path.GetTempPath(), "rizivari-game-tests-" + Guid.NewGuid().ToString("N"));

    private void StartOn(string folder, bool firstTime)
    {
        Relaunch();
        AppData.SetRoot(folder);
        Preferences.Reset();
        MarkTutorialDone();
        ProtectedStorage.ResetDefault();
        Launch();
        if (firstTime) AnswerPrivacyQuestions();
        RunToMainMenu();
        RunUntil(() => TopPopup() is null, "the start-up popups to close");
    }

    private static string Localise(string id) => LocalisationManager.GetLocalisedString(id);

    private string? ServerFriends(BackendService service, string token) =>
        service.GetPlayerData(token, new GetPlayerDataRequest([PlayerDataKeys.Friends])).Value.Values.SingleOrDefault()?.Value;

    private void OpenFriendsScreen()
    {
        SceneObject.FindAll<Game.Core.Menus.MenuLinkButton>().Single(b => b.targetMenu == "FriendsMenu").GetComponent<Button>()!.Click();
        RunUntil(() => CurrentScreen == "FriendsMenu", "the friends screen");
    }

    private void LeaveScreen()
    {
        Screens.GetCurrentMenu()!.Back();
        RunUntil(() => CurrentScreen == "MainMenu", "the main menu");
    }

    [Fact]
    public void PlayersBefriendedByLinkKeepItAcrossRestartsAndARemovalSurvivesAConflictingWrite()
    {
        // Ann's install: her account gets an e-mail, so her other device can sign in, and she shares her link.
        StartOn(DataFolder, firstTime: true);
        var ann = LocalPlayer.GetPlayerId();
        var secured = false;
        ChilliConnectManager.ChilliConnect!.PlayerAccounts.SetPlayerDetails(new SetPlayerDetailsRequest { Email = Email, Password = Password },
            (_, _) => secured = true, (_, e) => throw new InvalidOperationException(e.ErrorDescription));
        RunUntil(() => secured, "the account to be secured");
        FriendsManager.ShareAddFriendLink();
        var link = ShareSheet.LastShared!.Split(' ', '\n').Last();
        Assert.StartsWith(DeepLinkManager.landingPageBase, link);

        // Bob's install opens the link and agrees.
        StartOn(secondFolder, firstTime: true);
        var bob = LocalPlayer.GetPlayerId();
        DeepLinkManager.OnDeepLinkActivated(link);
        Assert.Equal(Localise("ID_LINK_CONFIRM_FRIEND"), TopPopup()!.message!.Text);
        Answer(TopPopup()!, Localise("ID_OK"));
        RunUntil(() => FriendsManager.IsFriend(ann) && TopPopup() is { } p && Heading(p) == Localise("ID_POPUP_HEADING_SUCCESS"), "the friend added");
        Assert.Equal("FriendsMenu", CurrentScreen);

        // Both lists after a restart of each install.
        StartOn(secondFolder, firstTime: false);
        Assert.Equal([ann], FriendsManager.GetFriendsIds());

        // A friend's row starts a challenge: the world picker for a match against her.
        OpenFriendsScreen();
        var annRow = SceneObject.FindAll<FriendEntry>().Single(e => e.SceneObject.ActiveInHierarchy && e.playerDisplay.Player?.PlayerId == ann);
        annRow.GetComponent<Button>()!.Click();
        annRow.friendOptions!.startGameButton!.GetComponent<Button>()!.Click();
        RunUntil(() => CurrentScreen == "WorldSelectMenu", "the world picker of the challenge");
        StartOn(DataFolder, firstTime: false);
        Assert.Equal([bob], FriendsManager.GetFriendsIds());

        // Ann removes Bob on the friends screen; before the screen writes, her other device (still listing Bob) adds Cid.
        OpenFriendsScreen();
        var row = SceneObject.FindAll<FriendEntry>().Single(e => e.SceneObject.ActiveInHierarchy && e.playerDisplay.Player?.PlayerId == bob);
        row.GetComponent<Button>()!.Click();
        row.friendOptions!.removeButton!.GetComponent<Button>()!.Click();
        Assert.Empty(FriendsManager.GetFriendsIds());
        var other = new BackendService(DatabasePath, options: FastOptions);
        var cid = other.CreatePlayer(new CreatePlayerRequest()).Value.ChilliConnectId;
        var token = other.LogInUsingEmail(new LogInUsingEmailRequest(Email, Password)).Value.ConnectAccessToken;
        var stored = other.GetPlayerData(token, new GetPlayerDataRequest([PlayerDataKeys.Friends])).Value.Values.Single();
        Assert.True(other.SetPlayerData(token, new SetPlayerDataRequest(PlayerDataKeys.Friends,
            $$"""{"friends":["{{bob}}","{{cid}}"],"requests":[]}""", stored.WriteLock)).IsSuccess);

        // Leaving the screen meets the conflict and merges; the next write sends the merge.
        LeaveScreen();
        RunUntil(() => FriendsManager.IsFriend(cid), "the merge");
        Assert.Equal([cid], FriendsManager.GetFriendsIds());
        OpenFriendsScreen();
        LeaveScreen();
        var expected = $$"""{"friends":["{{cid}}"],"requests":[]}""";
        RunUntil(() => ServerFriends(other, token) == expected, "the merged document on the server");

        StartOn(DataFolder, firstTime: false);
        Assert.Equal([cid], FriendsManager.GetFriendsIds());
    }

    public override void Dispose()
    {
        base.Dispose();
        try
        {
            Directory.Delete(secondFolder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
