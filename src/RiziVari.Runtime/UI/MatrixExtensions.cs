using System.Numerics;

namespace RiziVari.Runtime.UI;

internal static class MatrixExtensions
{
    /// <summary>The x/y part of a world matrix (UI elements live in the z = 0 plane).</summary>
    public static Matrix3x2 ToMatrix3x2(this Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
}
