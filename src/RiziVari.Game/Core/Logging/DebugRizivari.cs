namespace RiziVari.Game.Core.Logging;

/// <summary>
/// The developer switch and the developer test level. Developer behaviour is on only when the game is
/// started with its developer option, whatever the build configuration, so every build players get
/// behaves the same; a build with missing content never turns developer behaviour on either.
/// </summary>
public sealed class DebugRizivari : Behaviour
{
    static DebugRizivari() => Engine.ResetHooks += () =>
    {
        debugBuildOverride = null;
        DeveloperOption = false;
        TestLevel = "";
    };

    /// <summary>Lets tests see both kinds of run.</summary>
    internal static bool? debugBuildOverride;

    /// <summary>Set at start from the executable's developer option.</summary>
    public static bool DeveloperOption { get; set; }

    /// <summary>True in a developer run: the developer panel, development keys and seeds, short hold-offs.</summary>
    public static bool IsDebugBuild => debugBuildOverride ?? DeveloperOption;

    /// <summary>The developer test level; empty unless development tooling names one.</summary>
    public static string TestLevel { get; set; } = "";

    public static bool TestLevelModeEnabled => !string.IsNullOrEmpty(TestLevel);
}
