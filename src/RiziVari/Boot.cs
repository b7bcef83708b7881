/*
 * Startup runs in two steps: Setup turns the parsed options into static settings and registers
 * content and component types, then LoadFirstScene opens a scene and attaches what drives it.
 * Setup must come first, since the second step reads DebugRizivari, which Setup fills. Both
 * communicate through static state, not return values.
 */
using RiziVari.Game.Core;
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Events.Tournaments;
using RiziVari.Game.Games;
using RiziVari.Game.Golf;
using RiziVari.Game.Golf.PowerUps;
using RiziVari.Game.Platform;

namespace RiziVari;

/// <summary>What every way of starting the game does before the first scene.</summary>
internal static class Boot
{
    public static void Setup(CommandLine options)
    {
        Reachability.ForceOffline = options.Offline;
        DebugRizivari.DeveloperOption = options.Developer;
        ContentDatabase.Install();
        ComponentTypes.RegisterAssembly(typeof(GameFramework).Assembly);
        GameFramework.Initialise();
        GolfLayers.Define();
        if (options.TestLevel is not null) DebugRizivari.TestLevel = options.TestLevel;
        EmbeddedBackend.Wire();
        // ServerAddress and DatabasePath must be set before OpenAhead, which reads both: a server
        // address makes it return without opening a database, and a null path selects the default
        // one under the data folder.
        RiziVari.Game.Online.Client.BackendClient.ServerAddress = options.Backend;
        RiziVari.Game.Online.Client.BackendClient.DatabasePath = options.Database is null ? null : Path.GetFullPath(options.Database);
        if (options.Backend is not null) Reachability.UseRemote(options.Backend);
        EmbeddedBackend.OpenAhead(AppData.Root);
        LocalNotifications.ReadAhead();
        if (options.ReportUi) RiziVari.Game.Testing.UiReport.Install(options.Putts, options.CourseSeed);
    }

    public static void LoadFirstScene(CommandLine options)
    {
        // Test level mode returns early, so --scene and both autoplay options have no effect in
        // it.
        if (DebugRizivari.TestLevelModeEnabled)
        {
            SceneManager.LoadScene(DebugRizivari.TestLevel);
            PowerUpHelper.Initialise();
            PrizeDisplayHelper.Initialise();
            TestLevelController.Begin(DebugRizivari.TestLevel);
            return;
        }
        SceneManager.LoadScene(options.Scene);
        PowerUpHelper.Initialise();
        PrizeDisplayHelper.Initialise();
        if (options.AutoplayMatch) RiziVari.Game.Testing.MatchAutoplay.Install(options.Putts, options.CourseSeed);
        if (options.AutoplayHole is { } stop) RiziVari.Game.Testing.HoleAutoplay.Install(stop, options.Putts, options.CourseSeed);
    }
}
