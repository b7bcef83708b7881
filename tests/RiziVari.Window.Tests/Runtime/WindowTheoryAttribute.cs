using RiziVari.Runtime.Desktop;

namespace RiziVari.Window.Tests.Runtime;

/// <summary>The table form of <see cref="WindowFactAttribute"/>: skipped without a display, never in CI.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowFactAttribute.InCi) return;
        if (DesktopHost.DisplayProblem() is { } why) Skip = why;
    }
}
