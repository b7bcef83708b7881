/*
 * Breaks the login at chosen points and checks the status, the stored credentials, the number of
 * players in the database and the files on disk. Faults are injected through static hooks of
 * ChilliConnectManager: loginLoads replaces single data loads, and ClientFactory supplies another
 * backend client. Other tests use a wrong secret, a forced offline state or a locked database.
 * Hooks have to be set before the login they should affect, and RunUntil then drives frames until
 * the outcome shows.
 */
using Microsoft.Data.Sqlite;
using RiziVari.Backend;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Economy.Inventory;
using RiziVari.Game.Economy.Privacy;
using RiziVari.Game.Economy.Wallet;
using RiziVari.Game.Online.Client;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Platform;

namespace RiziVari.Game.Tests.Startup;

/// <summary>The login's failure paths: what is kept, what is refused, and what is never written.</summary>
public class LoginFaultTests : StartupTest
{
    /// <summary>A player made on the backend, its credentials stored as this device's.</summary>
    private CreatePlayerResponse StoredPlayer()
    {
        // Uses the game's own database file, so a later login by the game finds this player.
        var created = new BackendService(DatabasePath, options: FastOptions).CreatePlayer().Response!;
        ChilliConnectSaveDataHelper.SetChilliConnectCredentials(created.ChilliConnectId, created.ChilliConnectSecret);
        return created;
    }

    private void FirstLaunch()
    {
        Launch();
        AnswerPrivacyQuestions();
        RunToMainMenu();
    }

    /// <summary>
    /// Each row names the load that fails and the order in which the four answer. The failure comes
    /// first, second or last, so a logout tied to a fixed load or position would show.
    /// </summary>
    public static TheoryData<int, int[]> FailedLoadAndOrder => new()
    {
        { 1, [0, 1, 2, 3] },
        { 1, [1, 0, 2, 3] },
        { 1, [3, 2, 0, 1] },
        { 0, [2, 3, 1, 0] },
        { 3, [3, 0, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(FailedLoadAndOrder))]
    public void AFailedLoginLoadLogsOutOnlyAfterTheLastOfTheFourAnswered(int failing, int[] order)
    {
        var answers = new Action?[4];
        for (var i = 0; i < 4; i++)
        {
            // A for loop's variable is shared by its lambdas; without this copy, each would see i
            // as 4 and write past the end of the array.
            var index = i;
            ChilliConnectManager.loginLoads[i] = (ok, failed) => answers[index] = index == failing ? failed : ok;
        }
        var loggedIn = false;
        ChilliConnectManager.onLoggedIn += () => loggedIn = true;
        Launch();
        AnswerPrivacyQuestions();
        RunUntil(() => answers.All(a => a is not null), "the four loads");
        for (var k = 0; k < 4; k++)
        {
            // Checked before each answer. In the row with order 1, 0, 2, 3 the failure arrives
            // first, yet the status must hold through three more checks and change only after the
            // fourth answer.
            Assert.Equal(ChilliConnectLoginStatus.RetreivingData, ChilliConnectManager.GetStatus());
            answers[order[k]]!();
        }
        Assert.Equal(ChilliConnectLoginStatus.LoggedOut, ChilliConnectManager.GetStatus());
        Assert.False(loggedIn);
        // A load answering again after the logout changes nothing.
        answers[order[0]]!();
        Assert.Equal(ChilliConnectLoginStatus.LoggedOut, ChilliConnectManager.GetStatus());
        Assert.Equal("LoginScreen", CurrentScreen);
    }

    [Fact]
    public void RefusedStoredCredentialsOnTheFirstLaunchAreReplacedByANewPlayer()
    {
        var old = StoredPlayer();
        ChilliConnectSaveDataHelper.SetChilliConnectCredentials(old.ChilliConnectId, "not-the-secret");
        ChilliConnectManager.editorActsAsMobileDevice = false;
        Launch();
        AnswerPrivacyQuestions();
        // The refused login logged out, which forgets the answers: the new player is asked again.
        AnswerPrivacyQuestions();
        RunToMainMenu();
        Assert.NotEqual(old.ChilliConnectId, LocalPlayer.GetPlayerId());
        Assert.Equal(LocalPlayer.GetPlayerId(), ChilliConnectSaveDataHelper.GetCredentialsId());
        // The refused account stays in the database beside its replacement, hence two.
        Assert.Equal(2, PlayerCount());
    }

    [Theory]
    [InlineData("busy database")]
    [InlineData("no network")]
    [InlineData("unreachable host")]
    public void AFailureThatIsNotARefusalKeepsTheStoredCredentialsAndTheAccount(string failure)
    {
        var stored = StoredPlayer();
        ChilliConnectManager.editorActsAsMobileDevice = false;
        int? code = null;
        SqliteConnection? locker = null;
        if (failure == "unreachable host")
        {
            // A port that was free a moment ago: nothing answers there.
            var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            probe.Start();
            var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            ChilliConnectManager.ClientFactory = q => BackendClient.ForServer(new Uri($"http://127.0.0.1:{port}/"), q);
        }
        // The short busy timeout makes the locked database fail after about 50 ms.
        if (failure == "busy database")
            ChilliConnectManager.ClientFactory = q => new BackendClient(
                new InProcessBackendTransport(new BackendService(DatabasePath, options: FastOptions with { BusyTimeout = TimeSpan.FromMilliseconds(50) })), q);
        new SceneObject("Backend").AddComponent<ChilliConnectManager>();
        switch (failure)
        {
            case "busy database":
                // The player was written before this lock is taken. The open exclusive transaction
                // then keeps the backend's connections out until the locker is disposed.
                locker = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
                locker.Open();
                using (var cmd = locker.CreateCommand())
                {
                    cmd.CommandText = "BEGIN EXCLUSIVE";
                    cmd.ExecuteNonQuery();
                }
                break;
            case "no network":
                Reachability.ForceOffline = true;
                break;
        }
        try
        {
            ChilliConnectManager.LoginPlayerWithChilliCredentials(null, c => code = c);
            RunUntil(() => code is not null, "the login's failure");
        }
        finally
        {
            // Releases the lock even if the wait times out. With pooling off, disposing really
            // closes the connection, and the player count below needs the database free again.
            locker?.Dispose();
        }
        // InvalidCredentials is the one answer that would mean a refusal, so any other code must
        // leave the credentials and the account alone.
        Assert.NotEqual(ErrorCodes.InvalidCredentials, code);
        Assert.True(ChilliConnectSaveDataHelper.HasChilliConnectCredentials());
        Assert.Equal(stored.ChilliConnectId, ChilliConnectSaveDataHelper.GetCredentialsId());
        Assert.Equal(1, PlayerCount());
    }

    [Fact]
    public void ASecondDeviceIdLoginWhileOneRunsIsRefusedSoOnlyOnePlayerIsMade()
    {
        new SceneObject("Backend").AddComponent<ChilliConnectManager>();
        PrivacyManager.SetOverAgeOfConsent();
        // All three attempts start before a frame runs, so the later two meet a login still under
        // way, including the one that takes the credentials route.
        ChilliConnectManager.LoginWithMobileDeviceId(true, null);
        ChilliConnectManager.LoginWithMobileDeviceId(true, null);
        ChilliConnectManager.CreateNewPlayerWithChilliCredentials(null, null);
        // Waits for either end state, so a failed login shows up in the assertion below and not as
        // a timeout.
        RunUntil(() => ChilliConnectManager.GetStatus() is ChilliConnectLoginStatus.LoggedIn or ChilliConnectLoginStatus.LoggedOut, "the login");
        Assert.Equal(ChilliConnectLoginStatus.LoggedIn, ChilliConnectManager.GetStatus());
        Assert.Equal(1, PlayerCount());
        Assert.True(LoggedError(ChilliConnectManager.AlreadyRunningMessage));
    }

    [Fact]
    public void ALoginThatFailsNeverWritesItsDataUnderTheSignedInPlayersFiles()
    {
        FirstLaunch();
        var first = LocalPlayer.GetPlayerId();
        InventoryManager.inventory.items.Add(new InventoryItem("WORLD_PIRATES", 1));
        // Writes a known inventory for the first player, the baseline that the failed login must
        // leave untouched.
        Assert.True(LoadSaveManager.SaveToDisk());
        var inventoryFile = DataPath(SaveFileSystem.GetPlayerSpecificFileName(InventoryManager.fileName));
        var before = File.ReadAllText(inventoryFile);

        // Another account's login: its inventory arrives, then its player data fails.
        ChilliConnectManager.loginLoads[0] = (_, failed) => failed();
        // This load succeeds and puts foreign items in memory while the login is doomed. The
        // player id is still the first player's, so a save at that point would land in that
        // player's file.
        ChilliConnectManager.loginLoads[1] = (ok, _) =>
        {
            InventoryManager.inventory = new InventoryData();
            InventoryManager.inventory.items.Add(new InventoryItem("SOMEONE_ELSES", 1));
            ok();
        };
        ChilliConnectManager.CreateNewPlayerWithChilliCredentials(null, null);
        RunUntil(() => ChilliConnectManager.GetStatus() == ChilliConnectLoginStatus.LoggedOut && CurrentScreen == "LoginScreen", "the failed login");

        Assert.Equal(first, LocalPlayer.GetPlayerId());
        Assert.Equal(before, File.ReadAllText(inventoryFile));
        // Looks through the JSON files directly in the data folder, so the foreign item is also
        // caught under another file name.
        Assert.DoesNotContain("SOMEONE_ELSES", string.Concat(Directory.GetFiles(DataFolder, "*.json").Select(File.ReadAllText)));
    }

    [Fact]
    public void CoinsNotYetSentAreKeptAcrossLogoutForTheSamePlayer()
    {
        FirstLaunch();
        CurrencyManager.AddCurrencyUnsynced("COINS", 7);
        ChilliConnectManager.Logout();
        // Logout clears the balance in memory; the 7 coins must come back as unsynced once the
        // same player logs in again.
        Assert.Equal(0, CurrencyManager.GetCurrencyQuantity("COINS"));
        ChilliConnectManager.StartAppLaunchAutomaticLogin();
        RunUntil(() => ChilliConnectManager.IsLoggedIn(), "the login");
        Assert.Equal(7, CurrencyManager.GetUnsyncedCurrencyQuantity("COINS"));
    }
}
