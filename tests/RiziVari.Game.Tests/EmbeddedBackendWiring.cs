using System.Runtime.CompilerServices;

namespace RiziVari.Game.Tests;

internal static class EmbeddedBackendWiring
{
    // As the program does at start: a game run in this process reaches the embedded service unless a test sets its own client.
#pragma warning disable CA2255 // the tests' assembly is the program here
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Wire() => EmbeddedBackend.Wire();
}
