
namespace RiziVari.Window.Tests;

/// <summary>
/// The tests that open the window in this process: one raylib window at a time and the runtime's statics, so they
/// run one after another. They run beside the tests that drive games of their own (each on its own virtual screen),
/// which touch none of those statics: they keep no localised strings and let go of their own database files only.
/// </summary>
[CollectionDefinition(Name)]
public sealed class InProcessWindows
{
    public const string Name = "in-process windows";
}
