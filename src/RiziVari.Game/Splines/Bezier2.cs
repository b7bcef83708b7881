using System.Numerics;

namespace RiziVari.Game.Splines;

/// <summary>A quadratic Bezier curve: the derivative of a cubic segment.</summary>
public readonly struct Bezier2
{
    public readonly Vector3 A;
    public readonly Vector3 B;
    public readonly Vector3 C;

    public Bezier2(Vector3 a, Vector3 b, Vector3 c)
    {
        A = a;
        B = b;
        C = c;
    }

    /// <summary>The curve's own polynomial; t is not clamped.</summary>
    public Vector3 GetPos(float t)
    {
        var u = 1 - t;
        return u * u * A + 2 * u * t * B + t * t * C;
    }

    public Vector3 P(float t) => GetPos(t);

    /// <summary>The same polynomial: on the derived curve of a cubic it is the cubic's derivative.</summary>
    public Vector3 Derivative(float t) => GetPos(t);

    public SimpleLine DerivedCurve() => new(2 * (B - A), 2 * (C - B));

    /// <summary>Arc length by the 24-point Gauss–Legendre rule.</summary>
    public float Length
    {
        get
        {
            var d0 = 2 * (B - A);
            var d1 = 2 * (C - B);
            var sum = 0f;
            for (var i = 0; i < 24; i++)
            {
                var s = MathUtil.Clamp01(0.5f + 0.5f * Utils.Tvalues[i]);
                sum += Utils.Cvalues[i] * (d0 + (d1 - d0) * s).Length();
            }
            return 0.5f * sum;
        }
    }

    public float GetLengthInterpolated(int steps) => Bezier3.Polyline(steps, GetPos);
}
