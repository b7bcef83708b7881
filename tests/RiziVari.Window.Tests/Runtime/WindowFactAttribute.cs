using RiziVari.Runtime.Desktop;

namespace RiziVari.Window.Tests.Runtime;

/// <summary>
/// A test that needs a window: skipped, with the reason, when there is no display. In CI it is never
/// skipped, so a broken virtual screen fails the run instead of passing as green.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (InCi) return;
        if (DesktopHost.DisplayProblem() is { } why) Skip = why;
    }

    internal static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
}
