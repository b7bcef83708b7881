using System.Numerics;

namespace RiziVari.Game.Splines;

/// <summary>A straight line from A to B: the derivative of a quadratic curve.</summary>
public readonly struct SimpleLine
{
    public readonly Vector3 A;
    public readonly Vector3 B;

    public SimpleLine(Vector3 a, Vector3 b)
    {
        A = a;
        B = b;
    }

    public Vector3 Derivative(float t) => A + (B - A) * MathUtil.Clamp01(t);
}
