using RiziVari.Backend;
using RiziVari.Backend.Core;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Tests.Core;

namespace RiziVari.Game.Tests.Startup;

/// <summary>
/// The running game headless: the "Main" scene on a fresh data folder and an embedded backend. A
/// "launch" is a fresh runtime on the same folder and database, as a second start of the program is.
/// </summary>
public abstract class StartupTest : GameTest
{
    protected static readonly BackendOptions FastOptions = RiziVari.TestSupport.TestBackend.FastOptions;

    protected string DatabasePath => Path.Combine(DataFolder, "backend.db");

    /// <summary>Most tests start on a device that has done the tutorial; the tutorial's own tests start fresh.</summary>
    protected virtual bool FreshDevice => false;

    protected StartupTest()
    {
        Boot();
        if (!FreshDevice) MarkTutorialDone();
    }

    /// <summary>A device that has been through the tutorial and its onboarding prompts, so the game starts from the main menu.</summary>
    public static void MarkTutorialDone() => RiziVari.TestSupport.GameBoot.MarkTutorialDone();

    public override void Dispose()
    {
        Engine.Reset(); // stops the client's worker before its database goes
        BackendService.ReleaseFiles();
        ContentDatabase.Clear();
        base.Dispose();
    }

    private void Boot() => RiziVari.TestSupport.GameBoot.Install(DatabasePath, FastOptions);

    /// <summary>Starts the program again on the same data folder: statics reset, the preferences read anew.</summary>
    protected void Relaunch()
    {
        Engine.Reset();
        BackendService.ReleaseFiles();
        Preferences.Reset();
        ProtectedStorage.ResetDefault();
        Boot();
    }

    protected static void Launch() => SceneManager.LoadScene("Main");

    /// <summary>The players the backend holds.</summary>
    protected int PlayerCount()
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM players";
        return Convert.ToInt32(cmd.ExecuteScalar());
    }

    /// <summary>Runs frames (the backend answers on its own thread) until the condition holds.</summary>
    protected void RunUntil(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60); // a guard against a hang, long enough for a busy machine
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("Timed out waiting for " + what + "; status " + ChilliConnectManager.GetStatus()
                + "; errors: " + string.Join(" | ", Logged.Where(e => e.Level == LogLevel.Error).Select(e => e.Message)));
            Engine.Tick(1.0 / 60);
            Thread.Sleep(1);
        }
    }

    protected static MenuManager Screens => LoginFlowController.Instance!.mainManu!.Manager!;

    protected static string CurrentScreen => Screens.GetCurrentMenu()?.MenuName ?? "";

    /// <summary>The topmost popup when one shows.</summary>
    protected static UniversalPopup? TopPopup()
    {
        var root = PopupManager.Instance?.SceneObject.Transform;
        if (root is null) return null;
        for (var i = root.ChildCount - 1; i >= 0; i--)
        {
            var child = root.GetChild(i).SceneObject;
            if (child.ActiveSelf && child.GetComponent<UniversalPopup>() is { IsDismissed: false } p) return p;
        }
        return null;
    }

    protected static string Heading(UniversalPopup popup) => popup.heading?.Text ?? "";

    /// <summary>Clicks the popup's option button whose label reads the text.</summary>
    protected static void Answer(UniversalPopup popup, string label)
    {
        foreach (var b in popup.SceneObject.GetComponentsInChildren<UniversalPopupButton>())
            if (b.text?.Text == label)
            {
                b.GetComponent<Button>()!.Click();
                return;
            }
        throw new InvalidOperationException($"no button {label} on {Heading(popup)}");
    }

    /// <summary>Answers the privacy questions as a player of age who agrees and consents, and records the headings.</summary>
    protected List<string> AnswerPrivacyQuestions(bool ofAge = true)
    {
        var seen = new List<string>();
        RunUntil(() => TopPopup() is not null, "the policy question");
        seen.Add(Heading(TopPopup()!));
        Answer(TopPopup()!, "I Agree");
        RunUntil(() => TopPopup() is { } p && Heading(p) != seen[^1], "the age question");
        seen.Add(Heading(TopPopup()!));
        Answer(TopPopup()!, ofAge ? "16 or over" : "Under 16");
        if (!ofAge) return seen;
        RunUntil(() => TopPopup() is { } p && Heading(p) != seen[^1], "the analytics question");
        seen.Add(Heading(TopPopup()!));
        Answer(TopPopup()!, "Yes, OK");
        return seen;
    }

    protected void RunToMainMenu() => RunUntil(() => CurrentScreen == "MainMenu", "the main menu");
}
