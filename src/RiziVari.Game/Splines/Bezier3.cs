using System.Numerics;

namespace RiziVari.Game.Splines;

/// <summary>One cubic Bezier segment; all four points are absolute.</summary>
public struct Bezier3
{
    public const float InterpolationPrecision = 0.001f;
    public const float LineInterpolationPrecision = 0.05f;
    public const float Sqrt3 = 1.7320508f;
    public const float Div18Sqrt3 = 10.392305f;
    public const float OneThird = 0.33333334f;
    public const float Sqrt3Div36 = 0.048112523f;

    /// <summary>Start point.</summary>
    public Vector3 A;
    /// <summary>First control point.</summary>
    public Vector3 B;
    /// <summary>Second control point.</summary>
    public Vector3 C;
    /// <summary>End point.</summary>
    public Vector3 D;

    public Bezier3(Vector3 startPoint, Vector3 control1, Vector3 control2, Vector3 endPoint)
    {
        A = startPoint;
        B = control1;
        C = control2;
        D = endPoint;
    }

    /// <summary>The segment from one node to the next; a corner node contributes no handle.</summary>
    public Bezier3(SplineNode start, SplineNode end)
    {
        A = start.position;
        B = start.NodeType == NodeType.Point ? A : A + start.control2;
        C = end.NodeType == NodeType.Point ? end.position : end.position + end.control1;
        D = end.position;
    }

#pragma warning disable IDE1006 // the names the curve's callers use
    public readonly Vector3 start => A;
    public readonly Vector3 startControl => B - A;
    public readonly Vector3 endControl => C - D;
    public readonly Vector3 end => D;
#pragma warning restore IDE1006

    private readonly Vector3 Q => (3 * C - D + 3 * B - A) / 4;

    public readonly Bezier2 ApproximateQuadratic => new(A, Q, D);

    public readonly float ApproximateQuadraticLength => ApproximateQuadratic.Length;

    /// <summary>The point at t; t is not clamped.</summary>
    public readonly Vector3 GetPosition(float t) =>
        A + 3 * t * (B - A) + 3 * t * t * (A - 2 * B + C) + t * t * t * (D - 3 * C + 3 * B - A);

    /// <summary>The derivative (not normalised) at t, held just inside the ends.</summary>
    public readonly Vector3 GetTangent(float t)
    {
        t = MathUtil.Clamp(t, 0.0001f, 0.9999f);
        var u = 1 - t;
        return 3 * u * u * (B - A) + 6 * u * t * (C - B) + 3 * t * t * (D - C);
    }

    public readonly void SplitAt(float t, out Bezier3 left, out Bezier3 right)
    {
        var (ab, abc, bcd, cd, p) = Casteljau(t);
        left = new Bezier3(A, ab, abc, p);
        right = new Bezier3(p, bcd, cd, D);
    }

    public readonly Bezier3 LeftSplitAt(float t)
    {
        if (MathsUtils.Approximately(t, 1)) return this;
        var (ab, abc, _, _, p) = Casteljau(t);
        return new Bezier3(A, ab, abc, p);
    }

    public readonly Bezier3 RightSplitAt(float t)
    {
        if (MathsUtils.Approximately(t, 0)) return this;
        var (_, _, bcd, cd, p) = Casteljau(t);
        return new Bezier3(p, bcd, cd, D);
    }

    public readonly Bezier3 MiddleSplitAt(float t1, float t2) =>
        RightSplitAt(t1).LeftSplitAt(MathUtil.InverseLerp(t1, 1, t2));

    /// <summary>De Casteljau's points with the fraction clamped; the split point itself uses t as given.</summary>
    private readonly (Vector3 ab, Vector3 abc, Vector3 bcd, Vector3 cd, Vector3 p) Casteljau(float t)
    {
        var c = MathUtil.Clamp01(t);
        var ab = A + (B - A) * c;
        var bc = B + (C - B) * c;
        var cd = C + (D - C) * c;
        var abc = ab + (bc - ab) * c;
        var bcd = bc + (cd - bc) * c;
        return (ab, abc, bcd, cd, GetPosition(t));
    }

    private readonly Bezier2 DerivedCurve() => new(3 * (B - A), 3 * (C - B), 3 * (D - C));

    /// <summary>Arc length by the 24-point Gauss–Legendre rule.</summary>
    public readonly float Length
    {
        get
        {
            var q = DerivedCurve();
            var sum = 0f;
            for (var i = 0; i < 24; i++)
            {
                var s = 0.5f + 0.5f * Utils.Tvalues[i];
                var u = 1 - s;
                sum += Utils.Cvalues[i] * (u * u * q.A + 2 * u * s * q.B + s * s * q.C).Length();
            }
            return 0.5f * sum;
        }
    }

    public readonly float CalculateDistanceAt(float t) => LeftSplitAt(t).Length;

    /// <summary>The polyline through points 1/steps apart; the chord up to t = 1 is left out.</summary>
    public readonly float GetLengthInterpolated(int steps)
    {
        var self = this;
        return Polyline(steps, self.GetPosition);
    }

    internal static float Polyline(int steps, Func<float, Vector3> at)
    {
        var a = 1f / steps;
        if (!(a < 1)) return 0;
        var sum = 0f;
        var previous = at(0);
        var e = a;
        do
        {
            var p = at(e);
            sum += Vector3.Distance(previous, p);
            previous = p;
            e += a;
        } while (e < 1);
        return sum;
    }

    /// <summary>
    /// The parameter of the point nearest <paramref name="pos"/>, by halving toward the nearer quarter
    /// point; it can settle in a local minimum. The threshold must be above zero.
    /// </summary>
    public readonly float GetClosestT(Vector3 pos, float paramThreshold = 0.000001f) => GetClosestTRecursive(pos, 0, 1, paramThreshold);

    private readonly float GetClosestTRecursive(Vector3 pos, float beginT, float endT, float thresholdT)
    {
        while (true)
        {
            var mid = (beginT + endT) * 0.5f;
            if (endT - beginT < thresholdT) return mid;
            var q1 = Vector3.DistanceSquared(GetPosition((mid + beginT) * 0.5f), pos);
            var q3 = Vector3.DistanceSquared(GetPosition((mid + endT) * 0.5f), pos);
            if (q1 < q3) endT = mid;
            else beginT = mid;
        }
    }

    /// <summary>The curve moved along the plane's normal onto the plane (projection is affine, so the whole curve is projected).</summary>
    public static Bezier3 ProjectToPlane(Bezier3 curve, Vector3 planePoint, Vector3 planeNormal) => new(
        MathsUtils.LinePlaneIntersection(curve.A, planeNormal, planePoint, planeNormal),
        MathsUtils.LinePlaneIntersection(curve.B, planeNormal, planePoint, planeNormal),
        MathsUtils.LinePlaneIntersection(curve.C, planeNormal, planePoint, planeNormal),
        MathsUtils.LinePlaneIntersection(curve.D, planeNormal, planePoint, planeNormal));

    public static Bezier3 Transform(Bezier3 curve, Transform transform) => new(
        transform.TransformPoint(curve.A), transform.TransformPoint(curve.B),
        transform.TransformPoint(curve.C), transform.TransformPoint(curve.D));

    public override readonly string ToString() => $"({A}, {B}, {C}, {D})";
}
