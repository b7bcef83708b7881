using RiziVari.Runtime.Desktop;
using RiziVari.TestSupport;
using Xunit.Sdk;

namespace RiziVari.Window.Tests.Runtime;

/// <summary>The table form of <see cref="WindowFactAttribute"/>: skipped without a display, never in CI.</summary>
[TraitDiscoverer(WindowKind.TypeName, WindowKind.AssemblyName)]
public sealed class WindowTheoryAttribute : TheoryAttribute, ITraitAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowFactAttribute.InCi) return;
        if (DesktopHost.DisplayProblem() is { } why) Skip = why;
    }
}
