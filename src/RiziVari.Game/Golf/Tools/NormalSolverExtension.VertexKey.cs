/*
 * Snaps a position to an integer grid so that corners lying at practically the same place compare
 * equal and land in the same dictionary entry.
 */
using System.Numerics;

namespace RiziVari.Game.Golf.Tools;

public static partial class NormalSolverExtension
{
    /// <summary>A position quantised to a hundred-thousandth, for exact comparison.</summary>
    public readonly struct VertexKey : IEquatable<VertexKey>
    {
        public const int Tolerance = 100000;
        private const long FNV32Init = 2166136261;
        private const long FNV32Prime = 16777619;

        public readonly long _x, _y, _z;

        /// <summary>
        /// Scales before rounding, so 0.000006 and 0.000014 become 0.6 and 1.4 and both give 1.
        /// Equality therefore means the same grid step on all three axes.
        /// </summary>
        public VertexKey(Vector3 position)
        {
            _x = (long)MathF.Round(position.X * Tolerance, MidpointRounding.ToEven);
            _y = (long)MathF.Round(position.Y * Tolerance, MidpointRounding.ToEven);
            _z = (long)MathF.Round(position.Z * Tolerance, MidpointRounding.ToEven);
        }

        public bool Equals(VertexKey other) => _x == other._x && _y == other._y && _z == other._z;

        public override bool Equals(object? obj) => obj is VertexKey other && Equals(other);

        public override int GetHashCode()
        {
            unchecked
            {
                // Multiplying between the axes makes their order count; the final fold brings the
                // upper 32 bits into the int.
                var h = FNV32Init;
                h = (h ^ _x) * FNV32Prime;
                h = (h ^ _y) * FNV32Prime;
                h = (h ^ _z) * FNV32Prime;
                return (int)(h ^ (h >> 32));
            }
        }
    }
}
