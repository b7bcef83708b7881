using Microsoft.Data.Sqlite;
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
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Screens;
using RiziVari.Window.Tests.Runtime;

namespace RiziVari.Window.Tests.Games;

/// <summary>The way from the main menu into an online match, as the player sees it at 540x960.</summary>
public class OnlineMatchScreenshotTests : ScreenFlowTest
{
    private const int W = 540;
    private const int H = 960;
    private static readonly BackendOptions FastOptions = new() { Pbkdf2Iterations = 10, MatchOfTheDayTypeKey = null };

    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "rizivari-window-online-" + Guid.NewGuid().ToString("N"));


    protected override string Png(string name) => Path.Combine(WindowTestFolder.Root, "online-" + name + ".png");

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
    public void PlayOnlineFromTheMainMenuOpensTheFirstHoleOfANewMatch()
    {
        InWindow(W, H, "online screenshots", RunFlow, 120);
    }

    private void RunFlow()
    {
        Boot();
        RunUntil(() => Top() is not null, "the policy question");
        Click(Top()!, "I Agree");
        RunUntil(() => Top() is { } p && p.heading?.Text != "Your Privacy", "the age question");
        Click(Top()!, "16 or over");
        RunUntil(() => Top() is { } p && p.heading?.Text == "Help Us Improve", "the analytics question");
        Click(Top()!, "Yes, OK");
        RunUntil(() => Screen() == "MainMenu", "the main menu");
        var button = SceneObject.FindAll<PlayOnlineButton>().SingleOrDefault();
        Assert.NotNull(button);
        AssertHasContent(Shot("main-menu"), "main menu");

        button!.GetComponent<Button>()!.OnClick.Invoke();
        RunUntil(() => Screen() == "WorldSelectMenu", "the world picker");
        AssertHasContent(Shot("world-picker"), "world picker");
        SceneObject.FindAll<WorldSelectMenu>().Single().OnPlay();
        RunUntil(() => TurnController.IsTakingTurn, "the first hole of the new match");
        var hole = Shot("first-hole", 40);
        AssertHasContent(hole, "first hole");
        Assert.Equal(RiziVari.Game.Games.RiziVariGame.GameType.CasualVsGame, RiziVari.Game.Games.CommonController.GetGameTypeStatic());
    }

    public override void Dispose()
    {
        CloseGame(dataFolder);
        base.Dispose();
    }
}
