using RiziVari.Backend.Core;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Platform;
using RiziVari.Game.Screens;
using RiziVari.TestSupport;
using RiziVari.Window.Tests.Runtime;

namespace RiziVari.Window.Tests.Screens;

/// <summary>
/// Every screen and popup a player meets, walked through in a phone-shaped and in a wide window with players whose
/// names are as long as names may be: each is pictured (a contact sheet of them is written beside the pictures)
/// and every label shown is measured with the real font, so a label that spills out of its box or cuts a word
/// fails the walk. Then every template of the content is shown on its own and measured the same way.
/// </summary>
[Collection(InProcessWindows.Name)]
public partial class ScreenTourTests : ScreenFlowTest
{
    /// <summary>A name of the greatest length a player may choose, of wide letters.</summary>
    public const string LongName = "Maximilian-Wolfgang-Montgomery_Wellington-MacWorth";

    private static readonly byte[] StoreKey = System.Security.Cryptography.RandomNumberGenerator.GetBytes(32);
    private static readonly BackendOptions FastOptions = TestBackend.FastOptions with { StoreReceiptKey = StoreKey };

    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "rizivari-window-tour-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> faults = new();
    private readonly List<string> pictures = new();
    private string size = "";
    private int width;
    private int height;


    public static string Folder(string size) => Path.Combine(WindowTestFolder.Root, "screens-" + size);

    protected override string Png(string name) => Path.Combine(Folder(size), $"{pictures.Count:00}-{name}.png");

    [WindowFact]
    public void On_a_phone_shaped_window_every_label_fits() => Run(540, 960, "portrait");

    [WindowFact]
    public void On_a_wide_window_every_label_fits() => Run(1280, 720, "wide");

    private void Run(int w, int h, string name)
    {
        Assert.Equal(50, LongName.Length);
        (width, height, size) = (w, h, name);
        Directory.CreateDirectory(Folder(size));
        foreach (var old in Directory.GetFiles(Folder(size), "*.png")) File.Delete(old);
        InWindow(w, h, "screen tour " + name, Tour, 1200);
        Assert.True(faults.Count == 0, $"{faults.Count} labels not drawn or not fitting ({Folder(size)}):\n" + string.Join("\n", faults));
    }

    private void Tour()
    {
        Section("first launch", FirstLaunch);
        Section("main menu", MainMenuAndList);
        Section("new game", NewGame);
        Section("scorecard", Scorecard);
        Section("events", Events);
        Section("friends", Friends);
        Section("account", Account);
        Section("shop and ads", ShopAndAds);
        Section("privacy", Privacy);
        Section("banner", Banner);
        Section("pass and play", PassAndPlay);
        Section("other launches", OtherLaunches);
        Section("templates", Templates);
        ContactSheet.Write(pictures, Folder(size), "contact-sheet", width > height ? 320 : 180);
    }

    /// <summary>A part of the walk; one that fails is reported and the walk goes on with the next.</summary>
    private void Section(string name, Action part)
    {
        try
        {
            part();
        }
        catch (Exception e)
        {
            faults.Add($"{name}: the walk failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }

    /// <summary>Pictures the screen as it is now, checks the labels of what is on top are drawn, and measures its labels.</summary>
    private void Visit(string name, int settle = 20)
    {
        var img = Shot(name, settle);
        pictures.Add(Png(name));
        try
        {
            AssertLabelsDrawn(img, name);
        }
        catch (Xunit.Sdk.XunitException e)
        {
            faults.Add(e.Message);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(img);
        }
        faults.AddRange(LabelFitCheck.Faults(name));
    }

    private void Boot(Action? beforeLaunch = null) => LaunchGame(dataFolder, FastOptions, () =>
    {
        AppStore.SigningKey = StoreKey;
        // The third session: ads are on.
        Preferences.SetInt(RiziVari.Game.Core.Save.PreferenceKeys.SESSION_COUNTER, 2);
        beforeLaunch?.Invoke();
    });

    private static MenuManager Screens => LoginFlowController.Instance!.mainManu!.Manager!;

    private static new string Screen() => Screens.GetCurrentMenu()?.MenuName ?? "";

    private static void Answer(string label)
    {
        var button = Top()?.SceneObject.GetComponentsInChildren<UniversalPopupButton>().FirstOrDefault(b => b.text?.Text == label)
                     ?? throw new InvalidOperationException($"no \"{label}\" on the popup");
        button.OnClick();
    }

    /// <summary>The shown button of that object name drawn on top (a popup's before the screen's under it).</summary>
    private static void Tap(string name) => Taps.Tap(name);

    private void ToMainMenu()
    {
        foreach (var popup in SceneObject.FindAll<Popup>()) popup.Dismiss();
        CommonController.SetCurrentController(null);
        LoginFlowController.Instance!.mainManu!.TransitionToMenu(MenuStackOptions.Clear);
        RunUntil(() => Screen() == "MainMenu" && Top() is null, "the main menu");
    }

    /// <summary>A player of that name (the backend has not heard of it).</summary>
    private static string Named(string name)
    {
        var id = Guid.NewGuid().ToString("N");
        Rename(id, name);
        return id;
    }

    private static void Rename(string id, string name)
    {
        var player = RiziVariPlayerManager.GetRiziVariPlayer(id);
        var profile = player.PublicProfile;
        profile.displayName = name;
        player.UpdatePublicProfile(profile);
    }

    private void FirstLaunch()
    {
        Boot();
        Frame();
        Visit("splash", 4);
        RunUntil(() => Top() is not null, "the policy question");
        Visit("privacy-question");
        Answer("I Agree");
        RunUntil(() => Top() is { } p && p.heading?.Text != "Your Privacy", "the age question");
        Visit("age-question");
        Answer("16 or over");
        RunUntil(() => Top() is { } p && p.heading?.Text == "Help Us Improve", "the analytics question");
        Visit("analytics-question");
        Answer("Yes, OK");
        RunUntil(() => Screen() == "MainMenu", "the main menu");
        Rename(LocalPlayer.GetPlayerId(), LongName);
        foreach (var bot in AutomatonManager.Instance!.automatons) Rename(bot.playerId, LongName);
    }

    private static RiziVariGame Game(string id, RiziVariGame.GameType type, string[] players, params int[][] strokes) =>
        Startup.GameListScreenshotTests.Game(id, type, players, strokes);

    private void MainMenuAndList()
    {
        Visit("main-menu");
        var me = LocalPlayer.GetPlayerId();
        var bots = AutomatonManager.Instance!.automatons.Select(a => a.playerId).Where(AutomatonManager.OffersRematch).ToArray();
        var guest = RiziVariPlayerManager.GetLocalGuestPlayer().PlayerId;
        Rename(guest, LongName);
        var sp = RiziVariGame.GameType.SinglePlayer;
        var local = GamesManager.savedGames.localGames;
        local.Add(Game("turn", sp, [me, bots[0]], [2, 3], [3, 2]));
        local.Add(Game("challenge", sp, [me, bots[1]], [], []));
        local.Add(Game("pnp", RiziVariGame.GameType.PassAndPlay, [me, guest], [2, 2], [3]));
        local.Add(Game("waiting", sp, [me, bots[2]], [2], []));
        var history = GamesManager.savedGames.matchGamesHistory;
        history.Add(new RiziVariMatchGame { game = Game("lost", RiziVariGame.GameType.CasualVsGame, [me, bots[3]], [4, 4, 4, 4, 4], [2, 2, 2, 2, 2]) });
        var list = SceneObject.FindFirst<GameList>()!;
        list.RePopulateUI();
        Visit("game-list", 60);
        list.listContent!.AnchoredPosition = new System.Numerics.Vector2(0, 1300);
        Visit("game-list-further", 4);
        list.listContent.AnchoredPosition = System.Numerics.Vector2.Zero;
    }

    private void NewGame()
    {
        ToMainMenu();
        Tap("PlayButton");
        RunUntil(() => Screen() == "GameModeMenu", "the mode menu");
        Visit("mode-menu");
        Tap("SinglePlayerButton");
        RunUntil(() => Screen() == "WorldSelectMenu", "the world picker");
        var picker = (WorldSelectMenu)Screens.GetCurrentMenu()!;
        var seen = new HashSet<WorldId>();
        while (seen.Add(picker.SelectedWorld!.worldId))
        {
            Visit("world-" + picker.SelectedWorld.worldId, 6);
            Tap("Next");
        }
        while (picker.SelectedWorld!.worldId != WorldId.RiziVari) Tap("Next");
        Tap("PlayButton");
        RunUntil(() => Screen() == "ChallengeScreen", "the challenge");
        Visit("challenge");
    }

    private void OtherLaunches()
    {
        // Without a network: the popup that says so, then the offline screen.
        Boot();
        Reachability.ForceOffline = true;
        RunUntil(() => Screen() == "OfflineScreen", "the offline screen");
        Visit("offline-popup");
        Top()?.Dismiss();
        Visit("offline");
        Reachability.ForceOffline = false;

        // After an e-mail login the next launch asks to log in.
        Boot(() => ChilliConnectSaveDataHelper.SetLastLoginMethod(ChilliConnectLoginMethod.EmailAndPassword));
        RunUntil(() => Screen() == "LoginScreen", "the login screen");
        Visit("login");
        ChilliConnectSaveDataHelper.SetLastLoginMethod(ChilliConnectLoginMethod.MobileDeviceId);

        // A minimum version above the game's: the forced-update popup.
        RequireNewerVersion(dataFolder);
        Boot();
        RunUntil(() => Top() is { } p && p.heading?.Text == "Update Needed", "the update popup");
        Visit("forced-update");
    }

    /// <summary>Each template with a user interface, alone on the screen's canvas, as its content made it.</summary>
    private void Templates()
    {
        var root = SceneObject.FindAll<Canvas>().First(c => c.IsRootCanvas && c.SceneObject.ActiveInHierarchy);
        var folder = Path.Combine(ContentDatabase.Root, "templates");
        var templates = 0;
        var labels = 0;
        foreach (var file in Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories).Order())
        {
            var name = Path.GetRelativePath(folder, file)[..^".json".Length].Replace('\\', '/');
            if (name is "Framework" or "PopupRoot") continue;
            var template = ContentDatabase.LoadTemplate(name);
            if (template.GetComponent<UiRect>() is null) continue;
            SceneObject? shown = null;
            try
            {
                shown = SceneObject.Instantiate(template, root.Transform);
                shown.SetActive(true);
                Frame();
                faults.AddRange(LabelFitCheck.Faults("template " + name, shown, out var measured));
                templates++;
                labels += measured;
            }
            catch (Exception e)
            {
                faults.Add($"template {name}: could not be shown: {e.Message}");
            }
            finally
            {
                if (shown is not null) SceneObject.DestroyImmediate(shown);
            }
        }
        // Every screen, popup and row template of the content, and the labels in them.
        Assert.True(templates > 40 && labels > 80, $"{templates} templates with {labels} labels measured");
    }

    public override void Dispose()
    {
        Reachability.ForceOffline = false;
        CloseGame(dataFolder);
        base.Dispose();
    }
}
