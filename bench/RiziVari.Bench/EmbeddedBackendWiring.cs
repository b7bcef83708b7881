using System.Runtime.CompilerServices;

namespace RiziVari.Bench;

internal static class EmbeddedBackendWiring
{
    // As the program does at start: the game booted in this process reaches the embedded service.
#pragma warning disable CA2255 // the bench's assembly is the program here
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Wire() => EmbeddedBackend.Wire();
}
