/*
 * Rolls a ball over flat ground or onto a ramp and prints the measurements and logged errors to
 * the test output. It asserts nothing, so a case fails only when something throws.
 */
using System.Numerics;
using RiziVari.Runtime.Physics;
using Xunit.Abstractions;

namespace RiziVari.Runtime.Tests.Physics;

public class SmokeTests : PhysicsTest
{
    private readonly ITestOutputHelper output;

    public SmokeTests(ITestOutputHelper output) => this.output = output;

    [Theory]
    [InlineData(2f, 0f)]
    [InlineData(10f, 0f)]
    [InlineData(40f, 0f)]
    [InlineData(10f, 10f)]
    [InlineData(40f, 10f)]
    [InlineData(10f, 30f)]
    [InlineData(40f, 30f)]
    public void Explore(float speed, float degrees)
    {
        if (degrees == 0) MeshObject(TestMeshes.Grid(20, 80, 20, 80));
        else MeshObject(TestMeshes.FlatThenRamp(20, -40, 0, 20, degrees, 1));
        var ball = Ball(new Vector3(0.3f, 0.5f, degrees == 0 ? -38f : -6f));
        // On flat ground an infinite break keeps the ramp figures at 0.
        var r = RollingProbe.Roll(ball, speed, degrees == 0 ? 150 : 200, degrees == 0 ? float.PositiveInfinity : 0, degrees, 20, null);
        output.WriteLine($"{speed} {degrees}: {r} final {ball.Position} {ball.Velocity}");
        foreach (var e in Errors) output.WriteLine("ERR " + e.Message);
    }
}
