/*
 * Puts the static state into a known condition in the constructor and again in Dispose; xUnit
 * creates a new instance for each test, so this surrounds every one. Derived constructors run
 * after this one and build their scene objects in the freshly reset engine. Log entries collect in
 * Logged, where LoggedError searches them, and Frames drives the engine by hand.
 */
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Logging;

namespace RiziVari.Game.Tests.Core;

/// <summary>
/// Base of tests that touch the runtime's and the game's statics: a reset runtime, the game's layers,
/// and a fresh data folder of their own (preferences and protected storage included).
/// </summary>
public abstract class GameTest : IDisposable
{
    protected readonly string DataFolder;
    protected readonly List<LogEntry> Logged = new();
    /// <summary>
    /// Kept in a field so that Dispose can unregister the sink that was registered.
    /// </summary>
    private readonly Action<LogEntry> sink;

    protected GameTest()
    {
        Engine.Reset();
        Log.WriteToConsole = false;
        DataFolder = Path.Combine(Path.GetTempPath(), "rizivari-game-tests-" + Guid.NewGuid().ToString("N"));
        // Comes ahead of the preference and protected storage resets, whose data belongs in this
        // folder.
        AppData.SetRoot(DataFolder);
        Preferences.Reset();
        ProtectedStorage.ResetDefault();
        Layers.Reset();
        LayerManager.DefineLayers();
        sink = Logged.Add;
        Log.AddSink(sink);
    }

    public virtual void Dispose()
    {
        Log.RemoveSink(sink);
        Engine.Reset();
        Layers.Reset();
        LayerManager.ClearCache();
        Preferences.Reset();
        ProtectedStorage.ResetDefault();
        AppData.Reset();
        Log.WriteToConsole = true;
        try
        {
            // A missing or locked folder raises an IOException, which is ignored so that clean-up
            // does not fail a test.
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }

    protected bool LoggedError(string text) => Logged.Exists(e => e.Level == LogLevel.Error && e.Message.Contains(text));

    protected string DataPath(string fileName) => Path.Combine(DataFolder, fileName);

    /// <summary>
    /// A log file that was never written reads as empty text, so tests can assert silence without
    /// checking for the file.
    /// </summary>
    protected string SupportLog => File.Exists(DataPath(LogFile.logFile)) ? File.ReadAllText(DataPath(LogFile.logFile)) : "";

    protected static void Frames(int n, double dt = 1.0 / 60.0)
    {
        for (var i = 0; i < n; i++) Engine.Tick(dt);
    }
}
