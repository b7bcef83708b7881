using System.Numerics;

namespace RiziVari.Game.Splines;

public sealed partial class FenceBuilder
{
    /// <summary>A fence's settings, as the hole scene gives them.</summary>
    public struct FenceSpawnerParameters : ISplineRegeneratorParameters<FenceSpawnerParameters>
    {
        public SplineComponent? spline;
        /// <summary>Placed at the start and after every segment; optional.</summary>
        public SceneObject? post;
        /// <summary>Placed once per span; required.</summary>
        public SceneObject? segment;
        public SegmentForwardAxis segmentForwardAxis;
        public BoundsType boundsType;
        /// <summary>Per-axis factors on the segment bounds' centre, subtracted to put the template's pivot on the span.</summary>
        public Vector3 boundsAlignmentScalar;
        /// <summary>The copies' uniform scale is 1 + this.</summary>
        public float scaleOffset;
        /// <summary>Extra length added to each span.</summary>
        public float padding;

        public readonly float Scale => scaleOffset + 1;

        public readonly SplineComponent? Spline => spline;

        public readonly bool Equals(FenceSpawnerParameters other) =>
            ReferenceEquals(spline, other.spline) && ReferenceEquals(post, other.post) && ReferenceEquals(segment, other.segment)
            && segmentForwardAxis == other.segmentForwardAxis && boundsType == other.boundsType
            && MathUtil.Approximately(boundsAlignmentScalar, other.boundsAlignmentScalar)
            && MathsUtils.Approximately(scaleOffset, other.scaleOffset) && MathsUtils.Approximately(padding, other.padding);

        public readonly bool IsDifferentFrom(FenceSpawnerParameters other) => !Equals(other);
    }
}
