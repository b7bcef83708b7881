using RiziVari.Runtime.Desktop;
using RiziVari.TestSupport;
using Xunit.Sdk;

namespace RiziVari.Window.Tests.Runtime;

/// <summary>
/// A test that needs a window: skipped, with the reason, when there is no display. In CI it is never
/// skipped, so a broken virtual screen fails the run instead of passing as green.
/// </summary>
[TraitDiscoverer(WindowKind.TypeName, WindowKind.AssemblyName)]
public sealed class WindowFactAttribute : FactAttribute, ITraitAttribute
{
    public WindowFactAttribute()
    {
        if (InCi) return;
        if (DesktopHost.DisplayProblem() is { } why) Skip = why;
    }

    internal static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
}
