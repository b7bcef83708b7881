/*
 * Checks the coin shop's free-coins button, the banner slot and the child-safe switch as widgets,
 * with FakeAdProvider deciding when ads are ready and how they end. The button is taken from the
 * real shop popup, while the slot and the switch are assembled by helpers here. Time has two
 * sources: AdViewCurrencyButton.utcNow is pinned for the cool-down, and Frames drives the periodic
 * refreshes at 60 frames a second. Saved view times, network readiness and the age answer are set
 * before a widget is opened when its first state depends on them.
 */
using RiziVari.Game.Core.Save;
using RiziVari.Game.Economy.Ads;
using RiziVari.Game.Economy.Inventory;
using RiziVari.Game.Economy.Privacy;
using RiziVari.Game.Economy.Store;
using RiziVari.Game.Economy.Wallet;
using RiziVari.Game.Online.Notifications;
using RiziVari.Game.Platform;
using static RiziVari.Game.Core.Config.Constants.AdConstants.Placements;

namespace RiziVari.Game.Tests.Economy;

/// <summary>The free-coins row of the shipped coin shop and the banner slot.</summary>
public class AdWidgetTests : AdTest
{
    private static readonly DateTime Now = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Pins the clock before the popup exists, so the button's first refresh already uses it.
    /// Single also checks that just one such button is active in the shop.
    /// </summary>
    private AdViewCurrencyButton OpenCoinShop()
    {
        AdViewCurrencyButton.utcNow = () => Now;
        ShopPopupHelper.InstantiateCoinShopPopup()!.Show();
        Frames(1);
        return SceneObject.FindAll<AdViewCurrencyButton>().Single(b => b.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Writes the time under the key and in the form the button itself reads, which stands in for
    /// an earlier paid view.
    /// </summary>
    private static void WatchedAt(DateTime when) =>
        Preferences.SetString(AdViewCurrencyButton.PrefsKeyPrefix + "COINS", new SerializableDateTime(when).ToJson());

    /// <summary>
    /// With a wait of 60 minutes, a view 59 minutes ago leaves 1 minute and one 61 minutes ago
    /// leaves none. At -120 the saved view lies two hours in the future; that counts as no wait,
    /// where plain subtraction would ask for 180 minutes.
    /// </summary>
    public static TheoryData<int?, bool, string> CoolDowns => new()
    {
        // minutes since the last paid view (none: never), watch allowed, the row's text
        { null, true, "Watch a video: +25 coins" },
        { 59, false, "Next video in \u25F7 1m" },
        { 30, false, "Next video in \u25F7 30m" },
        { 61, true, "Watch a video: +25 coins" },
        { -120, true, "Watch a video: +25 coins" }, // the clock was set back two hours
    };

    [Theory]
    [MemberData(nameof(CoolDowns))]
    public void TheButtonWaitsSixtyMinutesAfterAPaidView(int? minutesAgo, bool allowed, string text)
    {
        // Null leaves the preference unset, which is the state of a player who has never watched.
        // A negative value gives a time after Now.
        if (minutesAgo is { } m) WatchedAt(Now.AddMinutes(-m));
        Network.RewardedReady = true;
        var button = OpenCoinShop();
        Assert.Equal(allowed, button.button!.Interactable);
        Assert.Equal(text, button.description!.Text);
        // The two object groups are swapped as a pair, so exactly one of the first entries is
        // active.
        Assert.Equal(allowed, button.adAvilable[0]!.ActiveSelf);
        Assert.Equal(!allowed, button.noAdAvailable[0]!.ActiveSelf);
    }

    [Fact]
    public void WithoutAReadyVideoTheButtonOffersButStaysOffUntilTheNetworkHasOne()
    {
        var button = OpenCoinShop();
        Assert.False(button.button!.Interactable);
        // The text follows the cool-down alone, so it still offers the video while the missing ad
        // keeps the button off.
        Assert.Equal("Watch a video: +25 coins", button.description!.Text);
        Network.RewardedReady = true;
        Frames(61); // refreshed every second
        Assert.True(button.button.Interactable);
    }

    [Fact]
    public void AWatchedVideoCreditsTheCoinsOnceAndStartsTheCoolDown()
    {
        Network.RewardedReady = true;
        var button = OpenCoinShop();
        button.button!.Click();
        Frames(1);
        Network.FinishRewarded(AdShowResult.Finished);
        // The reward has been paid by now, so a repeated close must find nothing left to pay;
        // otherwise the balance below would be 50.
        AdManager.OnRewardedAdClosed(); // a second close report
        Assert.Equal(25, CurrencyManager.GetCurrencyQuantity("COINS"));
        Assert.Equal("Free coins!", TopPopup()!.heading!.Text);
        Assert.Equal("Thanks for watching! You earned 25 coins.", TopPopup()!.message!.Text);
        Assert.False(button.button.Interactable);
        // MinValue is the fallback for text that cannot be read, so a badly saved time fails here.
        Assert.Equal(Now, SerializableDateTime.GetDateTimeFromJsonSafe(Preferences.GetString(button.PrefsKey, ""), DateTime.MinValue));
        // Pins the field name in the saved JSON, so that renaming it does not go unnoticed.
        Assert.Contains("\"binary\"", Preferences.GetString(button.PrefsKey, ""));

        // A skipped video pays nothing and leaves the time of the last view.
        AdViewCurrencyButton.utcNow = () => Now.AddHours(2);
        // Two hours is past the cool-down, and the 61 frames let the once-a-second refresh switch
        // the button on again before the click.
        Frames(61);
        button.button.Click();
        Frames(1);
        Network.FinishRewarded(AdShowResult.Skipped);
        Assert.Equal(25, CurrencyManager.GetCurrencyQuantity("COINS"));
        Assert.Equal("The video stopped before the end, so there is no reward this time.", TopPopup()!.message!.Text);
        // Still the first view's time and not two hours later: only a paid view moves it.
        Assert.Equal(Now, button.LastAdView);
    }

    /// <summary>
    /// Builds a slot under a stretched screen and returns the three parts whose changes the tests
    /// watch. The padding starts at influence 0, the value that has to come back once the banner is
    /// gone.
    /// </summary>
    private (BannerAd Slot, SafeAreaPadding Padding, Image Backdrop) BannerSlot()
    {
        var screen = new SceneObject("Screen");
        screen.Transform.SetParent(SceneObject.Find("Canvas")!.Transform, false);
        UiRect.Of(screen).Stretch();
        var padding = screen.AddComponent<SafeAreaPadding>();
        padding.influence = 0;
        var slot = new SceneObject("BannerSlot");
        // Kept inactive while it is put together, so BannerAd wakes with its placement and layout
        // element already set.
        slot.SetActive(false);
        slot.Transform.SetParent(screen.Transform, false);
        var layout = slot.AddComponent<LayoutElement>();
        var backdrop = new SceneObject("Backdrop");
        backdrop.Transform.SetParent(slot.Transform, false);
        var image = backdrop.AddComponent<Image>();
        var banner = slot.AddComponent<BannerAd>();
        banner.placement = Banners.bannerMainMenu;
        banner.layoutElement = layout;
        slot.SetActive(true);
        return (banner, padding, image);
    }

    [Fact]
    public void AVisibleBannerGetsItsRoomAndBuyingAdRemovalTakesItAway()
    {
        var (slot, padding, backdrop) = BannerSlot();
        Frames(1);
        // Without a loaded banner the slot takes no height, so the screen shows no empty strip.
        Assert.Equal(0, slot.layoutElement!.MinHeight);
        Assert.False(backdrop.Enabled);

        Network.BannerReady = true;
        // Half a second is 30 frames; the extra one makes sure the check has run.
        Frames(31); // checked every half second
        Assert.Contains("ShowBanner bannerMainMenu", Network.Calls);
        Assert.Equal(96, slot.layoutElement.MinHeight);
        // The room is claimed through the minimum height alone, and the preferred height stays
        // untouched.
        Assert.Equal(0, slot.layoutElement.PreferredHeight);
        Assert.True(backdrop.Enabled);
        Assert.Equal(1, padding.influence);

        InventoryManager.AddItemLocal(InventoryManager.RemoveAdsItemKey, 1);
        // Owning the item is noticed within two frames, without any call to the slot.
        Frames(2);
        Assert.False(AdManager.IsBannerVisible());
        Assert.Equal(0, slot.layoutElement.MinHeight);
        Assert.False(backdrop.Enabled);
        Assert.Equal(0, padding.influence); // back to the value it had when the slot was made
    }

    [Fact]
    public void LeavingTheScreenHidesTheBannerAndLoadsTheNext()
    {
        var (slot, _, _) = BannerSlot();
        Network.BannerReady = true;
        Frames(31);
        Assert.True(AdManager.IsBannerVisible());
        slot.SceneObject.SetActive(false);
        Frames(1);
        Assert.False(AdManager.IsBannerVisible());
        // With no banner ready, switching the slot on and off again shows nothing, so the last
        // recorded call comes from leaving: a request for the next banner.
        Network.BannerReady = false;
        slot.SceneObject.SetActive(true);
        slot.SceneObject.SetActive(false);
        Assert.Equal("RequestBanner bannerMainMenu", Network.Calls[^1]);
    }

    /// <summary>
    /// Builds the switch inactive and wires its fields before it wakes. The age question must be
    /// answered before this call, since the widget takes its first state from it.
    /// </summary>
    private static ChildSafeAdsButton ChildSafeSwitch()
    {
        var o = new SceneObject("ChildSafeAds");
        o.SetActive(false);
        var widget = o.AddComponent<ChildSafeAdsButton>();
        widget.button = o.AddComponent<Button>();
        widget.toggle = new SceneObject("Mark");
        widget.toggle.Transform.SetParent(o.Transform, false);
        // The note sits in a row of its own because the widget hides the note's parent, not just
        // the label.
        var noteRow = new SceneObject("NoteRow");
        noteRow.Transform.SetParent(o.Transform, false);
        var note = new SceneObject("Note");
        note.Transform.SetParent(noteRow.Transform, false);
        widget.restartInfo = note.AddComponent<Label>();
        o.SetActive(true);
        Frames(1);
        return widget;
    }

    [Fact]
    public void SwitchingChildSafeAdsOnAsksForARestartAndSwitchingBackAsksNothingAndDropsTheNote()
    {
        PrivacyManager.SetOverAgeOfConsent();
        var widget = ChildSafeSwitch();
        Assert.True(widget.button!.Interactable);
        Assert.False(widget.toggle!.ActiveSelf);
        Assert.False(widget.restartInfo!.Transform.Parent!.SceneObject.ActiveSelf);

        widget.button.Click();
        Assert.True(AdsEnabledManager.ChildSafeAdsEnabled);
        Assert.True(widget.toggle.ActiveSelf);
        Assert.True(widget.restartInfo.Transform.Parent!.SceneObject.ActiveSelf);
        Assert.Equal("Child-safe ads start after the game restarts.", widget.restartInfo.Text);
        var question = TopPopup()!;
        Assert.Equal("Child-safe ads", question.heading!.Text);
        // The popup has to be answered and gone before the second click, or TopPopup would find
        // this one instead of proving that no new one opened.
        Press(question, "Later");
        Frames(1);

        // The second click returns to the setting the game started with, so there is nothing to
        // restart for.
        widget.button.Click();
        Frames(1);
        Assert.Null(TopPopup());
        Assert.False(AdsEnabledManager.ChildSafeAdsEnabled);
        Assert.False(widget.restartInfo.Transform.Parent!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void RestartingSchedulesTheReopenNoticeAndQuitsUnlessCancelled()
    {
        PrivacyManager.SetOverAgeOfConsent();
        var widget = ChildSafeSwitch();
        widget.button!.Click();
        Press(TopPopup()!, "Restart now");
        // Accepting the first question leads to a further popup with a Cancel button, which is the
        // last chance to stop the quit.
        Frames(1);
        Press(TopPopup()!, "Cancel");
        // The same 90 frames that are enough for the quit at the end of the test, so the false is
        // not merely a quit still to come.
        Frames(90);
        Assert.False(Application.QuitRequested);
        Assert.Equal("Open RiziVari Golf again to carry on playing.", PushNotificationsManager.ScheduledNotifications[ChildSafeAdsButton.RestartNotificationId].body);

        // Called directly because another click on the switch would turn child-safe ads off again
        // and ask nothing.
        widget.RestartNow();
        Press(TopPopup()!, "Restart now");
        Frames(90);
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void APlayerUnderTheAgeOfConsentAlwaysHasChildSafeAdsAndCannotSwitchThem()
    {
        PrivacyManager.SetUnderAgeOfConsent();
        var widget = ChildSafeSwitch();
        Assert.False(widget.button!.Interactable);
        // The mark is on although the test never enabled the setting: the age answer alone decides
        // it.
        Assert.True(widget.toggle!.ActiveSelf);
    }
}
