using System.Numerics;

namespace RiziVari.Game.Golf.Aiming;

/// <summary>Projectile arithmetic under the current world gravity.</summary>
public static class TrajectoryCalculator
{
    /// <summary>
    /// Later time at which a launch with vertical speed v from initialHeight comes down to groundHeight;
    /// 0 for a downward launch, for no gravity, or when the path never reaches the ground height.
    /// </summary>
    public static float CalculateFlightTime(float initialHeight, float groundHeight, float startVerticleVelocity, float gravity)
    {
        var v = startVerticleVelocity;
        if (v < 0 || gravity <= 0) return 0;
        var r2 = v * v / (gravity * gravity) - 2f * (groundHeight - initialHeight) / gravity;
        // A ground above the top of the arc is never reached: no flight time rather than a NaN.
        if (r2 < 0) return 0;
        var r = MathF.Sqrt(r2);
        return MathF.Max(v / gravity + r, v / gravity - r);
    }

    public static Vector3 PlotTrajectoryAtTime(Vector3 start, Vector3 startVelocity, float time) =>
        start + startVelocity * time + PhysicsWorld.Gravity * time * time / 2f;

    public static int PlotTrajectoryWithCollision(Vector3 start, Vector3 startVelocity, float maxTime, float radius, int collisionMask, Vector3[] positions)
    {
        if (positions.Length == 0) return 0;
        positions[0] = start;
        if (positions.Length == 1) return 1;
        var step = maxTime / (positions.Length - 1);
        var limit = maxTime + 0.2f * step;
        if (step > limit) return 1;
        var previous = start;
        var stored = 0;
        for (var i = 1; step * i <= limit; i++)
        {
            var p = PlotTrajectoryAtTime(start, startVelocity, step * i);
            var delta = p - previous;
            var distance = delta.Length();
            var hit = false;
            // A zero-length cast has no direction: the point simply repeats (a flight time of 0 gives only such points).
            if (distance > 1e-6f)
            {
                var dir = delta / distance;
                if (PhysicsWorld.SphereCast(previous, radius, dir, out var h, distance, collisionMask, QueryTriggers.Ignore))
                {
                    p = previous + dir * h.Distance;
                    hit = true;
                }
            }
            if (i >= positions.Length) return i;
            positions[i] = p;
            stored++;
            previous = p;
            if (hit) return i + 1;
        }
        return stored + 1;
    }
}
