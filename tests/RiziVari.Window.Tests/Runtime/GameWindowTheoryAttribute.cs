using RiziVari.Runtime.Desktop;
using RiziVari.TestSupport;
using Xunit.Sdk;

namespace RiziVari.Window.Tests.Runtime;

/// <summary>
/// A table of tests that drive the game's window from outside: skipped, with the reason, without a display or
/// without xdotool and import; in CI never skipped, so a missing tool fails the run.
/// </summary>
[TraitDiscoverer(WindowKind.TypeName, WindowKind.AssemblyName)]
public sealed class GameWindowTheoryAttribute : TheoryAttribute, ITraitAttribute
{
    public GameWindowTheoryAttribute()
    {
        if (WindowFactAttribute.InCi) return;
        if ((DesktopHost.DisplayProblem() ?? GameWindow.ToolProblem()) is { } why) Skip = why;
    }
}
