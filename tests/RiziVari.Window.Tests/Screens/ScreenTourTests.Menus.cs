/*
 * Walks the screens reached from the main menu, and the scorecard of a running game, for the
 * screen tour. A part usually sets up its data, presses buttons, waits with RunUntil until the
 * expected screen or popup is there, and calls Visit, which pictures it and measures its labels.
 * The parts share one running game and its data folder, so apart from Scorecard they begin with
 * ToMainMenu, which clears the popups and the menu stack left by the part before. A wait or lookup
 * that throws ends only its own part, because Section records the failure and the tour goes on.
 */
using RiziVari.Backend;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Leaderboards;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Economy.Ads;
using RiziVari.Game.Economy.Avatars;
using RiziVari.Game.Economy.Privacy;
using RiziVari.Game.Economy.Store;
using RiziVari.Game.Economy.Wallet;
using RiziVari.Game.Events.Tournaments;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Friends;
using RiziVari.Game.Online.Notifications;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Platform;
using RiziVari.Game.Screens.Account;
using RiziVari.Game.Screens.Friends;

namespace RiziVari.Window.Tests.Screens;

/// <summary>The walk's parts behind the main menu's buttons.</summary>
public partial class ScreenTourTests
{
    /// <summary>
    /// Needs a current single-player game and throws without one, so Tour runs it straight after
    /// the new-game part. It does not go through the main menu, which would clear the current
    /// controller.
    /// </summary>
    private void Scorecard()
    {
        var game = SinglePlayerGameController.CurrentGame ?? throw new InvalidOperationException("no single-player game");
        SinglePlayerGameController.ShowScorecard(game);
        RunUntil(() => Screen() == "Scorecard", "the scorecard");
        Visit("scorecard");
    }

    /// <summary>
    /// Fills the daily cup with rivals through the backend and with the player's own score through
    /// the game, then pictures the three tabs and a paid entry.
    /// </summary>
    private void Events()
    {
        ToMainMenu();
        var cup = Tournament.GetTournament(LeaderboardKeys.DailyCup) ?? throw new InvalidOperationException("no daily cup");
        var service = new BackendService(Path.Combine(dataFolder, "backend.db"), options: FastOptions);
        foreach (var (name, score) in new[] { (LongName, 4200), ("Jonas", 3900), (LongName[..30], 3100), ("Aksel", 2500) })
        {
            // A score is posted with a login's access token, so each rival is created, logged in
            // with the id and secret just received, and only then scores.
            var created = service.CreatePlayer(new CreatePlayerRequest { DisplayName = name }).Value;
            var login = service.LogInUsingChilliConnect(new LogInUsingChilliConnectRequest(created.ChilliConnectId, created.ChilliConnectSecret)).Value;
            _ = service.AddScore(login.ConnectAccessToken, new AddScoreRequest(cup.LeaderboardKey, score)).Value;
        }
        cup.PostTournamentScore(2000, cup.TournamentSeed);
        // The row must be valid and no refresh running before the menu opens, or the leaderboard
        // could be pictured without the player.
        RunUntil(() => cup.GetLocalPlayerScore().Valid && !cup.RefreshingScores, "the player's row");
        Tap("TournamentsButton");
        RunUntil(() => Screen() == "TournamentMenu" && !cup.RefreshingScores, "the leaderboard");
        Visit("events-daily-cup", 30);
        Tap("KingTab");
        Visit("events-king-of-the-world", 30);
        Tap("SeasonTab");
        Visit("events-season", 30);
        Tap("DailyCupTab");
        // The second entry of the period costs its fee.
        CurrencyManager.AddCurrencyUnsynced(Constants.ChilliConnect.Currency.Coins, 200);
        CurrencyManager.SyncCurrency();
        // The coins are added locally first. Waiting until none are unsynced lets the sync finish
        // before the entry is paid for.
        RunUntil(() => CurrencyManager.GetUnsyncedCurrencyQuantity(Constants.ChilliConnect.Currency.Coins) == 0, "the coins");
        Tap("EnterButton");
        RunUntil(() => Screen() == "TournamentScorecard", "the event's scorecard");
        Visit("events-scorecard");
        CommonController.SetCurrentController(null);
    }

    private void Friends()
    {
        ToMainMenu();
        string[] known = [Named(LongName), Named(LongName[..24]), Named("Dan the Putter")];
        RiziVariPlayerManager.GetRiziVariPlayer(known[0]).SetFacebookData("fn0123456789abcdef", LongName);
        // In this raw string with two dollar signs only double braces insert a value, so the
        // single ones stay as JSON. The first two players become friends and the third a request.
        FriendsManager.FromJson($$"""{"friends":["{{known[0]}}","{{known[1]}}"],"requests":["{{known[2]}}"]}""");
        Tap("FriendsButton");
        RunUntil(() => Screen() == "FriendsMenu", "the friends screen");
        Visit("friends", 30);
        // Found by player id, as the second friend's name is only a shortened form of the first's.
        var row = SceneObject.FindAll<FriendEntry>().First(e => e.playerDisplay.Player?.PlayerId == known[0]);
        row.GetComponent<Button>()!.Click();
        Visit("friends-options", 10);
        UiSystem.ClipboardSet?.Invoke(known[2]);
        SceneObject.FindAll<CommonButtonFunctions>().Single(b => b.buttonAction == "ShowPopup" && b.SceneObject.ActiveInHierarchy).GetComponent<Button>()!.Click();
        RunUntil(() => SceneObject.FindFirst<AddFriendPopup>() is not null, "the add-friend popup");
        Visit("add-friend");
        // Clears the add-friend popup, so that the popup read by Top below is the one the sharing
        // brings up.
        foreach (var popup in SceneObject.FindAll<Popup>()) popup.Dismiss();
        FriendsManager.ShareAddFriendLink();
        RunUntil(() => Top()?.heading?.Text == "Link copied", "the link-copied popup");
        Visit("link-copied");
    }

    private void Account()
    {
        ToMainMenu();
        Tap("PlayerCard");
        RunUntil(() => Screen() == "AccountMenu", "the account screen");
        Visit("account");

        Tap("ProfileButton");
        RunUntil(() => SceneObject.FindFirst<UpdateProfilePopup>() is not null, "the profile popup");
        var profile = SceneObject.FindFirst<UpdateProfilePopup>()!;
        Visit("profile");
        var name = profile.displayNameInput!;
        UiSystem.SetSelected(name);
        name.SelectAll();
        // Far more than the 50 characters a name may have, and of a wide letter, so the picture
        // shows the field as full as it lets itself become.
        name.Insert(new string('W', 400));
        Visit("profile-name-at-limit", 4);
        name.SelectAll();
        name.Backspace();
        Visit("profile-name-empty", 2);
        profile.Dismiss();

        Open("SecureButton");
        var secure = SceneObject.FindFirst<SecureWithEmailPopup>() ?? throw new InvalidOperationException("no securing popup");
        Type(secure.emailField!, "golfer.example.com");
        // The typed text has no @ sign. Type leaves the focus in its field, so the selection is
        // moved on here to end the editing before the picture.
        UiSystem.SetSelected(secure.passwordField);
        Visit("secure-account-bad-email");
        secure.Dismiss();

        Open("LoginButton");
        var login = SceneObject.FindFirst<LoginWithEmailPopup>() ?? throw new InvalidOperationException("no login popup");
        Visit("login-with-email");
        login.Dismiss();
        Open("EmailButton");
        Visit("change-email");
        foreach (var popup in SceneObject.FindAll<Popup>()) popup.Dismiss();
        Open("PasswordButton");
        Visit("change-password");
        foreach (var popup in SceneObject.FindAll<Popup>()) popup.Dismiss();
        // The next wait accepts any popup on top, so one still closing would be taken for the
        // log-out question.
        RunUntil(() => Top() is null, "the account popups to close");

        Tap("LogoutButton");
        RunUntil(() => Top() is not null, "the log-out question");
        Visit("log-out-question");
        // Dismissed rather than confirmed, as the parts that follow still need the logged-in
        // player.
        Top()!.Dismiss();
        RunUntil(() => Top() is null, "the question to close");

        Tap("AvatarButton");
        RunUntil(() => Screen() == "AvatarMenu", "the avatar screen");
        Visit("avatars", 30);
        // Comparing with false also passes over buttons without an avatar definition, for which
        // the call gives null. With no locked avatar First throws and the part fails.
        SceneObject.FindAll<AvatarSelectionButton>().First(b => b.avatarDefinition?.IsAvatarUnlocked() == false).OnPressed();
        RunUntil(() => Top() is not null, "the locked avatar's popup");
        Visit("avatar-locked");
    }

    /// <summary>An account popup through its button on the account screen, also one shown only to secured accounts.</summary>
    private void Open(string button)
    {
        // Earlier popups go first, so that a caller looking for a popup by type finds the one
        // opened here.
        foreach (var popup in SceneObject.FindAll<Popup>()) popup.Dismiss();
        SceneObject.FindAll<AccountPopupButton>(includeInactive: true).First(b => b.SceneObject.Name == button).Open();
        Frame();
    }

    /// <summary>Types into a field as a player does: focus, the characters, then on to the next field.</summary>
    private void Type(InputField field, string text)
    {
        UiSystem.SetSelected(field);
        // The field gets a frame to take the focus before the characters arrive, and another
        // afterwards to show them.
        Frame();
        field.Insert(text);
        Frame();
    }

    private void ShopAndAds()
    {
        ToMainMenu();
        Tap("Coins");
        RunUntil(() => SceneObject.FindAll<AdViewCurrencyButton>().Any(b => b.SceneObject.ActiveInHierarchy), "the coin shop");
        Visit("coin-shop");
        var freeCoins = SceneObject.FindAll<AdViewCurrencyButton>().Single(b => b.SceneObject.ActiveInHierarchy);
        // The button can be on screen before it accepts a press, so its interactable state is
        // awaited as well.
        RunUntil(() => freeCoins.button!.IsInteractable, "a video to watch");
        freeCoins.button!.Click();
        RunUntil(() => AdNetwork.Showing is not null, "the video");
        Visit("ad-video", 30);
        var overlay = SceneObject.FindAll<AdNetworkOverlay>().Single();
        // The countdown runs on frame time: long frames bring its end without minutes of drawing.
        for (var i = 0; i < 60 && overlay.SecondsLeft > 0; i++) host!.Step(0.5);
        // At most 60 steps of 0.5 cover 30 seconds of countdown. A longer one fails here, before
        // the overlay is closed.
        Assert.True(overlay.SecondsLeft <= 0, "the countdown ends");
        Visit("ad-video-done", 4);
        overlay.Close();
        RunUntil(() => Top() is { } p && p.heading?.Text == "Free coins!", "the reward");
        Visit("ad-reward");
        Answer("Awesome!");
        // Another popup may be on top once the reward has gone, so a different heading counts as
        // closed too.
        RunUntil(() => Top() is null || Top()!.heading?.Text != "Free coins!", "the reward to close");
        var pack = PopupManager.Instance!.SceneObject.GetComponentsInChildren<StoreProductButton>().First(b => b.purchaseKey == "coins_1500");
        pack.GetComponent<Button>()!.Click();
        RunUntil(() => Top() is { } p && p.heading?.Text == "Confirm purchase", "the store's sheet");
        // The purchase is left unanswered, and the next part's ToMainMenu dismisses the sheet.
        Visit("confirm-purchase");
    }

    private void Privacy()
    {
        ToMainMenu();
        Tap("PrivacyButton");
        RunUntil(() => Screen() == "PrivacyMenu", "the privacy screen");
        Visit("privacy");
        SceneObject.FindAll<ChildSafeAdsButton>().Single(b => b.SceneObject.ActiveInHierarchy).button!.Click();
        RunUntil(() => Top() is { } p && p.heading?.Text == "Child-safe ads", "the restart question");
        Visit("child-safe-question");
        Answer("Later");
        RunUntil(() => Top() is null, "the question to close");
        Visit("privacy-child-safe-on");
        // A desktop without a program for links: the link is copied and the player told.
        Links.Opener = _ => throw new System.ComponentModel.Win32Exception("no opener");
        Tap("PrivacyPolicyLink");
        RunUntil(() => Top() is { } p && p.heading?.Text == "Can't open the link", "the unopened link's notice");
        Visit("link-not-opened");
        Top()!.Dismiss();
        // The opener is static, so it is set back to keep the throwing one from serving later
        // links.
        Links.Opener = null;
        Tap("SupportButton");
        RunUntil(() => Top() is { } p && p.heading?.Text == "Contact support", "the support popup");
        Visit("support");
        // Tap prefers a popup's button to one on the screen below, so each popup is dismissed
        // before the next screen button is pressed.
        Top()!.Dismiss();
        Tap("RateButton");
        RunUntil(() => Top() is { } p && p.heading?.Text == "Enjoying the game?", "the rate popup");
        Visit("rate");
    }

    private void Banner()
    {
        ToMainMenu();
        // The notification's time is one second in the past, so it is due at once and the wait
        // stays short.
        PushNotificationsManager.ScheduledLocalNotification(new NotificationDescription
        {
            id = 900, channel = "new_turn", title = LongName + " played his turn", body = $"It's your turn against {LongName}. Take your shot!",
            notifyLocalTime = DateTime.Now.AddSeconds(-1),
        });
        RunUntil(() => SceneObject.FindFirst<NotificationBanner>() is not null, "the banner");
        Visit("notification-banner");
    }

    private void PassAndPlay()
    {
        ToMainMenu();
        var game = PassAndPlayGameController.CreateGame("WorldRiziVari");
        // The players are renamed before the game is resumed, so the pre-hole screen is built with
        // the longest names.
        foreach (var id in game.playerIds) Rename(id, LongName);
        PassAndPlayGameController.ResumeGame(game);
        RunUntil(() => Screen() == "PreHoleMenu", "the pre-hole choice");
        Visit("pass-and-play-choice", 30);
    }
}
