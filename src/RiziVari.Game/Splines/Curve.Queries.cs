/*
 * Answers where a point lies on the spline, given a distance, a fraction, a place within a
 * segment, a point or a ray. Each public query returns the default result for a curve without
 * segments, brings the cache up to date, and reduces its input to one distance along the spline.
 * GetSplineResult turns that distance into the full result. The private helpers read the segment
 * cache directly, so they must run only after those two steps.
 */
using System.Numerics;

namespace RiziVari.Game.Splines;

public sealed partial class Curve
{
    public SplineResult GetResultAtDistance(float distance)
    {
        if (SegmentCount == 0) return SplineResult.Default;
        EnsureCacheIsUpdated();
        return GetSplineResult(distance);
    }

    public SplineResult GetResultAtT(float t)
    {
        if (SegmentCount == 0) return SplineResult.Default;
        EnsureCacheIsUpdated();
        return GetSplineResult(Length * t);
    }

    public SplineResult GetResultAtSegmentDistance(int segmentIndex, float segmentDistance)
    {
        if (SegmentCount == 0) return SplineResult.Default;
        EnsureCacheIsUpdated();
        // The sum is not held to the chosen segment: if it starts at 10 and is 4 long, a
        // segmentDistance of 6 gives 16, which lies beyond it.
        return GetSplineResult(segments![LoopSegmentIndex(segmentIndex)].startDistanceInSpline + segmentDistance);
    }

    /// <summary>At a fraction of the segment's arc length (not its curve parameter).</summary>
    public SplineResult GetResultAtSegmentT(int segmentIndex, float segmentT)
    {
        if (SegmentCount == 0) return SplineResult.Default;
        EnsureCacheIsUpdated();
        var s = segments![LoopSegmentIndex(segmentIndex)];
        // With segments 10 and 4 long, index 1 at 0.5 gives 10 + 4 * 0.5 = 12.
        return GetSplineResult(s.startDistanceInSpline + s.Length * segmentT);
    }

    /// <summary>The nearest point of each segment's own search; of equally near segments the first wins.</summary>
    public SplineResult GetResultClosestTo(Vector3 point, float paramThreshold = 0.000001f)
    {
        if (SegmentCount == 0) return SplineResult.Default;
        EnsureCacheIsUpdated();
        var best = float.MaxValue;
        var distance = 0f;
        foreach (var s in segments!)
        {
            var t = s.bezier.GetClosestT(point, paramThreshold);
            var d = Vector3.DistanceSquared(s.bezier.GetPosition(t), point);
            if (d < best)
            {
                best = d;
                // The search yields a curve parameter, which is not proportional to arc length, so
                // the segment's table converts it before the start distance is added.
                distance = s.startDistanceInSpline + s.GetDistance(t);
            }
        }
        return GetSplineResult(distance);
    }

    /// <summary>The point nearest the ray's line, ahead of its origin; nearer the origin breaks a tie.</summary>
    public SplineResult GetResultClosestTo(Ray ray, float paramThreshold = 0.000001f)
    {
        if (SegmentCount == 0) return SplineResult.Default;
        EnsureCacheIsUpdated();
        var bestPlane = float.MaxValue;
        var bestSpace = float.MaxValue;
        var distance = 0f;
        for (var i = 0; i < SegmentCount; i++)
        {
            // The closing segment of a loop runs from the last node back to node 0.
            var bez = new Bezier3(nodes[i], nodes[i + 1 < NodeCount ? i + 1 : 0]);
            // On the plane through the origin across the ray, distance to the origin equals
            // distance to the ray's line. Projection keeps the parameter, so t found on the flat
            // curve also fits the real one.
            var flat = Bezier3.ProjectToPlane(bez, ray.Origin, ray.Direction);
            var t = flat.GetClosestT(ray.Origin, paramThreshold);
            var p = flat.GetPosition(t);
            var q = bez.GetPosition(t);
            if (i > 0 && Vector3.Dot(ray.Direction, q - ray.Origin) < 0) continue;
            var sp = Vector3.DistanceSquared(p, ray.Origin);
            var sq = Vector3.DistanceSquared(q, ray.Origin);
            if (sp < bestPlane || MathF.Abs(sp - bestPlane) < MathsUtils.Epsilon && sq < bestSpace)
            {
                bestPlane = sp;
                bestSpace = sq;
                distance = segments![i].startDistanceInSpline + segments[i].GetDistance(t);
            }
        }
        return GetSplineResult(distance);
    }

    /// <summary>A distance on a segment boundary belongs to the later segment; past the end, the last one at t 1.</summary>
    private SegmentResult GetSegmentResultAtDistance(float distance)
    {
        var d = LoopDistance(distance);
        var all = segments!;
        for (var i = 0; i < all.Length; i++)
        {
            var s = all[i];
            var length = s.Length;
            // With lengths 10 and 4, a distance of 10 leaves 0 and moves to segment 1. A segment
            // of zero length is always passed over.
            if (d >= length)
            {
                d -= length;
                continue;
            }
            var t = s.GetT(d);
            return new SegmentResult
            {
                index = i, t = t, distance = d, length = length,
                position = s.GetPositionAtT(t), tangent = s.GetTangentAtT(t),
            };
        }
        // An open curve gets here at its full length, since the last segment also subtracts its
        // own length and leaves the loop.
        var last = all[^1];
        return new SegmentResult
        {
            index = all.Length - 1, t = 1, distance = last.Length, length = last.Length,
            position = last.GetPositionAtT(1), tangent = last.GetTangentAtT(1),
        };
    }

    private SplineResult GetSplineResult(float distance)
    {
        var loopDistance = LoopDistance(distance);
        var seg = GetSegmentResultAtDistance(distance);
        // Coinciding control points can give a zero tangent, which has no direction, so unit Z
        // stands in.
        if (MathsUtils.Approximately(seg.tangent.LengthSquared(), 0)) seg.tangent = Vector3.UnitZ;
        // Both forms are kept. On a loop 20 long, distance 25 gives t 1.25 and lapCount 1, but
        // loopDistance 5 and loopT 0.25.
        return new SplineResult
        {
            updateCount = UpdateCount,
            t = distance * inverseSplineLength,
            loopT = loopDistance * inverseSplineLength,
            length = 0,
            distance = distance,
            loopDistance = loopDistance,
            isLoop = loop,
            lapCount = (int)MathF.Floor(inverseSplineLength * distance),
            segmentResult = seg,
        };
    }
}
