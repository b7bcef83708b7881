using RiziVari.Backend;
using RiziVari.Backend.Core;
using RiziVari.Game.Core;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Golf;
using RiziVari.Game.Online.Client;
using RiziVari.Game.Online.Session;
using RiziVari.Runtime.Content;
using RiziVari.Runtime.Logging;
using RiziVari.Runtime.Loop;
using RiziVari.Runtime.Storage;

namespace RiziVari.TestSupport;

/// <summary>The game started in the test process as a device starts it, on an embedded backend of the test's own.</summary>
public static class GameBoot
{
    /// <summary>The game's content, components and framework, and the embedded backend on that database file.</summary>
    public static void Install(string database, BackendOptions options)
    {
        ContentDatabase.Install();
        ComponentTypes.RegisterAssembly(typeof(GameFramework).Assembly);
        GameFramework.Initialise();
        ChilliConnectManager.ClientFactory = q => new BackendClient(new InProcessBackendTransport(new BackendService(database, options: options)), q);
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
