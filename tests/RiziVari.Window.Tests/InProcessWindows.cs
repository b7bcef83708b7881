
namespace RiziVari.Window.Tests;

/// <summary>
/// The tests that open the window in this process: one raylib window at a time and the runtime's statics, so they
/// run one after another, after the tests that drive games of their own (each on its own virtual screen, side by side).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessWindows
{
    public const string Name = "in-process windows";
}
