/*
 * Holds a colour as a mutable value and supplies the blending, arithmetic and hex parsing around
 * it. Lerp and the operators treat alpha like the other channels. TryParseHex does the parsing,
 * and FromHex wraps it for callers who want an exception on bad text. Equality in its several
 * forms rests on one exact comparison of the four fields.
 */
using System.Globalization;
using System.Numerics;

namespace RiziVari.Runtime.Maths;

/// <summary>
/// Linear RGBA colour, four floats, normally 0..1 but never clamped (tints and burns may go above 1).
/// Fields, so that the serialiser writes them as r, g, b, a.
/// </summary>
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    public static Color Yellow => new(1f, 1f, 0f);
    public static Color Cyan => new(0f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);
    /// <summary>
    /// Equal to default(Color), as all four channels are 0.
    /// </summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);

    public static Color Grey => Gray;

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public readonly Vector4 ToVector4() => new(r, g, b, a);

    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Channel by channel, t clamped to 0..1.</summary>
    public static Color Lerp(Color from, Color to, float t)
    {
        t = MathUtil.Clamp01(t);
        // For example, 0.2 to 0.6 at t = 0.5 gives 0.2 + 0.4 * 0.5 = 0.4.
        return new Color(
            from.r + (to.r - from.r) * t,
            from.g + (to.g - from.g) * t,
            from.b + (to.b - from.b) * t,
            from.a + (to.a - from.a) * t);
    }

    /// <summary>Parses "RRGGBB" or "RRGGBBAA", with or without a leading '#'; alpha is 1 when absent.</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        // Set first, so a failed parse hands back transparent black.
        color = default;
        if (text is null)
            return false;
        // Outer blanks go before the '#' test, so " #FF8000 " is accepted; a blank after the '#'
        // is not removed and makes the parse fail.
        ReadOnlySpan<char> digits = text.AsSpan().Trim();
        if (digits.StartsWith("#"))
            digits = digits[1..];
        // Checked before parsing because shorter text such as "FFF" is also valid hex; eight
        // digits exactly fill a uint, so overflow cannot occur.
        if (digits.Length != 6 && digits.Length != 8)
            return false;
        if (!uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint value))
            return false;
        // Moves RGB up and fills in opaque alpha, so both forms share one layout: FF8000 becomes
        // FF8000FF.
        if (digits.Length == 6)
            value = (value << 8) | 0xFF;
        // Red is the top byte and alpha the lowest. Dividing by 255 maps FF to exactly 1, and 80
        // (128) to about 0.502.
        color = new Color(
            (value >> 24) / 255f,
            ((value >> 16) & 0xFF) / 255f,
            ((value >> 8) & 0xFF) / 255f,
            (value & 0xFF) / 255f);
        return true;
    }

    public static Color FromHex(string text) =>
        TryParseHex(text, out Color color)
            ? color
            : throw new FormatException($"Not a colour in hex form (RRGGBB or RRGGBBAA): \"{text}\"");

    /// <summary>
    /// Alpha is summed too: White + White has alpha 2.
    /// </summary>
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);

    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>
    /// Alpha is scaled as well, so White * 0.5f is half transparent; use WithAlpha to set it back.
    /// </summary>
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);

    public static Color operator *(float k, Color x) => x * k;

    /// <summary>
    /// Float division, so k = 0 gives infinities or NaN rather than an exception.
    /// </summary>
    public static Color operator /(Color x, float k) => new(x.r / k, x.g / k, x.b / k, x.a / k);

    /// <summary>
    /// No tolerance: colours that differ by a rounding error are unequal, and a NaN channel makes a
    /// colour unequal even to itself.
    /// </summary>
    public readonly bool Equals(Color other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public static bool operator ==(Color x, Color y) => x.Equals(y);

    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    /// <summary>
    /// Invariant culture keeps the decimal point on every machine; with three decimals, slightly
    /// different colours can print alike.
    /// </summary>
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})");
}
