namespace RiziVari.Game.Core.MeshTools;

/// <summary>
/// Resizes textures by drawing them into a target of the wanted size with the chosen filter. The
/// target is a CPU pixel buffer; the draw samples the source at every target pixel centre the way a
/// GPU would: magnifying reads level 0; minifying a source with mip levels reads the nearest level
/// (Point, Bilinear) or blends the two nearest (Trilinear). A source without mip levels is always
/// read at level 0, so there Trilinear equals Bilinear.
/// </summary>
#pragma warning disable IDE1006 // the tool's operations keep the names its callers use
public static class TextureScaler
{
    /// <summary>A new texture of the given size (with mipmaps, not yet applied) holding <paramref name="src"/> scaled.</summary>
    public static Texture2D scaled(Texture2D src, int width, int height, FilterMode mode = FilterMode.Trilinear)
    {
        var target = _gpu_scale(src, width, height, mode);
        var result = new Texture2D(width, height, mipmaps: true);
        result.ReadPixels(target, 0, 0, width, height, 0, 0);
        return result;
    }

    /// <summary>Scales <paramref name="tex"/> itself to the given size and applies it with mipmaps.</summary>
    public static void scale(Texture2D tex, int width, int height, FilterMode mode = FilterMode.Trilinear)
    {
        var target = _gpu_scale(tex, width, height, mode);
        tex.Resize(width, height);
        tex.ReadPixels(target, 0, 0, width, height, 0, 0);
        tex.Apply(true);
    }

    /// <summary>
    /// Gives <paramref name="src"/> the filter mode, applies it with mipmaps, and draws it over the whole
    /// of a new transparent-black target of the given size, which is returned.
    /// </summary>
    public static Texture2D _gpu_scale(Texture2D src, int width, int height, FilterMode mode)
    {
        ArgumentNullException.ThrowIfNull(src);
        // An empty target would leave nothing to read back.
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (!Enum.IsDefined(mode)) throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown filter mode.");

        src.FilterMode = mode;
        src.Apply(true);
        var target = new Texture2D(width, height);

        // Texels of the source per target pixel, on the axis that shrinks most.
        var lod = MathF.Log2(MathF.Max((float)src.Width / width, (float)src.Height / height));
        var top = src.MipmapCount - 1;
        int levelA, levelB;
        float blend = 0;
        if (lod <= 0 || top == 0)
            levelA = levelB = 0;
        else if (mode == FilterMode.Trilinear)
        {
            levelA = Math.Min((int)MathF.Floor(lod), top);
            levelB = Math.Min(levelA + 1, top);
            blend = lod - MathF.Floor(lod);
        }
        else
            levelA = levelB = Math.Min((int)MathF.Ceiling(lod - 0.5f), top);

        var point = mode == FilterMode.Point;
        var a = src.GetMipPixels(levelA, out var wa, out var ha);
        var b = src.GetMipPixels(levelB, out var wb, out var hb);
        var output = new Color32[width * height];
        // The draw is upright on the target and the read-back counts rows from the bottom, as the
        // texture does, so target row y samples the source at the same height: no flip.
        for (var y = 0; y < height; y++)
        {
            var v = (y + 0.5f) / height;
            for (var x = 0; x < width; x++)
            {
                var u = (x + 0.5f) / width;
                var s = Sample(a, wa, ha, u, v, point);
                if (levelB != levelA && blend > 0) s = Lerp(s, Sample(b, wb, hb, u, v, point), blend);
                output[y * width + x] = ToColor32(s);
            }
        }
        // The samples replace the cleared pixels; blending them over transparent black would darken
        // every translucent texel.
        target.SetPixels(output);
        return target;
    }

    private static (float R, float G, float B, float A) Sample(ReadOnlySpan<Color32> texels, int w, int h, float u, float v, bool point)
    {
        if (point)
        {
            var px = Math.Clamp((int)MathF.Floor(u * w), 0, w - 1);
            var py = Math.Clamp((int)MathF.Floor(v * h), 0, h - 1);
            var t = texels[py * w + px];
            return (t.r, t.g, t.b, t.a);
        }
        // Bilinear between texel centres, edges clamped.
        var fx = u * w - 0.5f;
        var fy = v * h - 0.5f;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = fx - x0;
        var ty = fy - y0;
        int xa = Math.Clamp(x0, 0, w - 1), xb = Math.Clamp(x0 + 1, 0, w - 1);
        int ya = Math.Clamp(y0, 0, h - 1), yb = Math.Clamp(y0 + 1, 0, h - 1);
        var bottom = Lerp(Of(texels[ya * w + xa]), Of(texels[ya * w + xb]), tx);
        var upper = Lerp(Of(texels[yb * w + xa]), Of(texels[yb * w + xb]), tx);
        return Lerp(bottom, upper, ty);
    }

    private static (float R, float G, float B, float A) Of(Color32 c) => (c.r, c.g, c.b, c.a);

    private static (float R, float G, float B, float A) Lerp((float R, float G, float B, float A) p, (float R, float G, float B, float A) q, float t) =>
        (p.R + (q.R - p.R) * t, p.G + (q.G - p.G) * t, p.B + (q.B - p.B) * t, p.A + (q.A - p.A) * t);

    private static Color32 ToColor32((float R, float G, float B, float A) c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float value) => (byte)Math.Clamp(MathF.Floor(value + 0.5f), 0, 255);
}
#pragma warning restore IDE1006
