using System.Globalization;
using System.Numerics;

namespace RiziVari.Game.Splines;

public sealed partial class SplineComponent
{
    /// <summary>
    /// The point whose straight-line world distance from the point at <paramref name="startDistance"/> is
    /// <paramref name="worldDistance"/>, walked along the spline in steps (a negative step walks back). The
    /// last step is cut where the chord, taken as growing linearly over it, reaches the distance.
    /// </summary>
    public SplineResult GetResultAtWorldDistanceFrom(float startDistance, float worldDistance, float stepDistance)
    {
        if (MathsUtils.Approximately(stepDistance, 0))
        {
            Log.Warning("Step is too small.", this);
            return GetResultAtDistance(startDistance);
        }
        // No point of the spline lies further away than the spline is long, both measured in the world.
        if (worldDistance > GetWorldLength()) return stepDistance > 0 ? GetResultAtT(1) : GetResultAtT(0);

        var limit = (int)MathF.Ceiling(worldDistance * 5 / MathF.Abs(stepDistance));
        var start = GetResultAtDistance(startDistance);
        var current = start;
        var currentChord = 0f;
        var next = start;
        var nextChord = 0f;
        var steps = 0;
        var loop = IsLoop();
        while (true)
        {
            if (stepDistance < 0 && current.t <= 0
                || !loop && current.t >= 1 && stepDistance >= 0
                || current.lapCount != start.lapCount
                && (stepDistance >= 0 && current.loopDistance > start.loopDistance || stepDistance < 0 && current.loopDistance < start.loopDistance))
                return current;
            next = GetResultAtDistance(current.distance + stepDistance);
            // A step lost in float rounding would walk in place until the limit, which can be millions of steps.
            if (next.distance == current.distance)
            {
                Log.Warning("Step is too small.", this);
                return current;
            }
            nextChord = Vector3.Distance(start.position, next.position);
            steps++;
            if (steps > limit)
            {
                Log.Warning("Hit iterations limit of " + limit.ToString(CultureInfo.InvariantCulture) + " in MoveUntilAtWorldDistance() on spline", this);
                break;
            }
            if (nextChord >= worldDistance) break;
            current = next;
            currentChord = nextChord;
        }
        if (steps > 10)
            Log.Warning("Increase step distance for better performance. Num iterations to resolve: " + steps.ToString(CultureInfo.InvariantCulture), this);
        var f = MathUtil.InverseLerp(currentChord, nextChord, worldDistance);
        return GetResultAtDistance(next.distance - stepDistance + f * stepDistance);
    }
}
