using RiziVari.Runtime;

namespace RiziVari.Game.Core.Logging;

/// <summary>
/// The debug-build switch and the developer test level. The switch follows the build configuration
/// only, so a release build with missing content never turns into a debug build.
/// </summary>
public sealed class DebugRizivari : Behaviour
{
#if DEBUG
    private const bool BuiltAsDebug = true;
#else
    private const bool BuiltAsDebug = false;
#endif

    static DebugRizivari() => Engine.ResetHooks += () =>
    {
        debugBuildOverride = null;
        TestLevel = "";
    };

    /// <summary>Lets tests see both kinds of build.</summary>
    internal static bool? debugBuildOverride;

    public static bool IsDebugBuild => debugBuildOverride ?? BuiltAsDebug;

    /// <summary>The developer test level; empty unless development tooling names one.</summary>
    public static string TestLevel { get; set; } = "";

    public static bool TestLevelModeEnabled => !string.IsNullOrEmpty(TestLevel);
}
