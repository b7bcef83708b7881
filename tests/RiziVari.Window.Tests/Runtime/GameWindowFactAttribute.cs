using RiziVari.Runtime.Desktop;

namespace RiziVari.Window.Tests.Runtime;

/// <summary>
/// A test that drives the game's window from outside: skipped, with the reason, without a display or without
/// xdotool and import; in CI never skipped, so a missing tool fails the run.
/// </summary>
public sealed class GameWindowFactAttribute : FactAttribute
{
    public GameWindowFactAttribute()
    {
        if (WindowFactAttribute.InCi) return;
        if ((DesktopHost.DisplayProblem() ?? GameWindow.ToolProblem()) is { } why) Skip = why;
    }
}
