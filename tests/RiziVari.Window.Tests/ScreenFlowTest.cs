using Microsoft.Data.Sqlite;
using Raylib_cs;
using RiziVari.Backend;
using RiziVari.Backend.Core;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Platform;
using RiziVari.Runtime.Desktop;
using RiziVari.Runtime.Desktop.UI;
using RiziVari.TestSupport;
using Image = Raylib_cs.Image;

namespace RiziVari.Window.Tests;

/// <summary>
/// What the tests that walk the game's screens in a window share: frames with optional pictures, waiting for a
/// state, settled screenshots, the popup on top and the screen shown.
/// </summary>
public abstract class ScreenFlowTest : WindowTest
{
    protected DesktopHost? host;

    /// <summary>Where the picture of the given name is kept.</summary>
    protected abstract string Png(string name);

    /// <summary>
    /// Opens a window of that size on a thread of its own, runs the flow in it and closes it; the flow's failure is
    /// this test's, and a run past the guard (a hang, on however busy a machine) fails it too.
    /// </summary>
    protected void InWindow(int width, int height, string name, Action flow, int guardSeconds)
    {
        if (DesktopHost.DisplayProblem() is { } why) throw new Xunit.Sdk.XunitException(why);
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                host = DesktopHost.Open(new HostOptions { Width = width, Height = height, Frames = 1 }, out var error)
                       ?? throw new InvalidOperationException(error);
                try
                {
                    DesktopUi.Attach(d => DesktopHost.DrawOverlay += d);
                    flow();
                }
                finally
                {
                    DesktopUi.Shutdown();
                    host.Dispose();
                }
            }
            catch (Exception e)
            {
                failure = e;
            }
        }) { IsBackground = true, Name = name };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(guardSeconds)), "the window run did not finish");
        if (failure is not null) throw new Xunit.Sdk.XunitException(failure.ToString());
    }

    /// <summary>
    /// A device launching the game on the data folder: a fresh runtime, the window's text and pictures, the embedded
    /// backend on the folder's database, the tutorial done; the action runs just before the main scene loads.
    /// </summary>
    protected static void LaunchGame(string dataFolder, BackendOptions options, Action? beforeLaunch = null)
    {
        GameBoot.Device(dataFolder, Path.Combine(dataFolder, "backend.db"), options, DesktopUi.Install);
        MarkTutorialDone();
        beforeLaunch?.Invoke();
        SceneManager.LoadScene("Main");
    }

    /// <summary>The first launch's questions answered as a player of age who agrees to the policy and to analytics.</summary>
    protected void AnswerPrivacyQuestions()
    {
        RunUntil(() => Top() is not null, "the policy question");
        Taps.Press(Top()!, "I Agree");
        RunUntil(() => Top() is { } p && p.heading?.Text != "Your Privacy", "the age question");
        Taps.Press(Top()!, "16 or over");
        RunUntil(() => Top() is { } p && p.heading?.Text == "Help Us Improve", "the analytics question");
        Taps.Press(Top()!, "Yes, OK");
    }

    /// <summary>The questions answered, then the main menu.</summary>
    protected void AnswerQuestionsToMainMenu()
    {
        AnswerPrivacyQuestions();
        RunUntil(() => Screen() == "MainMenu", "the main menu");
    }

    /// <summary>The backend asks for a version above the game's, so the next launch stops at the forced update.</summary>
    protected static void RequireNewerVersion(string dataFolder)
    {
        Engine.Reset();
        var database = Path.Combine(dataFolder, "backend.db");
        BackendService.ReleaseFiles(database);
        using var c = new SqliteConnection($"Data Source={database};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "UPDATE metadata_definitions SET custom_data = '{\"MinimumVersion\":\"9.0\"}' WHERE key = 'GAME_CONFIGURATION'";
        cmd.ExecuteNonQuery();
    }

    /// <summary>Undoes <see cref="LaunchGame"/>: the runtime reset, the backend's files let go, the data folder removed.</summary>
    protected static void CloseGame(string dataFolder)
    {
        Engine.Reset();
        BackendService.ReleaseFiles(Path.Combine(dataFolder, "backend.db"));
        ContentDatabase.Clear();
        Preferences.Reset();
        ProtectedStorage.ResetDefault();
        AppData.Reset();
        try
        {
            Directory.Delete(dataFolder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A frame of 1/60 s; drawn only when it is pictured, as a player would see it.</summary>
    protected void Frame(string? shot = null)
    {
        if (shot is null) host!.Step(1.0 / 60);
        else host!.Frame(1.0 / 60, Png(shot));
    }

    protected void RunUntil(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60); // a guard against a hang, long enough for a busy machine
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("waiting for " + what);
            Frame();
        }
    }

    /// <summary>A few frames so fades and layout settle, then the picture.</summary>
    protected Image Shot(string name, int settle = 20)
    {
        for (var i = 0; i < settle; i++) Frame();
        Frame(name);
        Assert.True(File.Exists(Png(name)), name);
        return Raylib.LoadImage(Png(name));
    }

    protected static UniversalPopup? Top()
    {
        var root = PopupManager.Instance?.SceneObject.Transform;
        if (root is null) return null;
        for (var i = root.ChildCount - 1; i >= 0; i--)
            if (root.GetChild(i).SceneObject is { ActiveSelf: true } o && o.GetComponent<UniversalPopup>() is { IsDismissed: false } p) return p;
        return null;
    }

    protected static string Screen() => LoginFlowController.Instance?.mainManu?.Manager?.GetCurrentMenu()?.MenuName ?? "";

    /// <summary>A device that has been through the tutorial and its onboarding prompts, so the game starts from the main menu.</summary>
    protected static void MarkTutorialDone() => GameBoot.MarkTutorialDone();

    protected static Raylib_cs.Color At(Image img, int x, int y) => Raylib.GetImageColor(img, x, y);

    /// <summary>
    /// What is on top as the picture was taken: a video ad over everything, the popup shown (a shop's as well as a
    /// question's), or else the screen.
    /// </summary>
    protected static SceneObject? ShownRoot() =>
        (AdNetwork.Showing is null ? null : SceneObject.FindAll<AdNetworkOverlay>().FirstOrDefault(o => o.SceneObject.ActiveInHierarchy)?.SceneObject)
        ?? TopPopup()?.SceneObject ?? LoginFlowController.Instance?.mainManu?.Manager?.GetCurrentMenu()?.SceneObject;

    private static Popup? TopPopup()
    {
        var root = PopupManager.Instance?.SceneObject.Transform;
        if (root is null) return null;
        for (var i = root.ChildCount - 1; i >= 0; i--)
            if (root.GetChild(i).SceneObject is { ActiveSelf: true } o && o.GetComponent<Popup>() is { IsDismissed: false } p) return p;
        return null;
    }

    /// <summary>The picture shows the labels of what is on top where the layout puts them.</summary>
    protected static void AssertLabelsDrawn(Image img, string what) =>
        PictureProbe.AssertLabelsDrawn(img, ShownRoot() ?? throw new Xunit.Sdk.XunitException(what + ": nothing is shown"), what);
}
