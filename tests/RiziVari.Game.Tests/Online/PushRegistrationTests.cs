/*
 * Drives push registration from end to end with several backend accounts sharing one simulated
 * device. A test creates accounts, signs one in, lets a rival take a turn against a chosen player,
 * and counts what a single poll of the device's queue delivers. Each account has its own client
 * and callback queue, so helpers must pump the queue of the account that made the call. The device
 * token, the preferences and the managers are static and carry over from one sign-in to the next,
 * which is what the tests examine.
 */
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Matches;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Economy.Analytics;
using RiziVari.Game.Economy.Privacy;
using RiziVari.Game.Online.Client;
using RiziVari.Game.Online.Notifications;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Platform;
using RiziVari.Game.Screens;

namespace RiziVari.Game.Tests.Online;

/// <summary>
/// One device, two players in turn: the device's token is registered under whoever is signed in, withdrawn
/// at logout, and the backend's messages for that player reach the game while he is signed in.
/// </summary>
public sealed class PushRegistrationTests : OnlineTest
{
    private sealed record Account(BackendClient Client, CallbackQueue Queue, string Id);

    private Account NewAccount()
    {
        var queue = new CallbackQueue();
        var client = NewClient(queue);
        var created = Call<CreatePlayerRequest, CreatePlayerResponse>(client.PlayerAccounts.CreatePlayer, new CreatePlayerRequest(), queue);
        var id = Call<LogInUsingChilliConnectRequest, LoginResponse>(client.PlayerAccounts.LogInUsingChilliConnect,
            new(created.ChilliConnectId, created.ChilliConnectSecret), queue).ChilliConnectId;
        return new Account(client, queue, id);
    }

    /// <summary>The player signs in on this device with push switched on.</summary>
    private void SignIn(Account account)
    {
        // The client comes first because the login and setup below work through it, and the push
        // preference is switched on before the setup tasks run.
        ChilliConnectManager.ChilliConnect = account.Client;
        ChilliConnectManager.CompleteLogin(account.Id);
        Preferences.SetInt(PreferenceKeys.PUSH_ENABLED, 1);
        FirebaseManager.Initialise();
        PushNotificationsManager.PerformSetupTasks();
        // Setup may have to finish an earlier withdrawal as well as register, so both tasks must
        // be idle before the result is read.
        PumpUntil(() => !PushNotificationsManager.IsPerformingRegistrationTask && !PushNotificationsManager.IsPerformingUnregistrationTask, account.Queue);
    }

    private void SignOut(Account account, bool reachable = true)
    {
        // Without a client the withdrawal cannot reach the backend, which stands for logging out
        // while offline.
        if (!reachable) ChilliConnectManager.ChilliConnect = null;
        PushNotificationsManager.UnregisterFromChilliConnect();
        PumpUntil(() => !PushNotificationsManager.IsPerformingUnregistrationTask, account.Queue);
        ChilliConnectManager.ChilliConnect = null;
    }

    /// <summary>The other player takes his turn in a match with the given player, so the backend pushes to him.</summary>
    private void OpponentPlaysAgainst(Account player, Account opponent)
    {
        // The opponent is listed first in an explicit turn order, so he may submit the first turn;
        // that passes the turn to the player and causes the push.
        var match = Call<CreateMatchRequest, MatchResponse>(opponent.Client.AsyncMultiplayer.CreateMatch, new CreateMatchRequest
        {
            MatchTypeKey = MatchTypeKeys.UnrankedVsMatch,
            Players = [opponent.Id, player.Id],
            TurnOrderType = TurnOrderTypes.Explicit,
        }, opponent.Queue).Match;
        Call<StartMatchRequest, MatchResponse>(player.Client.AsyncMultiplayer.StartMatch, new StartMatchRequest(match.MatchId, [opponent.Id, player.Id]), player.Queue);
        Call<SubmitTurnRequest, MatchResponse>(opponent.Client.AsyncMultiplayer.SubmitTurn, new SubmitTurnRequest(match.MatchId, "{}"), opponent.Queue);
    }

    /// <summary>One look at the device's push queue: the messages it delivered.</summary>
    private int DeliveredWhilePolling(Account signedIn)
    {
        var delivered = 0;
        // Each call adds its own handler over its own counter, so messages in a later call do not
        // alter an earlier result.
        FirebaseManager.onMessageReceived += _ => delivered++;
        // Cleared first so that a true value afterwards can only come from a message delivered by
        // this poll.
        GameList.forceAutoRefresh = false;
        FirebaseManager.Poll();
        // Polling must have started for a count of zero to mean that no message was waiting, and
        // not that nobody looked.
        Assert.True(FirebaseManager.IsPolling, "a registered player's device looks");
        PumpUntil(() => !FirebaseManager.IsPolling, signedIn.Queue);
        return delivered;
    }

    [Fact]
    public void TheTokenFollowsWhoeverIsSignedInAndOnlyHisMessagesArrive()
    {
        var ann = NewAccount();
        var bob = NewAccount();
        var rival = NewAccount();

        SignIn(ann);
        Assert.True(PushNotificationsManager.HasRegisteredPushTokenWithServer());
        Assert.Equal(FirebaseManager.DeviceToken, PushNotificationsManager.GetRegisteredToken());
        PushNotificationsManager.RegisterForNotifications();
        // Checked straight after the call with nothing pumped: if the token were sent again, a
        // task would still be running here.
        Assert.False(PushNotificationsManager.IsPerformingRegistrationTask, "a token already registered is not sent again");

        OpponentPlaysAgainst(ann, rival);
        Assert.Equal(1, DeliveredWhilePolling(ann));
        Assert.True(GameList.forceAutoRefresh);

        SignOut(ann);
        Assert.Equal("", PushNotificationsManager.GetRegisteredToken());

        SignIn(bob);
        Assert.True(PushNotificationsManager.HasRegisteredPushTokenWithServer());
        // Ann has signed out, so a turn against her must not reach the device now registered to
        // Bob; the turn against him right after shows that delivery itself works.
        OpponentPlaysAgainst(ann, rival);
        Assert.Equal(0, DeliveredWhilePolling(bob));
        OpponentPlaysAgainst(bob, rival);
        Assert.Equal(1, DeliveredWhilePolling(bob));
    }

    [Fact]
    public void ARegistrationIsReportedToAnalyticsOnceAndATokenAlreadyRegisteredIsNot()
    {
        // Consent is given before analytics is enabled, so that the registration event below can
        // be logged.
        PrivacyManager.SetOverAgeOfConsent();
        PrivacyManager.SetAnalyticsConsent(true);
        AnalyticsManager.EnableAnalytics();
        var ann = NewAccount();
        SignIn(ann);
        PushNotificationsManager.RegisterForNotifications();
        // One line for two registration attempts: SignIn sends the token, and the repeated call
        // finds it already registered and reports nothing.
        Assert.Single(AnalyticsLog.Lines(), l => l.EndsWith("design Notifications:Registered 1", StringComparison.Ordinal));
    }

    [Fact]
    public void AWithdrawalThatFailedNeverLetsTheNextPlayerReceiveTheLastOnesMessages()
    {
        var ann = NewAccount();
        var bob = NewAccount();
        var rival = NewAccount();
        SignIn(ann);
        var annToken = FirebaseManager.DeviceToken;
        SignOut(ann, reachable: false);

        SignIn(bob);
        Assert.True(PushNotificationsManager.HasRegisteredPushTokenWithServer(), "the next player is registered all the same");
        // The backend may still hold the old token under Ann, so the device takes a new one before
        // Bob registers; with the same token, her messages could reach him.
        Assert.NotEqual(annToken, FirebaseManager.DeviceToken);
        OpponentPlaysAgainst(ann, rival);
        Assert.Equal(0, DeliveredWhilePolling(bob));
        OpponentPlaysAgainst(bob, rival);
        Assert.Equal(1, DeliveredWhilePolling(bob));
    }

    [Fact]
    public void AWithdrawalThatFailedIsForgottenWhenTheSamePlayerComesBack()
    {
        var ann = NewAccount();
        SignIn(ann);
        var token = FirebaseManager.DeviceToken;
        SignOut(ann, reachable: false);
        // The failed withdrawal is remembered by player id, which lets the next sign-in tell
        // whether the same player or another has arrived.
        Assert.Equal(ann.Id, Preferences.GetString(PushNotificationsManager.PendingWithdrawalKey));

        SignIn(ann);
        Assert.Equal("", Preferences.GetString(PushNotificationsManager.PendingWithdrawalKey));
        // The token still belongs to the right player, so it is kept and the pending mark is
        // cleared, unlike when someone else signs in.
        Assert.Equal(token, FirebaseManager.DeviceToken);
        Assert.True(PushNotificationsManager.HasRegisteredPushTokenWithServer());
    }
}
