/*
 * Drives purchases through the running game's menus and popups and checks the wallet or the
 * inventory afterwards. OpenStore sets the store's signing key and the client factory, which leads
 * to a backend inside the test process or, once StartHost has run, to one behind loopback HTTP.
 * The tests launch the game, reach the main menu, buy, and mostly quit and relaunch to see what
 * survived. OpenStore has to follow each Relaunch and come before the next launch, as does any
 * change a test makes to the key or the factory. The database file is what carries purchases from
 * one launch or device to the next.
 */
using RiziVari.Backend;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Economy.Inventory;
using RiziVari.Game.Economy.Store;
using RiziVari.Game.Economy.Wallet;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Client;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Platform;
using RiziVari.Game.Screens;
using RiziVari.Game.Tests.Startup;

namespace RiziVari.Game.Tests.Economy;

/// <summary>
/// Purchases in the running game: the store's confirm sheet, the backend's grant, the world picker and the
/// coin shop, across a relaunch and a second data folder on the same backend.
/// </summary>
public class StorePurchaseTests : StartupTest
{
    private const string PremiumWorld = "WORLD_DESERTPYRAMIDS";
    /// <summary>
    /// Data folders a test creates for further devices. Dispose deletes them, so a test has to add
    /// a folder here before it uses it.
    /// </summary>
    private readonly List<string> otherFolders = new();
    /// <summary>
    /// Null means the backend runs inside the test process. OpenStore and Dispose both branch on
    /// this, so it is set only by StartHost.
    /// </summary>
    private Microsoft.AspNetCore.Builder.WebApplication? host;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each starts with an open store. A test
    /// that needs another key or client factory replaces it in its body, before Launch.
    /// </summary>
    public StorePurchaseTests() => OpenStore();

    /// <summary>
    /// The base class is torn down first, while the host still runs. The host is then stopped and
    /// its database files released before the extra folders are deleted. Dispose cannot await,
    /// hence the blocking waits.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        if (host is not null)
        {
            host.StopAsync().GetAwaiter().GetResult();
            host.DisposeAsync().AsTask().GetAwaiter().GetResult();
            BackendService.ReleaseFiles();
        }
        foreach (var folder in otherFolders)
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>Every world's scenes count as present, and the store signs with the key the backend trusts.</summary>
    private void OpenStore()
    {
        CourseManager.SceneExists = _ => true;
        AppStore.SigningKey = TestStore.Key;
        // Read once, outside the lambda, so that each client the factory makes later opens this
        // same file even if DatabasePath gives another value by then.
        var database = DatabasePath;
        if (host is not null)
        {
            // The address is known only once the host is listening, because the port is picked at
            // start. Single also fails the test if the host listens on more than one address.
            var address = new Uri(host.Urls.Single());
            ChilliConnectManager.ClientFactory = q => new BackendClient(new HttpBackendTransport(address), q);
        }
        else ChilliConnectManager.ClientFactory = q => new BackendClient(new InProcessBackendTransport(new BackendService(database, options: FastOptions with { StoreReceiptKey = TestStore.Key })), q);
    }

    /// <summary>The backend host on a loopback port, trusting the store key from its settings.</summary>
    private void StartHost()
    {
        // Port 0 lets the system pick a free port, so parallel runs do not collide. Ten hashing
        // iterations keep sign-ins quick, and the store key travels as Base64 because settings are
        // text.
        host = RiziVari.Backend.Host.BackendHost.Create([
            "--urls", "http://127.0.0.1:0", $"--Backend:DatabasePath={DatabasePath}", "--Backend:Pbkdf2Iterations=10",
            "--Backend:MatchOfTheDayTypeKey=", "--Logging:LogLevel:Default=Warning",
            "--Backend:StoreReceiptKey=" + Convert.ToBase64String(TestStore.Key),
        ]);
        // The host has to be up before OpenStore runs again: that call reads the bound address and
        // swaps the in-process factory for the HTTP one.
        host.StartAsync().GetAwaiter().GetResult();
        OpenStore();
    }

    private static Menu Current => Screens.GetCurrentMenu()!;

    /// <summary>
    /// Clicks the first button of that name that is active on the current menu. A hidden or missing
    /// button throws, so a test cannot press something the player would not see.
    /// </summary>
    private static void Tap(string buttonName)
    {
        var button = Current.SceneObject.GetComponentsInChildren<Button>()
            .FirstOrDefault(b => b.SceneObject.Name == buttonName && b.SceneObject.ActiveInHierarchy)
            ?? throw new InvalidOperationException($"no shown button {buttonName} on {Current.MenuName}");
        button.Click();
    }

    private static bool Shows(string buttonName) =>
        Current.SceneObject.GetComponentsInChildren<Button>().Any(b => b.SceneObject.Name == buttonName && b.SceneObject.ActiveInHierarchy);

    /// <summary>
    /// Walks from the main menu to the world picker and pages to the given world, so it can only be
    /// called while the main menu is showing.
    /// </summary>
    private WorldSelectMenu OpenPickerOn(string worldId)
    {
        Tap("PlayButton");
        Tap("SinglePlayerButton");
        Assert.Equal("WorldSelectMenu", CurrentScreen);
        var picker = (WorldSelectMenu)Current;
        // Twenty steps bound the search, so an unknown world id ends in the failed assertion below
        // and not in an endless loop.
        for (var i = 0; i < 20 && picker.SelectedWorld!.worldId.ToString() != worldId; i++) Tap("Next");
        Assert.Equal(worldId, picker.SelectedWorld!.worldId.ToString());
        return picker;
    }

    /// <summary>
    /// Waits for each popup by its heading, because the grant arrives only after the backend has
    /// answered. The price is part of the button label looked for, so this also checks the price on
    /// the sheet.
    /// </summary>
    private void ConfirmOnTheStoreSheet(string price)
    {
        RunUntil(() => TopPopup() is { } p && Heading(p) == "Confirm purchase", "the store's confirm sheet");
        Answer(TopPopup()!, "Buy for " + price);
        RunUntil(() => TopPopup() is { } p && Heading(p) == "Thank you!", "the purchase to be granted");
        Answer(TopPopup()!, "OK");
    }

    /// <summary>
    /// Saves the credentials and marks them as the last login method, so the next launch signs in
    /// to this account. It has to run before Launch.
    /// </summary>
    private static void SignInAs(CreatePlayerResponse account)
    {
        ChilliConnectSaveDataHelper.SetChilliConnectCredentials(account.ChilliConnectId, account.ChilliConnectSecret);
        ChilliConnectSaveDataHelper.SetLastLoginMethod(ChilliConnectLoginMethod.ChilliConnectCredentials);
    }

    /// <summary>
    /// Works for first and later starts: it waits for whichever comes first, the main menu or a
    /// popup, and answers the privacy questions only if the menu has not been reached.
    /// </summary>
    private void LaunchToMainMenu()
    {
        Launch();
        RunUntil(() => CurrentScreen == "MainMenu" || TopPopup() is not null, "the main menu or a question");
        if (CurrentScreen != "MainMenu") AnswerPrivacyQuestions();
        RunToMainMenu();
    }

    /// <summary>
    /// The same scenario runs twice, once with the backend in the process and once over HTTP, so
    /// both transports have to give the same result.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    [TestKind(TestKind.ProcessAndHttp)]
    public void APremiumWorldBoughtFromThePickerUnlocksItAndStaysUnlockedAfterARelaunchAndOnASecondDevice(bool overHttp)
    {
        // The account below is created straight on the database file, which the host also uses, so
        // it exists for either kind of backend.
        if (overHttp) StartHost();
        // One account, which both devices sign in to with its credentials.
        var account = new BackendService(DatabasePath, options: FastOptions).CreatePlayer(new CreatePlayerRequest()).Value;
        SignInAs(account);
        LaunchToMainMenu();
        var picker = OpenPickerOn("DesertPyramids");
        // A world not yet owned offers Buy in place of Play. The two checks together rule out both
        // buttons showing at once.
        Assert.True(Shows("BuyButton") && !Shows("PlayButton"));
        Assert.Equal("$2.99", picker.buyButtonText!.Text);

        // Closing the sheet buys nothing.
        Tap("BuyButton");
        RunUntil(() => TopPopup() is { } p && Heading(p) == "Confirm purchase", "the store's confirm sheet");
        TopPopup()!.Dismiss();
        // One frame lets the dismissal take effect before the test checks that nothing was bought
        // and that no purchase is left in progress, which the second attempt below relies on.
        Engine.Tick(1.0 / 60);
        Assert.False(InventoryManager.HasItem(PremiumWorld));
        Assert.False(PurchaseProcess.InProgress);

        Tap("BuyButton");
        ConfirmOnTheStoreSheet("$2.99");
        Assert.True(InventoryManager.HasItem(PremiumWorld));
        Assert.True(Shows("PlayButton") && !Shows("BuyButton"));
        // An empty list shows that the receipt was settled with the backend. Otherwise it would be
        // handed over again at the next login.
        Assert.Empty(AppStore.Pending);
        Assert.Equal(account.ChilliConnectId, ChilliConnectManager.ChilliConnectId);

        Application.Quit();
        Relaunch();
        OpenStore();
        LaunchToMainMenu();
        OpenPickerOn("DesertPyramids");
        Assert.True(Shows("PlayButton") && !Shows("BuyButton"));

        // A second device: its own data folder, the same account, the same backend.
        Application.Quit();
        // Taken before SetRoot moves the data folder, so the second device is given the first
        // device's database whatever DatabasePath returns afterwards.
        var database = DatabasePath;
        var tablet = Path.Combine(Path.GetTempPath(), "rizivari-game-tests-" + Guid.NewGuid().ToString("N"));
        otherFolders.Add(tablet);
        Relaunch();
        // The root moves first, so what follows works on the new folder. MarkTutorialDone comes
        // after Preferences.Reset, so the reset cannot undo it.
        AppData.SetRoot(tablet);
        Preferences.Reset();
        MarkTutorialDone();
        ProtectedStorage.ResetDefault();
        OpenStore();
        // OpenStore has just built its in-process factory from the current DatabasePath, so it is
        // replaced with one on the shared file. Over HTTP the host already holds that database and
        // nothing needs replacing.
        if (host is null)
            ChilliConnectManager.ClientFactory = q => new BackendClient(new InProcessBackendTransport(new BackendService(database, options: FastOptions with { StoreReceiptKey = TestStore.Key })), q);
        SignInAs(account);
        LaunchToMainMenu();
        Assert.Equal(account.ChilliConnectId, ChilliConnectManager.ChilliConnectId);
        OpenPickerOn("DesertPyramids");
        Assert.True(Shows("PlayButton") && !Shows("BuyButton"));
    }

    [Fact]
    public void ACoinPackCreditsItsCoinsOnceAndAdRemovalCanBeBoughtOnce()
    {
        Launch();
        AnswerPrivacyQuestions();
        RunToMainMenu();
        var before = CurrencyManager.GetCurrencyQuantity("COINS");
        var shop = ShopPopupHelper.InstantiateCoinShopPopup()!.Show();
        Engine.Tick(1.0 / 60);
        // Keyed by product, so the price checks do not depend on the order of the buttons. Two
        // buttons for one product would make ToDictionary throw.
        var buttons = shop.SceneObject.GetComponentsInChildren<StoreProductButton>().ToDictionary(b => b.purchaseKey);
        Assert.Equal(["$0.99", "$2.49", "$6.99", "$3.99"], new[] { "coins_500", "coins_1500", "coins_5000", "remove_ads" }.Select(k => buttons[k].priceText!.Text));

        buttons["coins_1500"].GetComponent<Button>()!.Click();
        ConfirmOnTheStoreSheet("$2.49");
        Assert.Equal(before + 1500, CurrencyManager.GetCurrencyQuantity("COINS"));

        // The same receipt presented again (a replay) grants nothing.
        var receipt = TestStore.Receipt("coins_500");
        // A success adds 1 and a failure adds 10, so 11 means exactly one of each in either order.
        // Two successes would give 2 and two failures 20, and the wait would then fail.
        var answers = 0;
        BillingManager.Redeem(receipt, () => answers++, _ => answers += 10);
        BillingManager.Redeem(receipt, () => answers++, _ => answers += 10);
        RunUntil(() => answers == 11, "both answers");
        // 1500 from the pack plus 500 from the one accepted receipt gives 2000. A replay that was
        // granted would give 2500.
        Assert.Equal(before + 2000, CurrencyManager.GetCurrencyQuantity("COINS"));

        buttons["remove_ads"].GetComponent<Button>()!.Click();
        ConfirmOnTheStoreSheet("$3.99");
        Assert.True(InventoryManager.HasRemoveAds());
        Assert.Equal("Ads removed", buttons["remove_ads"].priceText!.Text);
        // A click on the owned product must not open the confirm sheet again. The tick gives a
        // sheet the chance to appear before the check.
        buttons["remove_ads"].GetComponent<Button>()!.Click();
        Engine.Tick(1.0 / 60);
        Assert.False(TopPopup() is { } p && Heading(p) == "Confirm purchase");

        // After a relaunch the backend's balance holds the coins bought, once.
        Application.Quit();
        Relaunch();
        OpenStore();
        LaunchToMainMenu();
        Assert.Equal(before + 2000, CurrencyManager.GetCurrencyQuantity("COINS"));
        Assert.True(InventoryManager.HasRemoveAds());
    }

    /// <summary>Buys the 5,000-coin pack through the shop's flow, up to the notice that the purchase is pending.</summary>
    private void BuyCoinsUntilThePendingNotice()
    {
        // Starts the purchase without the shop popup. The sheet is on top as soon as the call
        // returns, so it is answered without waiting.
        PurchaseProcess.StartPurchase("coins_5000", null);
        Answer(TopPopup()!, "Buy for $6.99");
        RunUntil(() => TopPopup() is { } p && p.message?.Text == LocalisationManager.GetLocalisedString(PurchaseProcess.PendingMessage), "the pending notice");
    }

    /// <summary>Quits and launches again; the store hands its pending receipts over at the login.</summary>
    private void RelaunchUntilNothingIsPending(string what)
    {
        // OpenStore matters here beyond the relaunch: it replaces the failing client factory a
        // test may have set with a working one, so the redemption at login can get its answer.
        Application.Quit();
        Relaunch();
        OpenStore();
        LaunchToMainMenu();
        RunUntil(() => AppStore.Pending.Count == 0, what);
    }

    [Fact]
    public void APurchaseWhoseAnswerIsLostStaysPendingAndIsRedeemedAtTheNextLogin()
    {
        Launch();
        AnswerPrivacyQuestions();
        RunToMainMenu();
        var before = CurrencyManager.GetCurrencyQuantity("COINS");
        // The receipt was bought while the backend could not be reached: the store still holds it.
        AppStore.Buy("coins_500", _ => { }, null);
        // The purchase went to AppStore directly with a callback that does nothing, so no one
        // redeems the receipt. Confirming the sheet leaves it in the pending list.
        Answer(TopPopup()!, "Buy for $0.99");
        Assert.Single(AppStore.Pending);
        // The file of pending receipts may be read and written by its owner only. Unix file modes
        // do not exist on Windows, where the call would throw.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(DataPath(AppStore.PendingFileName)));

        RelaunchUntilNothingIsPending("the pending receipt to be redeemed");
        Assert.Equal(before + 500, CurrencyManager.GetCurrencyQuantity("COINS"));
    }

    [Fact]
    public void APurchaseThatMeetsABusyDatabaseStaysPendingAndIsRedeemedAtTheNextLogin()
    {
        var database = DatabasePath;
        // A busy timeout of one second makes the grant give up soon while the lock is held. The
        // factory is set before Launch so that the game's client is built from it.
        ChilliConnectManager.ClientFactory = q => new BackendClient(
            new InProcessBackendTransport(new BackendService(database, options: FastOptions with { StoreReceiptKey = TestStore.Key, BusyTimeout = TimeSpan.FromSeconds(1) })), q);
        Launch();
        AnswerPrivacyQuestions();
        RunToMainMenu();
        var before = CurrencyManager.GetCurrencyQuantity("COINS");
        // Another process holds the database while the grant is asked for.
        using (new RiziVari.Backend.Tests.Storage.HeldWriteLock(database)) BuyCoinsUntilThePendingNotice();
        // The lock is already released here, but the receipt has to stay listed because its grant
        // was never confirmed.
        Assert.Single(AppStore.Pending);

        RelaunchUntilNothingIsPending("the pending receipt to be redeemed");
        Assert.Equal(before + 5000, CurrencyManager.GetCurrencyQuantity("COINS"));
    }

    [Fact]
    public void AGrantWhoseAnswerWasLostIsNeitherLostNorGrantedTwice()
    {
        var database = DatabasePath;
        // The redeem call reaches the backend and is granted, but the game does not get the
        // answer. It therefore cannot tell this from a failed grant and keeps the receipt.
        ChilliConnectManager.ClientFactory = q => new BackendClient(
            new AnswerLosingTransport(new BackendService(database, options: FastOptions with { StoreReceiptKey = TestStore.Key }), "RedeemStoreReceipt"), q);
        Launch();
        AnswerPrivacyQuestions();
        RunToMainMenu();
        var before = CurrencyManager.GetCurrencyQuantity("COINS");
        BuyCoinsUntilThePendingNotice();
        Assert.Single(AppStore.Pending);

        // At the next login the store hands the receipt over again: the backend says it was granted, and the balance shows it once.
        RelaunchUntilNothingIsPending("the pending receipt to be answered");
        Assert.Equal(before + 5000, CurrencyManager.GetCurrencyQuantity("COINS"));
        // The refusal of the second hand-over is logged, and it still removes the receipt from the
        // pending list, or the wait above would not have ended.
        Assert.True(LoggedError("redeemed already"));
    }

    [Fact]
    public void WithoutAStoreKeyTheStoreIsClosedAndThePickerSaysSo()
    {
        // Clears the key the constructor set, before the game starts. Calling OpenStore after this
        // would open the store again.
        AppStore.SigningKey = null;
        Launch();
        AnswerPrivacyQuestions();
        RunToMainMenu();
        var picker = OpenPickerOn("Halloween");
        Assert.Equal("Sign in to Google Play", picker.buyButtonText!.Text);
        Tap("BuyButton");
        RunUntil(() => TopPopup() is not null, "the popup");
        // The popup is the not-available message and not a confirm sheet, so the purchase stops
        // before the store is asked for anything.
        Assert.Equal(LocalisationManager.GetLocalisedString(PurchaseProcess.NotAvailableMessage), TopPopup()!.message!.Text);
        Assert.False(InventoryManager.HasItem("WORLD_HALLOWEEN"));
    }
}
