using RiziVari.Runtime.Desktop;

namespace RiziVari.Runtime.Tests.Window;

/// <summary>A test that needs a window: skipped, with the reason, when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DesktopHost.DisplayProblem() is { } why) Skip = why;
    }
}
