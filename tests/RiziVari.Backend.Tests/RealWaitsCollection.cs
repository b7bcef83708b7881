
namespace RiziVari.Backend.Tests;

/// <summary>
/// Tests that hold a database and time how long writers wait for it, or count on the process's thread pool
/// for the waiting writers: other tests running beside them would stretch those waits. They run after the
/// rest, one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealWaitsCollection
{
    public const string Name = "Real waits";
}
