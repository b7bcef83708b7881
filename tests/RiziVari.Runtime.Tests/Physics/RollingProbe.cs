using System.Numerics;

namespace RiziVari.Runtime.Tests.Physics;

/// <summary>Rolls a settled ball and records how far it strays from the surface it rolls on.</summary>
internal static class RollingProbe
{
    /// <summary>Hops are gaps between ball and surface (negative while resting contacts sink in).</summary>
    public readonly record struct Result(float MaxVerticalSpeedOnFlat, float MaxHopOnFlat, float MaxDrift, float MaxCrossSpeed, float MaxHopOnRamp, float RampProgress, float RestHeight);

    /// <summary>
    /// The ball settles on flat ground at y = 0 and rolls along +z (turned by heading degrees toward +x).
    /// Beyond zBreak (when given) the ground rises at the given angle. Drift is the distance from the
    /// straight line and the speed across it.
    /// </summary>
    public static Result Roll(Rigidbody ball, float speed, int steps, float zBreak = float.PositiveInfinity, float degrees = 0, float zEnd = float.PositiveInfinity, Action<string>? trace = null, float heading = 0)
    {
        for (var i = 0; i < 30; i++) Engine.Tick(Time.FixedDeltaTime);
        var rest = ball.Position;
        var dir = new Vector3(MathF.Sin(heading * MathF.PI / 180), 0, MathF.Cos(heading * MathF.PI / 180));
        var across = new Vector3(dir.Z, 0, -dir.X);
        ball.Velocity = dir * speed;
        var slope = MathF.Tan(degrees * MathF.PI / 180);
        var rampNormal = Vector3.Normalize(new Vector3(0, 1, -slope));
        float maxVy = 0, maxHop = 0, maxDrift = 0, maxCross = 0, maxRampHop = 0, progress = 0;
        var reachedRamp = false;
        for (var i = 0; i < steps; i++)
        {
            Engine.Tick(Time.FixedDeltaTime);
            var p = ball.Position;
            var v = ball.Velocity;
            maxDrift = MathF.Max(maxDrift, MathF.Abs(Vector3.Dot(p - rest, across)));
            maxCross = MathF.Max(maxCross, MathF.Abs(Vector3.Dot(v, across)));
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
        return new Result(maxVy, maxHop, maxDrift, maxCross, maxRampHop, progress, rest.Y);
    }
}
