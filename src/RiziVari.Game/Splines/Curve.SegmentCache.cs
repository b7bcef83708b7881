/*
 * Holds what the curve's queries need for one segment, so that they need not measure it again. The
 * curve's rebuild creates these objects or calls Initialise on existing ones, passing the summed
 * length of the earlier segments as the start.
 */
using System.Numerics;

namespace RiziVari.Game.Splines;

public sealed partial class Curve
{
    /// <summary>One segment's curve, its distance table and where it starts along the spline.</summary>
    public sealed class SegmentCache
    {
        public Bezier3 bezier;
        /// <summary>
        /// Initialise fills this value in place; a readonly field would have a copy filled instead
        /// and lose the table.
        /// </summary>
        private TDMap tdMapping;
        public float startDistanceInSpline;

        /// <summary>The accuracy has no effect: the table always has six entries.</summary>
        public SegmentCache(Bezier3 bez, float distanceOnSpline, int accuracy = DEFAULT_SEGMENT_LUT_ACCURACY) =>
            Initialise(bez, distanceOnSpline, accuracy);

        public void Initialise(Bezier3 bez, float distanceOnSpline, int accuracy = DEFAULT_SEGMENT_LUT_ACCURACY)
        {
            bezier = bez;
            startDistanceInSpline = distanceOnSpline;
            tdMapping.Initialise(bez);
        }

        public float Length => tdMapping.Length;

        public float GetT(float d) => tdMapping.GetT(d);

        public float GetDistance(float t) => tdMapping.GetDistance(t);

        public Vector3 GetPositionAtT(float t) => bezier.GetPosition(t);

        public Vector3 GetTangentAtT(float t) => bezier.GetTangent(t);

        /// <summary>
        /// Here d counts from the segment's own start, so callers subtract startDistanceInSpline
        /// first.
        /// </summary>
        public Vector3 GetPositionAtDistance(float d) => bezier.GetPosition(GetT(d));

        public Vector3 GetTangentAtDistance(float d) => bezier.GetTangent(GetT(d));
    }
}
