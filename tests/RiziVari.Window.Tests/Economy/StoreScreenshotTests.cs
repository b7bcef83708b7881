/*
 * Runs the same purchase and support flow at two window sizes, with store receipts signed and
 * checked by one shared key. Each fact calls Run, which sets the size fields and hands RunFlow to
 * InWindow. RunFlow sets up the engine, storage, content and backend by hand before loading the
 * main scene, then goes through the screens using Tap for menu buttons and Click for popup
 * buttons. RunUntil stands between a press and the next check where the result may take some
 * frames. Dispose closes the game.
 */
using System.Security.Cryptography;
using RiziVari.Backend;
using RiziVari.Backend.Core;
using RiziVari.Game.Core;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Economy.Store;
using RiziVari.Game.Economy.Support;
using RiziVari.Game.Games;
using RiziVari.Game.Golf;
using RiziVari.Game.Online.Client;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Platform;
using RiziVari.Game.Screens;
using RiziVari.Runtime.Desktop.UI;
using RiziVari.TestSupport;
using RiziVari.Window.Tests.Runtime;

namespace RiziVari.Window.Tests.Economy;

/// <summary>
/// The store, the rate prompt and the support mail as the player sees them, phone-shaped and wide: the privacy screen's
/// help buttons, the support popup, the coin shop, the store's confirm sheet, the thanks, the world picker on
/// a premium world before and after buying it, and the rate prompt. Each is kept as a PNG.
/// </summary>
[Collection(InProcessWindows.Name)]
public class StoreScreenshotTests : ScreenFlowTest
{
    /// <summary>
    /// Not constant, because Run sets the size for each fact; size also goes into the picture
    /// names, so the two runs don't overwrite each other's PNGs.
    /// </summary>
    private int W = 540;
    private int H = 960;
    private string size = "";
    /// <summary>
    /// Made anew for the test process and given to both sides: the backend gets it through Options,
    /// the store through AppStore.SigningKey. If the two differed, a receipt signed by one would
    /// not match the other's key.
    /// </summary>
    private static readonly byte[] StoreKey = RandomNumberGenerator.GetBytes(32);
    private static readonly BackendOptions Options = new() { Pbkdf2Iterations = 10, MatchOfTheDayTypeKey = null, StoreReceiptKey = StoreKey };

    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "rizivari-window-store-" + Guid.NewGuid().ToString("N"));

    protected override string Png(string name) => Path.Combine(WindowTestFolder.Root, "store-" + size + "-" + name + ".png");

    private static MenuManager Screens => LoginFlowController.Instance!.mainManu!.Manager!;

    /// <summary>
    /// Presses on the topmost popup, so one must be open; a label it doesn't have throws, which
    /// makes each call also a check of the button's text.
    /// </summary>
    private static void Click(string label) => Taps.Press(Top()!, label);

    /// <summary>
    /// Searches only under the current menu, so a button of the same name on another menu can't be
    /// hit. Popup buttons go through Click instead. Throws when the menu has no active button of
    /// that name.
    /// </summary>
    private static void Tap(string name)
    {
        var menu = Screens.GetCurrentMenu()!;
        var button = menu.SceneObject.GetComponentsInChildren<Button>().FirstOrDefault(b => b.SceneObject.Name == name && b.SceneObject.ActiveInHierarchy)
            ?? throw new InvalidOperationException($"no shown button {name} on {menu.MenuName}");
        button.Click();
    }

    [WindowFact]
    public void OnAPhoneShapedWindow() => Run(540, 960, "portrait");

    [WindowFact]
    public void OnAWideWindow() => Run(1280, 720, "wide");

    /// <summary>
    /// The fields must be set before InWindow, since the flow it runs names its pictures through
    /// size.
    /// </summary>
    private void Run(int w, int h, string name)
    {
        (W, H, size) = (w, h, name);
        InWindow(W, H, "store screenshots", RunFlow, 180);
    }

    private void RunFlow()
    {
        // The set-up runs in order: engine state is cleared, storage is pointed at this test's
        // folder, and UI, content and component types are registered, all before the scene that
        // uses them is loaded.
        Engine.Reset();
        Log.WriteToConsole = false;
        var db = Path.Combine(dataFolder, "backend.db");
        BackendService.ReleaseFiles(db);
        AppData.SetRoot(dataFolder);
        Preferences.Reset();
        ProtectedStorage.ResetDefault();
        DesktopUi.Install();
        ContentDatabase.Install();
        ComponentTypes.RegisterAssembly(typeof(GameFramework).Assembly);
        GameFramework.Initialise();
        GolfLayers.Define();
        // Every client made gets a new service over the same database file, so what one stores is
        // there for the next. The factory has to be in place before the scene is loaded.
        ChilliConnectManager.ClientFactory = q => new BackendClient(new InProcessBackendTransport(new BackendService(db, options: Options)), q);
        AppStore.SigningKey = StoreKey;
        CourseManager.SceneExists = _ => true; // the premium worlds are on offer
        // Set before the scene loads, because the support and rate buttons used below are offered
        // only after the tutorial.
        TutorialFlowController.TutorialComplete = true;
        SceneManager.LoadScene("Main");
        RunUntil(() => Top() is not null, "the policy question");
        Click("I Agree");
        // Known only by not being the privacy question: that popup may still be on top for some
        // frames after "I Agree", so waiting for just any popup would pass too early.
        RunUntil(() => Top() is { } p && p.heading?.Text != "Your Privacy", "the age question");
        Click("16 or over");
        RunUntil(() => Top() is { } p && p.heading?.Text == "Help Us Improve", "the analytics question");
        Click("Yes, OK");
        RunUntil(() => Screens.GetCurrentMenu()?.MenuName == "MainMenu", "the main menu");

        // The privacy screen carries the support and rate buttons once the tutorial is done.
        Screens.TransitionToMenu("PrivacyMenu", MenuStackOptions.Push);
        var privacy = Shot("privacy-help");
        AssertLabelsDrawn(privacy, "privacy screen");
        Tap("SupportButton");
        RunUntil(() => Top() is { } p && p.heading?.Text == "Contact support", "the support popup");
        AssertLabelsDrawn(Shot("support"), "support popup");
        Click("Write email");
        // Checked straight after the press, without a wait, so the mail must be composed within
        // the click itself.
        Assert.NotNull(MailComposer.LastComposed);
        Tap("RateButton");
        RunUntil(() => Top() is { } p && p.heading?.Text == "Enjoying the game?", "the rate popup");
        AssertLabelsDrawn(Shot("rate-simple"), "rate popup");
        // Closed without choosing an answer, leaving the privacy screen's back button to be tapped
        // next.
        Top()!.Dismiss();
        Tap("BackButton");
        RunUntil(() => Screens.GetCurrentMenu()?.MenuName == "MainMenu", "the main menu");

        // The coin shop, the store's sheet and the thanks.
        ShopPopupHelper.InstantiateCoinShopPopup()!.Show();
        var shop = Shot("coin-shop");
        AssertLabelsDrawn(shop, "coin shop");
        // Picked by purchase key rather than by label or place, so reordering the packs doesn't
        // change which one is bought.
        var pack = PopupManager.Instance!.SceneObject.GetComponentsInChildren<StoreProductButton>().First(b => b.purchaseKey == "coins_1500");
        pack.GetComponent<Button>()!.Click();
        RunUntil(() => Top() is { } p && p.heading?.Text == "Confirm purchase", "the store's sheet");
        var sheet = Shot("confirm");
        AssertLabelsDrawn(sheet, "confirm sheet");
        // The price is part of the label, so this press fails if the sheet shows any other amount
        // for the pack.
        Click("Buy for $2.49");
        RunUntil(() => Top() is { } p && p.heading?.Text == "Thank you!", "the thanks");
        Shot("thanks");
        Click("OK");
        // The coin shop was opened beneath the sheet and the thanks, so what is still open is
        // dismissed before the flow goes back to the menus.
        foreach (var popup in PopupManager.Instance!.SceneObject.GetComponentsInChildren<Popup>()) popup.Dismiss();

        // A premium world in the picker: the price on its buy button, then play once bought.
        Tap("PlayButton");
        Tap("SinglePlayerButton");
        // The cast makes the test fail here if the two taps led to some other menu.
        var picker = (WorldSelectMenu)Screens.GetCurrentMenu()!;
        while (picker.SelectedWorld!.worldId != WorldId.DesertPyramids) Tap("Next");
        var locked = Shot("picker-premium");
        AssertLabelsDrawn(locked, "picker on a premium world");
        // The picker's price and the confirm sheet's button below must agree: both are expected to
        // say $2.99.
        Assert.Equal("$2.99", picker.buyButtonText!.Text);
        Tap("BuyButton");
        RunUntil(() => Top() is { } p && p.heading?.Text == "Confirm purchase", "the store's sheet");
        Click("Buy for $2.99");
        RunUntil(() => Top() is { } p && p.heading?.Text == "Thank you!", "the thanks");
        Click("OK");
        AssertLabelsDrawn(Shot("picker-bought"), "picker after buying");
        // Buying must turn the world's offer into a play button on the same picker, without
        // leaving and reopening it.
        Assert.True(picker.playButton!.SceneObject.ActiveInHierarchy);

        // The rate prompt as it comes again after it was closed once: with "later".
        RateAppManager.Dismissed();
        RateAppManager.ShowRateAppPopup();
        AssertLabelsDrawn(Shot("rate-prompt"), "rate prompt");
    }

    /// <summary>
    /// Called after each fact, so the second size starts with the first one's game closed.
    /// </summary>
    public override void Dispose()
    {
        CloseGame(dataFolder);
        base.Dispose();
    }
}
