using RiziVari.Runtime.Desktop;
using RiziVari.TestSupport;
using Xunit.Sdk;

namespace RiziVari.Window.Tests.Runtime;

/// <summary>
/// A test that drives the game's window from outside: skipped, with the reason, without a display or without
/// xdotool and import; in CI never skipped, so a missing tool fails the run.
/// </summary>
[TraitDiscoverer(WindowKind.TypeName, WindowKind.AssemblyName)]
public sealed class GameWindowFactAttribute : FactAttribute, ITraitAttribute
{
    public GameWindowFactAttribute()
    {
        if (WindowFactAttribute.InCi) return;
        if ((DesktopHost.DisplayProblem() ?? GameWindow.ToolProblem()) is { } why) Skip = why;
    }
}
