using RiziVari.Runtime.Desktop;
using RiziVari.TestSupport;
using RiziVari.Window.Tests.Sound;
using Xunit.Sdk;

namespace RiziVari.Window.Tests.Runtime;

/// <summary>
/// A test that drives the game's window from outside and records its sound from an audio device of its own:
/// skipped, with the reason, without a display, xdotool and import, or PulseAudio's server and tools; in CI never
/// skipped, so a missing tool fails the run.
/// </summary>
[TraitDiscoverer(WindowKind.TypeName, WindowKind.AssemblyName)]
public sealed class GameSoundFactAttribute : FactAttribute, ITraitAttribute
{
    public GameSoundFactAttribute()
    {
        if (WindowFactAttribute.InCi) return;
        if ((DesktopHost.DisplayProblem() ?? GameWindow.ToolProblem() ?? PulseSink.ToolProblem()) is { } why) Skip = why;
    }
}
