namespace RiziVari.Window.Tests;

/// <summary>
/// The tests that open the window in this process: one raylib window at a time and the runtime's statics, so they
/// run one after another, after the tests that drive games of their own (each on its own virtual screen, side by side).
/// They touch none of the statics those tests use (no localised strings kept, only their own database files let go),
/// but run apart all the same: beside the games' start-up the machine is busy enough to drop an instant click.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessWindows
{
    public const string Name = "in-process windows";
}
