using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Core;

namespace RiziVari.Backend.Tests.Core;

/// <summary>The shared operation table and the service's handlers: an operation the service cannot run is a fault of the build.</summary>
public class OperationHandlersTests
{
    public static TheoryData<string> Operations() => new(BackendOperations.All.Select(o => o.Name));

    [Theory]
    [MemberData(nameof(Operations))]
    public void EveryOperationOfTheTableHasAHandler(string name) =>
        Assert.True(OperationHandlers.Handles(BackendOperations.All.Single(o => o.Name == name)), $"{name} has no handler");

    [Fact]
    public void AnOperationOutsideTheTableIsRefusedByName()
    {
        var stray = new BackendOperation<Empty, Empty>("Stray", true, false, 1024);
        // The table is looked up before the service is touched.
        var e = Assert.Throws<InvalidOperationException>(() => stray.Invoke(null!, null, Empty.Value));
        Assert.Contains("Stray", e.Message);
    }
}
