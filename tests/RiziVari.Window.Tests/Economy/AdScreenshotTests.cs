/*
 * Drives the booted game through one scripted session in a window, checking both the live objects
 * and the pixels of saved pictures. The fact passes RunFlow to InWindow; RunFlow boots on a data
 * folder of its own, presses buttons, and lets RunUntil wait for the result before reading it. The
 * steps depend on one another: the coin balance read before the video is compared after it, and
 * the privacy part starts from the main menu once the coin shop has closed. Dispose closes the
 * game afterwards.
 */
using RiziVari.Backend.Core;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Economy.Ads;
using RiziVari.Game.Economy.Privacy;
using RiziVari.Game.Economy.Wallet;
using RiziVari.Game.Platform;
using RiziVari.Runtime.Desktop.UI;
using RiziVari.TestSupport;
using RiziVari.Window.Tests.Runtime;

namespace RiziVari.Window.Tests.Economy;

/// <summary>
/// The ads as the player sees them at 540x960, in a player's third session after the tutorial: the main
/// menu's banner strip with the menu moved down under it, and free coins from the coin shop: the row,
/// the full-screen video with its countdown, and the reward.
/// </summary>
[Collection(InProcessWindows.Name)]
public class AdScreenshotTests : ScreenFlowTest
{
    private const int W = 540;
    private const int H = 960;
    private static readonly BackendOptions FastOptions = TestBackend.FastOptions;

    /// <summary>
    /// The random suffix gives each test instance a folder of its own, so preferences, balance and
    /// backend database start empty on every run.
    /// </summary>
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "rizivari-window-ads-" + Guid.NewGuid().ToString("N"));

    private string Db => Path.Combine(dataFolder, "backend.db");

    protected override string Png(string name) => Path.Combine(WindowTestFolder.Root, "ads-" + name + ".png");

    private static void Answer(UniversalPopup popup, string label) => Taps.Press(popup, label);

    private static Button VisibleButton(string name) =>
        SceneObject.FindAll<Button>().FirstOrDefault(b => b.SceneObject.Name == name && b.SceneObject.ActiveInHierarchy)
        ?? throw new InvalidOperationException("no button " + name);

    /// <summary>
    /// Distance in pixels from the window's top edge to the object's top edge. ScreenRect counts Y
    /// upwards from the bottom, so its upper edge is Y + Height and is taken from H: Y 860 and
    /// height 60 give 960 - 920 = 40. A larger result means lower on the screen.
    /// </summary>
    private static float ScreenTop(SceneObject o) => H - (UiRect.Of(o).ScreenRect.Y + UiRect.Of(o).ScreenRect.Height);

    [WindowFact]
    public void TheBannerAndTheFreeCoinsVideoAreDrawnAsThePlayerSeesThem()
    {
        InWindow(W, H, "ad screenshots", RunFlow, 240);
    }

    private void RunFlow()
    {
        GameBoot.Device(dataFolder, Db, FastOptions, DesktopUi.Install);
        // The third session of an install whose tutorial is done: banners and interstitials are on.
        Preferences.SetInt(PreferenceKeys.SESSION_COUNTER, 2);
        Preferences.SetInt(PreferenceKeys.TUTORIAL_COMPLETE, 1);
        SceneManager.LoadScene("Main");
        AnswerQuestionsToMainMenu();

        var topBar = SceneObject.FindAll<UiRect>().First(r => r.SceneObject.Name == "TopBar" && r.SceneObject.ActiveInHierarchy).SceneObject;
        // Read before waiting for the banner, because the later check needs the bar's place
        // without the strip above it.
        var barTopBefore = ScreenTop(topBar);
        RunUntil(() => AdManager.IsBannerVisible(), "the banner");
        var menu = Shot("main-menu-banner");
        // Samples near the left edge, 40 pixels down, which lies inside the strip's 48 pixel
        // height.
        var strip = At(menu, 4, 40);
        Assert.True(strip.R > 230 && strip.G > 180 && strip.B < 150, "a bright banner strip across the top");
        // The shift is stated for a layout 1920 high, so at H = 960 the scale is 0.5 and the menu
        // must move down by 96 * 0.5 = 48 pixels. One pixel either way is allowed, so 47 to 49
        // pass.
        var scale = H / 1920f;
        Assert.InRange(ScreenTop(topBar) - barTopBefore, 96 * scale - 1, 96 * scale + 1);

        // Free coins: the coin shop from the balance, the row offers the video once it has loaded.
        VisibleButton("Coins").Click();
        RunUntil(() => SceneObject.FindAll<AdViewCurrencyButton>().Any(b => b.SceneObject.ActiveInHierarchy), "the coin shop");
        var freeCoins = SceneObject.FindAll<AdViewCurrencyButton>().Single(b => b.SceneObject.ActiveInHierarchy);
        // The row appears before its video is ready, so the wait is on the button becoming
        // pressable; the offer's text is read only after that.
        RunUntil(() => freeCoins.button!.IsInteractable, "a video to watch");
        Assert.Equal("Watch a video: +25 coins", freeCoins.description!.Text);
        var shop = Shot("coin-shop-free-coins");
        AssertLabelsDrawn(shop, "coin shop with free coins");
        PictureProbe.AssertDrawn(shop, freeCoins.description!, "the free coins row");

        // Kept so that the reward is checked as a difference: unchanged when the countdown ends,
        // 25 more after the overlay is closed.
        var before = CurrencyManager.GetCurrencyQuantity(Constants.ChilliConnect.Currency.Coins);
        freeCoins.button!.Click();
        // Waits for the placement's name, so another ad being shown would not satisfy it.
        RunUntil(() => AdNetwork.Showing == "shopFreeCoins", "the video");
        var overlay = SceneObject.FindAll<AdNetworkOverlay>().Single();
        var video = Shot("free-coins-video", 30);
        Assert.Equal("Skip", overlay.closeLabel!.Text);
        var backdrop = At(video, 20, H / 2);
        Assert.True(backdrop.B > backdrop.R && backdrop.R < 60, "the video covers the game in deep blue");
        // The label has to be checked on both sides of this wait: "Skip" while seconds remain,
        // "Close" once they have run out.
        RunUntil(() => overlay.SecondsLeft <= 0, "the end of the countdown");
        Assert.Equal("Close", overlay.closeLabel!.Text);
        Assert.Equal(before, CurrencyManager.GetCurrencyQuantity(Constants.ChilliConnect.Currency.Coins)); // paid only on close
        overlay.Close();
        RunUntil(() => Top() is { } p && p.heading?.Text == "Free coins!", "the reward popup");
        Assert.Equal(before + 25, CurrencyManager.GetCurrencyQuantity(Constants.ChilliConnect.Currency.Coins));
        AssertLabelsDrawn(Shot("free-coins-reward"), "free coins reward");
        Answer(Top()!, "Awesome!");
        // Passes when no popup is left or when a different one is on top, since only the reward
        // popup has to go.
        RunUntil(() => Top() is null || Top()!.heading?.Text != "Free coins!", "the reward popup to close");
        Frame();
        // Having paid out once, the same row must now refuse a press and show the waiting time
        // instead of the offer.
        Assert.False(freeCoins.button!.IsInteractable);
        Assert.StartsWith("Next video in", freeCoins.description!.Text);
        PictureProbe.AssertDrawn(Shot("coin-shop-cool-down"), freeCoins.description!, "the free coins row cooling down");

        // The child-safe setting on the privacy screen: switching it asks for a restart, later keeps a note.
        VisibleButton("DismissButton").Click();
        // The shop has to be gone before the next tap, which is meant for the main menu's own
        // button.
        RunUntil(() => !SceneObject.FindAll<AdViewCurrencyButton>().Any(b => b.SceneObject.ActiveInHierarchy), "the coin shop to close");
        VisibleButton("PrivacyButton").Click();
        RunUntil(() => Screen() == "PrivacyMenu", "the privacy screen");
        // Single makes the test fail if the screen shows no such row or more than one.
        var childSafe = SceneObject.FindAll<ChildSafeAdsButton>().Single(b => b.SceneObject.ActiveInHierarchy);
        Frame();
        Assert.False(childSafe.toggle!.ActiveSelf);
        childSafe.button!.Click();
        RunUntil(() => Top() is { } p && p.heading?.Text == "Child-safe ads", "the restart question");
        AssertLabelsDrawn(Shot("child-safe-restart-question"), "child-safe restart question");
        Answer(Top()!, "Later");
        RunUntil(() => Top() is null, "the question to close");
        // Choosing "Later" only puts off the restart: the setting is already stored as on, and the
        // note stays to remind the player.
        Assert.True(AdsEnabledManager.ChildSafeAdsEnabled);
        Assert.True(childSafe.restartInfo!.SceneObject.ActiveInHierarchy);
        var on = Shot("child-safe-on");
        AssertLabelsDrawn(on, "privacy screen with child-safe ads");
        PictureProbe.AssertDrawn(on, childSafe.restartInfo!, "the restart note");
    }

    /// <summary>
    /// The test runner calls this after the test, passed or failed. The game on this data folder is
    /// closed before the base class disposes of its own state.
    /// </summary>
    public override void Dispose()
    {
        CloseGame(dataFolder);
        base.Dispose();
    }
}
