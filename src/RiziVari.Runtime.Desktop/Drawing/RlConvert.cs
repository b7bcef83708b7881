using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace RiziVari.Runtime.Desktop.Drawing;

/// <summary>Conversions between our types and raylib's.</summary>
internal static class RlConvert
{
    /// <summary>Our matrices act on row vectors (p * M); raylib's on column vectors, so they go across transposed.</summary>
    public static Matrix4x4 ToRl(Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static RlColor ToRl(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static Vector4 ToVector(Color c) => new(c.r, c.g, c.b, c.a);

    public static Vector3 Rgb(Color c, float scale = 1) => new(c.r * scale, c.g * scale, c.b * scale);

    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
}
