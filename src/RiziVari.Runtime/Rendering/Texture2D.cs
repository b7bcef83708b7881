namespace RiziVari.Runtime.Rendering;

/// <summary>
/// A CPU-side RGBA texture, 8 bits per channel. Pixels are stored row by row from the bottom row
/// up (y = 0 is the bottom), the way the screen and the mouse count. The desktop layer watches
/// <see cref="Version"/> to know when to upload it again.
/// </summary>
public sealed class Texture2D
{
    private Color32[] pixels;
    // Level 1 and smaller, built by Apply(true) on a texture with mipmaps; empty until then.
    private Color32[][] mips = [];

    public Texture2D(int width, int height, bool mipmaps = false)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        HasMipmaps = mipmaps;
        pixels = new Color32[width * height];
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public bool HasMipmaps { get; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Bumped by <see cref="Apply"/>.</summary>
    public int Version { get; private set; }

    /// <summary>Levels available to samplers: 1 plus the levels built by the last Apply(true).</summary>
    public int MipmapCount => 1 + mips.Length;

    public Color32 GetPixel(int x, int y)
    {
        CheckInside(x, y);
        return pixels[y * Width + x];
    }

    public void SetPixel(int x, int y, Color32 color)
    {
        CheckInside(x, y);
        pixels[y * Width + x] = color;
    }

    /// <summary>A copy of the pixels, bottom row first.</summary>
    public Color32[] GetPixels() => (Color32[])pixels.Clone();

    public void SetPixels(Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != pixels.Length)
            throw new ArgumentException($"Expected {pixels.Length} pixels for {Width}x{Height}, got {colors.Length}.", nameof(colors));
        Array.Copy(colors, pixels, pixels.Length);
    }

    /// <summary>
    /// The pixels of mip level <paramref name="level"/> (0 = the texture itself), as last built by Apply;
    /// level n is max(1, Width >> n) by max(1, Height >> n). The array is the texture's own: read only.
    /// </summary>
    public ReadOnlySpan<Color32> GetMipPixels(int level, out int width, out int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(level);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(level, MipmapCount);
        width = Math.Max(1, Width >> level);
        height = Math.Max(1, Height >> level);
        return level == 0 ? pixels : mips[level - 1];
    }

    /// <summary>Reallocates to the new size; the contents become transparent black and the mip levels are dropped.</summary>
    public void Resize(int width, int height)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        pixels = new Color32[width * height];
        mips = [];
    }

    /// <summary>
    /// Marks the pixels changed. With <paramref name="updateMipmaps"/> on a texture that has mipmaps,
    /// the smaller levels are rebuilt from level 0 by 2x2 box filtering.
    /// </summary>
    public void Apply(bool updateMipmaps = true)
    {
        if (updateMipmaps && HasMipmaps) BuildMips();
        Version++;
    }

    /// <summary>
    /// Copies the rectangle (x, y, width, height) of <paramref name="source"/> (bottom-left origin)
    /// into this texture with its corner at (destX, destY). Both areas must lie inside their textures.
    /// </summary>
    public void ReadPixels(Texture2D source, int x, int y, int width, int height, int destX, int destY)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (x < 0 || y < 0 || width < 0 || height < 0 || x + width > source.Width || y + height > source.Height)
            throw new ArgumentOutOfRangeException(nameof(source), $"Rectangle ({x}, {y}, {width}, {height}) is outside the {source.Width}x{source.Height} source.");
        if (destX < 0 || destY < 0 || destX + width > Width || destY + height > Height)
            throw new ArgumentOutOfRangeException(nameof(destX), $"A {width}x{height} block at ({destX}, {destY}) does not fit in {Width}x{Height}.");
        for (var row = 0; row < height; row++)
            Array.Copy(source.pixels, (y + row) * source.Width + x, pixels, (destY + row) * Width + destX, width);
    }

    private void BuildMips()
    {
        var levels = new List<Color32[]>();
        var previous = pixels;
        int w = Width, h = Height;
        while (w > 1 || h > 1)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            var next = new Color32[nw * nh];
            for (var y = 0; y < nh; y++)
            {
                // On an odd or single-texel axis the second tap repeats the edge texel.
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (var x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    next[y * nw + x] = Average(previous[y0 * w + x0], previous[y0 * w + x1], previous[y1 * w + x0], previous[y1 * w + x1]);
                }
            }
            levels.Add(next);
            previous = next;
            w = nw;
            h = nh;
        }
        mips = levels.ToArray();
    }

    private static Color32 Average(Color32 a, Color32 b, Color32 c, Color32 d) => new(
        (byte)((a.r + b.r + c.r + d.r + 2) / 4),
        (byte)((a.g + b.g + c.g + d.g + 2) / 4),
        (byte)((a.b + b.b + c.b + d.b + 2) / 4),
        (byte)((a.a + b.a + c.a + d.a + 2) / 4));

    private void CheckInside(int x, int y)
    {
        if ((uint)x >= (uint)Width) throw new ArgumentOutOfRangeException(nameof(x), x, $"Outside 0..{Width - 1}.");
        if ((uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(y), y, $"Outside 0..{Height - 1}.");
    }

    private static void CheckSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
    }
}
