using RiziVari.Backend;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Matches;
using RiziVari.Backend.Contracts.PlayerData;
using RiziVari.Backend.Core;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Events.Tournaments;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Client;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Screens;

namespace RiziVari.Game.Tests.Startup;

/// <summary>
/// Two installs on one backend that deals matches of the day: the unplayed match as both lists show it,
/// across relaunches and the next day, and a rename on one side reaching the other's running list.
/// </summary>
public sealed class MatchOfTheDayInstallsTests : StartupTest
{
    private const string Email = "ann@example.com";
    private const string Password = "secret12";

    private sealed class TestClock : IClock
    {
        // Midday, so the next UTC day begins well within the match's day of waiting.
        public DateTime UtcNow { get; set; } = DateTime.UtcNow.Date.AddHours(12);
    }

    private readonly TestClock clock = new();
    private readonly string secondFolder = Path.Combine(Path.GetTempPath(), "rizivari-game-tests-" + Guid.NewGuid().ToString("N"));

    private BackendOptions Options => FastOptions with { MatchOfTheDayTypeKey = MatchTypeKeys.MatchOfTheDay };

    private void StartOn(string folder, bool firstTime)
    {
        Relaunch();
        var path = DatabasePath;
        ChilliConnectManager.ClientFactory = q => new BackendClient(new InProcessBackendTransport(new BackendService(path, clock, Options)), q);
        AppData.SetRoot(folder);
        Preferences.Reset();
        MarkTutorialDone();
        ProtectedStorage.ResetDefault();
        Launch();
        if (firstTime) AnswerPrivacyQuestions();
        RunToMainMenu();
        RunUntil(() => TopPopup() is null && !GamesManager.IsRetreivingData, "the start-up popups and the match sync");
    }

    private static List<MinimalMatchListEntry> Rows() =>
        SceneObject.FindAll<MinimalMatchListEntry>().Where(r => r.SceneObject.ActiveInHierarchy && r.Match is not null).ToList();

    private static string Localise(string id) => LocalisationManager.GetLocalisedString(id);

    /// <summary>The one row of the match of the day: a challenge with time left and its prize to win, no result.</summary>
    private string AssertUnplayedRow()
    {
        RunUntil(() => Rows().Count > 0, "the match's row");
        for (var i = 0; i < 30; i++) Engine.Tick(1.0 / 60); // a second row would come with a later answer
        var row = Assert.Single(Rows());
        Assert.Equal(RiziVariGame.GameMode.MatchOfTheDay, row.GetGameMode());
        Assert.Equal((Localise("ID_CHALLENGE_PENDING_PROMPT"), false), (row.matchInfo!.Text, row.result!.ActiveSelf));
        Assert.Equal(MinimalMatchListEntry.TimeDisplayType.YourTurnTimeLeft, row.TimeDisplay);
        Assert.Equal(PrizeDisplayHelper.GetPrizeStringShort(PrizeDisplayHelper.Prizes.MatchOfTheDayWin), row.prizeText!.Text);
        return row.Match!.MatchId;
    }

    [Fact]
    public void TheUnplayedMatchOfTheDayIsOneChallengeRowOnBothSidesAcrossRelaunchesAndTheNextDay()
    {
        StartOn(DataFolder, firstTime: true);
        Assert.Empty(Rows()); // alone on the backend: no one to pair with yet
        StartOn(secondFolder, firstTime: true);
        var match = AssertUnplayedRow();

        StartOn(DataFolder, firstTime: false);
        Assert.Equal(match, AssertUnplayedRow());
        StartOn(DataFolder, firstTime: false);
        Assert.Equal(match, AssertUnplayedRow());

        // A day later, the match still unplayed: no second one between the same two players.
        clock.UtcNow = clock.UtcNow.Date.AddDays(1).AddHours(1);
        StartOn(DataFolder, firstTime: false);
        Assert.Equal(match, AssertUnplayedRow());
        StartOn(secondFolder, firstTime: false);
        Assert.Equal(match, AssertUnplayedRow());
    }

    [Fact]
    public void ARenameReachesTheOpponentsRunningListAtItsNextRefresh()
    {
        StartOn(DataFolder, firstTime: true);
        var secured = false;
        ChilliConnectManager.ChilliConnect!.PlayerAccounts.SetPlayerDetails(new SetPlayerDetailsRequest { Email = Email, Password = Password },
            (_, _) => secured = true, (_, e) => throw new InvalidOperationException(e.ErrorDescription));
        RunUntil(() => secured, "the account to be secured");
        StartOn(secondFolder, firstTime: true);
        RunUntil(() => Rows().Count > 0, "the match's row");
        var row = Assert.Single(Rows());
        var oldName = row.playerDisplay.displayName!.Text;
        Assert.StartsWith("Player", oldName);

        // Ann renames herself on her other device while Bob's game runs.
        var other = new BackendService(DatabasePath, clock, Options);
        var token = other.LogInUsingEmail(new LogInUsingEmailRequest(Email, Password)).Value.ConnectAccessToken;
        Assert.True(other.SetPlayerDetails(token, new SetPlayerDetailsRequest { DisplayName = "Anna" }).IsSuccess);
        var profile = RiziVariPlayerPublicProfile.Default;
        profile.displayName = "Anna";
        Assert.True(other.SetPlayerData(token, new SetPlayerDataRequest("PublicProfile", profile.ToJson())).IsSuccess);

        GameList.forceAutoRefresh = true; // as a push does
        RunUntil(() => Rows() is [{ } shown] && shown.playerDisplay.displayName!.Text == "Anna", "the new name in Bob's list");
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
