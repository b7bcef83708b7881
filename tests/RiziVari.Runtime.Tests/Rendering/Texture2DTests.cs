/*
 * Checks the CPU side of Texture2D: pixel layout, refused coordinates and sizes, resizing, version
 * counting, mip levels and rectangle copies. Filled builds most of the textures from a colour
 * function but does not call Apply, so a test that needs a version step or mip levels calls it
 * itself. The tests share only two constant colours, and each builds its own textures, so they can
 * run in any order.
 */
namespace RiziVari.Runtime.Tests.Rendering;

public class Texture2DTests
{
    private static readonly Color32 White = new(255, 255, 255, 255);
    private static readonly Color32 Red = new(255, 0, 0, 255);

    /// <summary>
    /// Writes through SetPixel only, so the returned texture still has no built mip levels even
    /// with mipmaps set; those wait for Apply(true).
    /// </summary>
    private static Texture2D Filled(int width, int height, Func<int, int, Color32> color, bool mipmaps = false)
    {
        var tex = new Texture2D(width, height, mipmaps);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                tex.SetPixel(x, y, color(x, y));
        return tex;
    }

    [Fact]
    public void Pixels_are_stored_from_the_bottom_row_up_and_handed_out_as_copies()
    {
        var tex = new Texture2D(2, 2);
        tex.SetPixel(1, 0, Red);
        var pixels = tex.GetPixels();
        // Index is y * width + x, so (1, 0) lands at 1; with rows stored from the top it would be
        // at 3.
        Assert.Equal(Red, pixels[1]);
        // Writing to the returned array must not reach the texture, which still reads red below.
        pixels[1] = White;
        Assert.Equal(Red, tex.GetPixel(1, 0));
        Assert.Equal(Color32.Clear, tex.GetPixel(1, 1));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(2, 0)]
    [InlineData(0, -1)]
    [InlineData(0, 3)]
    public void Pixels_outside_the_texture_are_refused(int x, int y)
    {
        // Width and height differ so that swapped axes show up: y = 2 would be valid here, while x
        // = 2 is not.
        var tex = new Texture2D(2, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => tex.GetPixel(x, y));
        Assert.Throws<ArgumentOutOfRangeException>(() => tex.SetPixel(x, y, Red));
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, 0)]
    [InlineData(-2, 4)]
    public void Sizes_of_zero_or_less_are_refused(int width, int height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(width, height));
        var tex = new Texture2D(1, 1);
        Assert.Throws<ArgumentOutOfRangeException>(() => tex.Resize(width, height));
    }

    [Fact]
    public void SetPixels_needs_one_colour_per_pixel()
    {
        var tex = new Texture2D(2, 2);
        Assert.Throws<ArgumentException>(() => tex.SetPixels(new Color32[3]));
        // In bottom-up row order the third entry, index 2, is (0, 1), the first pixel of the upper
        // row.
        tex.SetPixels([Red, Red, White, White]);
        Assert.Equal(White, tex.GetPixel(0, 1));
    }

    [Fact]
    public void Resize_reallocates_as_transparent_black_and_drops_mip_levels()
    {
        var tex = Filled(4, 4, (_, _) => White, mipmaps: true);
        tex.Apply(true);
        // Levels of 4x4, 2x2 and 1x1 make three, the full-size level included.
        Assert.Equal(3, tex.MipmapCount);

        tex.Resize(3, 2);

        Assert.Equal((3, 2), (tex.Width, tex.Height));
        Assert.All(tex.GetPixels(), p => Assert.Equal(Color32.Clear, p));
        Assert.Equal(6, tex.GetPixels().Length);
        Assert.Equal(1, tex.MipmapCount);
    }

    [Fact]
    public void Apply_bumps_the_version_and_builds_mip_levels_only_when_asked_on_a_texture_with_mipmaps()
    {
        var plain = Filled(4, 4, (_, _) => White);
        plain.Apply(true);
        // One Apply gives version 1, so the sixteen SetPixel calls in Filled did not count. The
        // mip request is ignored because the texture was made without mipmaps.
        Assert.Equal(1, plain.Version);
        Assert.Equal(1, plain.MipmapCount);

        var mipped = Filled(4, 4, (_, _) => White, mipmaps: true);
        mipped.Apply(false);
        Assert.Equal(1, mipped.MipmapCount);
        mipped.Apply(true);
        // Apply(false) counted too, although it built no levels.
        Assert.Equal(2, mipped.Version);
        Assert.Equal(3, mipped.MipmapCount);
    }

    [Fact]
    public void Mip_levels_average_two_by_two_blocks_down_to_one_texel()
    {
        // A single row: each level's second row tap repeats the only row.
        var tex = Filled(4, 1, (x, _) => new Color32((byte)(40 * x), 0, 0, 255), mipmaps: true);
        tex.Apply(true);

        Assert.Equal(3, tex.MipmapCount);
        var level1 = tex.GetMipPixels(1, out var w1, out var h1).ToArray();
        Assert.Equal((2, 1), (w1, h1));
        // The reds are 0, 40, 80 and 120, so the pairs average to 20 and 100, and the next level
        // to 60.
        Assert.Equal([(byte)20, (byte)100], level1.Select(p => p.r));
        var level2 = tex.GetMipPixels(2, out var w2, out var h2).ToArray();
        Assert.Equal((1, 1), (w2, h2));
        Assert.Equal(new Color32(60, 0, 0, 255), level2[0]);
        Assert.Throws<ArgumentOutOfRangeException>(() => tex.GetMipPixels(3, out _, out _));
    }

    [Fact]
    public void ReadPixels_copies_a_rectangle_to_the_destination_corner()
    {
        var source = Filled(4, 3, (x, y) => new Color32((byte)x, (byte)y, 0, 255));
        var dest = new Texture2D(3, 3);

        // Source corner (2, 1), size 2x2, destination corner (1, 0): source (2, 1) goes to (1, 0)
        // and source (3, 2) to (2, 1). Pixels outside that square stay clear.
        dest.ReadPixels(source, 2, 1, 2, 2, 1, 0);

        Assert.Equal(new Color32(2, 1, 0, 255), dest.GetPixel(1, 0));
        Assert.Equal(new Color32(3, 2, 0, 255), dest.GetPixel(2, 1));
        Assert.Equal(Color32.Clear, dest.GetPixel(0, 0));
        Assert.Equal(Color32.Clear, dest.GetPixel(1, 2));
    }

    /// <summary>
    /// Each case breaks one bound only. In the first, 3 + 2 = 5 passes the source width of 4 while
    /// the destination area fits.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 2, 2, 0, 0)] // past the source's right edge
    [InlineData(0, -1, 2, 2, 0, 0)]
    [InlineData(0, 0, 2, 2, 2, 0)] // past the destination's right edge
    [InlineData(0, 0, 2, 2, 0, -1)]
    public void ReadPixels_refuses_areas_outside_either_texture(int x, int y, int width, int height, int destX, int destY)
    {
        var source = new Texture2D(4, 3);
        var dest = new Texture2D(3, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => dest.ReadPixels(source, x, y, width, height, destX, destY));
    }
}
