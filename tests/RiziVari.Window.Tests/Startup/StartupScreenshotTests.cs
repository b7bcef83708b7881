using RiziVari.Backend.Core;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Platform;
using RiziVari.TestSupport;
using RiziVari.Window.Tests.Runtime;

namespace RiziVari.Window.Tests.Startup;

/// <summary>
/// The start-up screens as the player sees them at 540x960: splash, the privacy question, the main menu,
/// the offline screen and the forced-update popup. Each is kept as a PNG in the window tests' picture folder.
/// </summary>
[Collection(InProcessWindows.Name)]
public class StartupScreenshotTests : ScreenFlowTest
{
    private const int W = 540;
    private const int H = 960;
    private static readonly BackendOptions FastOptions = TestBackend.FastOptions;

    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "rizivari-window-startup-" + Guid.NewGuid().ToString("N"));


    protected override string Png(string name) => Path.Combine(WindowTestFolder.Root, "startup-" + name + ".png");

    private void Boot(Action? beforeLaunch = null) => LaunchGame(dataFolder, FastOptions, beforeLaunch);

    private static void Click(UniversalPopup popup, string label) => Taps.Press(popup, label);

    [WindowFact]
    public void TheStartUpScreensAreDrawnAsThePlayerSeesThem()
    {
        InWindow(W, H, "startup screenshots", RunFlow, 120);
    }

    private void RunFlow()
    {
        // First launch: splash, then the policy question over it.
        Boot();
        Frame();
        var splash = Shot("splash", 4);
        Assert.Equal("SplashScreen", Screen());
        var sky = At(splash, W / 2, 40);
        Assert.True(sky.B > 180 && sky.B > sky.R, "the splash is bright sky blue");
        AssertLabelsDrawn(splash, "splash");
        RunUntil(() => Top() is not null, "the policy question");
        var question = Shot("privacy");
        var card = At(question, W / 2, 500);
        Assert.True(card.R > 230 && card.G > 230 && card.B > 230, "the question sits on a white card");
        Click(Top()!, "I Agree");
        RunUntil(() => Top() is { } p && p.heading?.Text != "Your Privacy", "the age question");
        Click(Top()!, "16 or over");
        RunUntil(() => Top() is { } p && p.heading?.Text == "Help Us Improve", "the analytics question");
        Click(Top()!, "Yes, OK");
        RunUntil(() => Screen() == "MainMenu", "the main menu");
        var menu = Shot("main-menu");
        AssertLabelsDrawn(menu, "main menu");
        LoginFlowController.Instance!.mainManu!.Manager!.TransitionToMenu("PrivacyMenu", MenuStackOptions.Push);
        AssertLabelsDrawn(Shot("privacy-screen"), "privacy screen");

        // Without a network: the offline screen with its popup dismissed.
        Boot();
        Reachability.ForceOffline = true;
        RunUntil(() => Screen() == "OfflineScreen", "the offline screen");
        Top()?.Dismiss();
        AssertLabelsDrawn(Shot("offline"), "offline screen");

        // After an e-mail login the next launch asks to log in.
        Boot(() => ChilliConnectSaveDataHelper.SetLastLoginMethod(ChilliConnectLoginMethod.EmailAndPassword));
        RunUntil(() => Screen() == "LoginScreen", "the login screen");
        AssertLabelsDrawn(Shot("login"), "login screen");
        ChilliConnectSaveDataHelper.SetLastLoginMethod(ChilliConnectLoginMethod.MobileDeviceId);

        // A minimum version above the game's: the forced-update popup.
        RequireNewerVersion(dataFolder);
        Boot();
        RunUntil(() => Top() is { } p && p.heading?.Text == "Update Needed", "the update popup");
        AssertLabelsDrawn(Shot("forced-update"), "forced update");
    }

    public override void Dispose()
    {
        CloseGame(dataFolder);
        base.Dispose();
    }
}
