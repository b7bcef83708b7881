namespace RiziVari.Window.Tests;

/// <summary>
/// The tests that open the window in this process: one raylib window at a time and the runtime's statics, so they
/// run one after another, beside the tests that drive games of their own (each on its own virtual screen). They touch
/// none of the statics those tests use: no localised strings kept, only their own database files let go.
/// </summary>
[CollectionDefinition(Name)]
public sealed class InProcessWindows
{
    public const string Name = "in-process windows";
}
