using RiziVari.Backend;
using RiziVari.Backend.Core;
using RiziVari.Game.Core;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Golf;
using RiziVari.Game.Online.Client;
using RiziVari.Game.Online.Session;
using RiziVari.Runtime.Content;
using RiziVari.Runtime.Logging;
using RiziVari.Runtime.Objects;
using RiziVari.Runtime.Loop;
using RiziVari.Runtime.Storage;

namespace RiziVari.TestSupport;

/// <summary>The game started in the test process as a device starts it, on an embedded backend of the test's own.</summary>
public static class GameBoot
{
    /// <summary>The game's content, components and framework, and the embedded backend on that database file.</summary>
    public static void Install(string database, BackendOptions options)
    {
        Content();
        ChilliConnectManager.ClientFactory = q => new BackendClient(new InProcessBackendTransport(new BackendService(database, options: options)), q);
    }

    /// <summary>The game's content, components and framework, with no backend: a game that only plays and replays holes.</summary>
    public static void Content()
    {
        ContentDatabase.Install();
        ComponentTypes.RegisterAssembly(typeof(GameFramework).Assembly);
        GameFramework.Initialise();
    }

    /// <summary>A second device that replays what another sent: a fresh runtime with the golf layers and the game's content.</summary>
    public static void GolfRuntime()
    {
        Engine.Reset();
        Layers.Reset();
        GolfLayers.Define();
        ContentDatabase.Install();
    }

    /// <summary>
    /// The game's content and components, its English texts (after the global table's, where asked) and the popup
    /// root: what a test of a screen or a popup without the main scene shows them on.
    /// </summary>
    public static void Popups(bool globalTexts = false)
    {
        ContentDatabase.Install();
        ComponentTypes.RegisterAssembly(typeof(GameFramework).Assembly);
        if (globalTexts) LocalisationManager.LoadStrings(LocalisationTable.Load("global"));
        LocalisationManager.LoadStrings(LocalisationTable.Load("en"));
        SceneObject.Instantiate(ContentDatabase.LoadTemplate("PopupRoot"));
    }

    /// <summary>
    /// A device launching on the data folder: a fresh runtime, the backend's files let go, the preferences and
    /// protected storage read from the folder anew, the window's hooks put back (the reset clears them), then
    /// <see cref="Install"/> and the golf layers.
    /// </summary>
    public static void Device(string dataFolder, string database, BackendOptions options, Action? windowHooks = null)
    {
        Engine.Reset();
        Log.WriteToConsole = false;
        BackendService.ReleaseFiles(database);
        AppData.SetRoot(dataFolder);
        Preferences.Reset();
        ProtectedStorage.ResetDefault();
        windowHooks?.Invoke();
        Install(database, options);
        GolfLayers.Define();
    }

    /// <summary>A device that has been through the tutorial and its onboarding prompts, so the game starts from the main menu.</summary>
    public static void MarkTutorialDone()
    {
        Preferences.SetInt(PreferenceKeys.TUTORIAL_COMPLETE, 1);
        foreach (var key in new[] { PreferenceKeys.ONBOARDING_PROMPT_NOTIFICATIONS, PreferenceKeys.ONBOARDING_PROMPT_PROFILE,
                     PreferenceKeys.ONBOARDING_PROMPT_SECURE_ACCOUNT, PreferenceKeys.ONBOARDING_PROMPT_CHALLENGE_FRIEND })
            Preferences.SetInt(key, 1);
        Preferences.Save();
    }
}
