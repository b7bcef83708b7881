/*
 * Stores a start point with a direction that the constructor normalises once, so the distance
 * passed to GetPoint is a true length and directions (0,0,2) and (0,0,5) from one origin make
 * equal rays.
 */
using System.Numerics;

namespace RiziVari.Runtime.Maths;

/// <summary>A half-line; the direction is stored normalised (zero for a zero direction).</summary>
public readonly struct Ray : IEquatable<Ray>
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = MathUtil.Normalize(direction);
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    /// <summary>
    /// A negative distance lies behind Origin; a zero direction gives Origin for any finite
    /// distance.
    /// </summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>
    /// Exact component comparison, with no tolerance for rounding.
    /// </summary>
    public bool Equals(Ray other) => Origin == other.Origin && Direction == other.Direction;

    public override bool Equals(object? obj) => obj is Ray other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Origin, Direction);

    public static bool operator ==(Ray a, Ray b) => a.Equals(b);

    public static bool operator !=(Ray a, Ray b) => !a.Equals(b);

    public override string ToString() => $"Origin: {Origin}, Dir: {Direction}";
}
