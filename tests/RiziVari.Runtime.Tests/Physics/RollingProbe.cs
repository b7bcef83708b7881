using System.Numerics;
using RiziVari.Runtime.Physics;

namespace RiziVari.Runtime.Tests.Physics;

/// <summary>Rolls a settled ball and records how far it strays from the surface it rolls on.</summary>
internal static class RollingProbe
{
    /// <summary>Hops are gaps between ball and surface (negative while resting contacts sink in).</summary>
    public readonly record struct Result(float MaxVerticalSpeedOnFlat, float MaxHopOnFlat, float MaxDrift, float MaxHopOnRamp, float RampProgress, float RestHeight);

    /// <summary>
    /// The ball starts at x = 0.3, z = zStart on flat ground at y = 0 and rolls along +z. Beyond zBreak
    /// (when given) the ground rises at the given angle.
    /// </summary>
    public static Result Roll(Rigidbody ball, float speed, int steps, float zBreak = float.PositiveInfinity, float degrees = 0, float zEnd = float.PositiveInfinity, Action<string>? trace = null)
    {
        for (var i = 0; i < 30; i++) Engine.Tick(Time.FixedDeltaTime);
        var rest = ball.Position;
        ball.Velocity = new Vector3(0, 0, speed);
        var slope = MathF.Tan(degrees * MathF.PI / 180);
        var rampNormal = Vector3.Normalize(new Vector3(0, 1, -slope));
        float maxVy = 0, maxHop = 0, maxDrift = 0, maxRampHop = 0, progress = 0;
        var reachedRamp = false;
        for (var i = 0; i < steps; i++)
        {
            Engine.Tick(Time.FixedDeltaTime);
            var p = ball.Position;
            var v = ball.Velocity;
            maxDrift = MathF.Max(maxDrift, MathF.Max(MathF.Abs(p.X - rest.X), MathF.Abs(v.X)));
            // The figure is about the way onto the ramp; a ball rolling back down is another matter.
            if (p.Z < zBreak - 0.5f && !reachedRamp)
            {
                maxVy = MathF.Max(maxVy, MathF.Abs(v.Y));
                // Gap between the ball and the surface; resting contacts sink in a little (negative).
                maxHop = MathF.Max(maxHop, p.Y - 0.5f);
            }
            trace?.Invoke($"{i} p {p} v {v}");
            if (p.Z > zBreak) reachedRamp = true;
            if (p.Z > zBreak && p.Z < zEnd - 1f && v.Z > 0)
            {
                // Gap between the ball and the ramp's plane.
                var above = Vector3.Dot(p - new Vector3(0, 0, zBreak), rampNormal) - 0.5f;
                maxRampHop = MathF.Max(maxRampHop, above);
                progress = MathF.Max(progress, p.Z - zBreak);
            }
        }
        return new Result(maxVy, maxHop, maxDrift, maxRampHop, progress, rest.Y);
    }
}
