using Raylib_cs;
using Image = Raylib_cs.Image;
using RiziVari.Backend;
using RiziVari.Backend.Core;
using RiziVari.Game.Core;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Golf;
using RiziVari.Game.Online;
using RiziVari.Game.Online.Client;
using RiziVari.Game.Platform;
using RiziVari.Runtime.Desktop;
using RiziVari.Runtime.Desktop.Ui;
using RiziVari.Window.Tests.Runtime;

namespace RiziVari.Window.Tests.Startup;

/// <summary>
/// The start-up screens as the player sees them at 540x960: splash, the privacy question, the main menu,
/// the offline screen and the forced-update popup. Each is kept as a PNG in the window tests' picture folder.
/// </summary>
public class StartupScreenshotTests : ScreenFlowTest
{
    private const int W = 540;
    private const int H = 960;
    private static readonly BackendOptions FastOptions = new() { Pbkdf2Iterations = 10, MatchOfTheDayTypeKey = null };

    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "rizivari-window-startup-" + Guid.NewGuid().ToString("N"));


    protected override string Png(string name) => Path.Combine(WindowTestFolder.Root, "startup-" + name + ".png");

    private void Boot(Action? beforeLaunch = null) => LaunchGame(dataFolder, FastOptions, beforeLaunch);

    private static void Click(UniversalPopup popup, string label)
    {
        foreach (var b in popup.SceneObject.GetComponentsInChildren<UniversalPopupButton>())
            if (b.text?.Text == label) b.OnClick();
    }

    /// <summary>The share of sampled pixels that differ from the corner: a blank or single-colour frame has none.</summary>
    private static void AssertHasContent(Image img, string name)
    {
        var corner = At(img, 2, 2);
        var differing = 0;
        for (var y = 40; y < H; y += 40)
            for (var x = 20; x < W; x += 40)
            {
                var c = At(img, x, y);
                if (Math.Abs(c.R - corner.R) + Math.Abs(c.G - corner.G) + Math.Abs(c.B - corner.B) > 60) differing++;
            }
        Assert.True(differing > 20, $"{name} looks empty ({differing} differing samples)");
    }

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
        AssertHasContent(splash, "splash");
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
        AssertHasContent(menu, "main menu");
        LoginFlowController.Instance!.mainManu!.Manager!.TransitionToMenu("PrivacyMenu", MenuStackOptions.Push);
        AssertHasContent(Shot("privacy-screen"), "privacy screen");

        // Without a network: the offline screen with its popup dismissed.
        Boot();
        Reachability.ForceOffline = true;
        RunUntil(() => Screen() == "OfflineScreen", "the offline screen");
        Top()?.Dismiss();
        AssertHasContent(Shot("offline"), "offline screen");

        // After an e-mail login the next launch asks to log in.
        Boot(() => ChilliConnectSaveDataHelper.SetLastLoginMethod(ChilliConnectLoginMethod.EmailAndPassword));
        RunUntil(() => Screen() == "LoginScreen", "the login screen");
        AssertHasContent(Shot("login"), "login screen");
        ChilliConnectSaveDataHelper.SetLastLoginMethod(ChilliConnectLoginMethod.MobileDeviceId);

        // A minimum version above the game's: the forced-update popup.
        RequireNewerVersion(dataFolder);
        Boot();
        RunUntil(() => Top() is { } p && p.heading?.Text == "Update Needed", "the update popup");
        AssertHasContent(Shot("forced-update"), "forced update");
    }

    public override void Dispose()
    {
        CloseGame(dataFolder);
        base.Dispose();
    }
}
