/*
 * Checks TextureScaler on tiny textures whose scaled pixels can be worked out by hand. scaled
 * returns a new texture and leaves the source pixels alone, though it does set the source's filter
 * mode, while scale resizes the texture it is given. The cases cover orientation, blending in each
 * filter mode, the choice of mipmap level and the refusal of bad arguments before anything
 * changes.
 */
using RiziVari.Game.Core.MeshTools;

namespace RiziVari.Game.Tests.Core.MeshTools;

public class TextureScalerTests
{
    private static readonly Color32 Black = new(0, 0, 0, 255);
    private static readonly Color32 White = new(255, 255, 255, 255);
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);

    // Bottom row red, green; top row blue, white: no mirror or turn of it looks the same.
    private static Texture2D Quad(bool mipmaps = false)
    {
        var tex = new Texture2D(2, 2, mipmaps);
        tex.SetPixels([Red, Green, Blue, White]);
        return tex;
    }

    private static Texture2D Row(params Color32[] colors)
    {
        // A height of one limits the blending to the x direction.
        var tex = new Texture2D(colors.Length, 1);
        tex.SetPixels(colors);
        return tex;
    }

    [Fact]
    public void Point_upscaling_keeps_blocks_and_orientation()
    {
        var result = TextureScaler.scaled(Quad(), 4, 4, FilterMode.Point);

        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 4; x++)
            {
                // Doubling the size turns each texel into a 2 x 2 block, and y below 2 is the
                // bottom half because rows count from the bottom.
                var expected = (x < 2, y < 2) switch
                {
                    (true, true) => Red,
                    (false, true) => Green,
                    (true, false) => Blue,
                    _ => White,
                };
                Assert.Equal(expected, result.GetPixel(x, y));
            }
    }

    [Theory]
    [InlineData(FilterMode.Bilinear)]
    [InlineData(FilterMode.Trilinear)]
    public void Linear_modes_ramp_between_texel_centres_and_clamp_at_the_edges(FilterMode mode)
    {
        var result = TextureScaler.scaled(Row(Black, White), 4, 1, mode);

        // The target centres fall at -0.25, 0.25, 0.75 and 1.25 in source texels. Clamping the
        // outer two gives 0 and 255, and the inner ones give 63.75 and 191.25, rounded to 64 and
        // 191.
        Assert.Equal([(byte)0, (byte)64, (byte)191, (byte)255], result.GetPixels().Select(p => p.r));
        Assert.All(result.GetPixels(), p => Assert.Equal(255, p.a));
    }

    [Fact]
    public void Translucent_texels_keep_their_colour()
    {
        // Equal texels must blend to themselves. Multiplying colour by alpha without undoing it
        // would turn 200 into about 100.
        var half = new Color32(200, 100, 50, 128);
        var result = TextureScaler.scaled(Row(half, half), 3, 2, FilterMode.Bilinear);
        Assert.All(result.GetPixels(), p => Assert.Equal(half, p));
    }

    [Theory]
    [InlineData(FilterMode.Point)]
    [InlineData(FilterMode.Bilinear)]
    [InlineData(FilterMode.Trilinear)]
    public void Shrinking_a_source_with_mipmaps_reads_its_smaller_levels(FilterMode mode)
    {
        // One white texel in a black 4x4: level 2 holds the 1x1 average; level 0 would give 0 at the centre.
        var src = new Texture2D(4, 4, mipmaps: true);
        src.SetPixels(Enumerable.Repeat(Black, 16).ToArray());
        src.SetPixel(0, 0, White);

        var result = TextureScaler.scaled(src, 1, 1, mode);

        // One white texel in sixteen averages 255 / 16 = 15.9, rounded to 16.
        Assert.Equal(16, result.GetPixel(0, 0).r);
        // The same pixels without mipmaps: the centre of the 4 x 4 touches only black texels,
        // since the white one is in a corner.
        var plain = new Texture2D(4, 4);
        plain.SetPixels(src.GetPixels());
        Assert.Equal(0, TextureScaler.scaled(plain, 1, 1, mode).GetPixel(0, 0).r);
    }

    [Fact]
    public void Trilinear_blends_the_two_nearest_levels_where_bilinear_takes_one()
    {
        // 8 -> 3 wide: about 1.4 levels down, between level 1 (4 wide) and level 2 (2 wide).
        var src = new Texture2D(8, 1, mipmaps: true);
        // The first texel is about 128 in level 1 and about 64 in level 2, so mixing the levels
        // gives another value than reading one of them.
        src.SetPixels([White, Black, Black, Black, Black, Black, Black, Black]);

        var bilinear = TextureScaler.scaled(src, 3, 1, FilterMode.Bilinear).GetPixel(0, 0).r;
        var trilinear = TextureScaler.scaled(src, 3, 1, FilterMode.Trilinear).GetPixel(0, 0).r;

        Assert.NotEqual(bilinear, trilinear);
        Assert.InRange(trilinear, 1, 254);
    }

    [Fact]
    public void Scaled_returns_a_new_texture_with_mipmaps_and_leaves_the_source_pixels_alone()
    {
        var src = Quad();
        var before = src.GetPixels();

        // Width and height differ, so swapping them would show.
        var result = TextureScaler.scaled(src, 3, 5, FilterMode.Bilinear);

        Assert.NotSame(src, result);
        Assert.Equal((3, 5), (result.Width, result.Height));
        Assert.True(result.HasMipmaps);
        Assert.Equal(0, result.Version);
        Assert.Equal((2, 2), (src.Width, src.Height));
        Assert.Equal(before, src.GetPixels());
    }

    [Fact]
    public void Scale_resizes_in_place_and_applies_with_mipmaps()
    {
        var tex = Quad(mipmaps: true);
        // Taken after the pixels were set, so that only a change made by scale counts.
        var version = tex.Version;

        TextureScaler.scale(tex, 4, 4, FilterMode.Point);

        Assert.Equal((4, 4), (tex.Width, tex.Height));
        Assert.Equal(Red, tex.GetPixel(1, 1));
        Assert.Equal(White, tex.GetPixel(3, 3));
        Assert.True(tex.Version > version);
        // The levels are 4 x 4, 2 x 2 and 1 x 1, rebuilt for the new size.
        Assert.Equal(3, tex.MipmapCount);
    }

    [Theory]
    [InlineData(FilterMode.Point)]
    [InlineData(FilterMode.Bilinear)]
    [InlineData(FilterMode.Trilinear)]
    public void The_mode_is_given_to_the_source(FilterMode mode)
    {
        var src = Quad();
        // Starts from a mode other than the one under test, so a match at the end means scaled set
        // it.
        src.FilterMode = mode == FilterMode.Point ? FilterMode.Trilinear : FilterMode.Point;
        TextureScaler.scaled(src, 2, 2, mode);
        Assert.Equal(mode, src.FilterMode);
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, 0)]
    [InlineData(-1, 4)]
    [InlineData(4, -3)]
    public void Sizes_of_zero_or_less_are_refused_before_anything_changes(int width, int height)
    {
        var tex = Quad();
        // Differs from the Bilinear passed below; finding Point afterwards proves the size is
        // checked before the mode is set.
        tex.FilterMode = FilterMode.Point;

        Assert.Throws<ArgumentOutOfRangeException>(() => TextureScaler.scaled(tex, width, height, FilterMode.Bilinear));
        Assert.Throws<ArgumentOutOfRangeException>(() => TextureScaler.scale(tex, width, height, FilterMode.Bilinear));

        Assert.Equal((2, 2), (tex.Width, tex.Height));
        Assert.Equal(Blue, tex.GetPixel(0, 1));
        Assert.Equal(FilterMode.Point, tex.FilterMode);
        Assert.Equal(0, tex.Version);
    }

    [Fact]
    public void A_missing_source_or_unknown_mode_is_refused()
    {
        Assert.Throws<ArgumentNullException>(() => TextureScaler.scaled(null!, 2, 2, FilterMode.Point));
        // A cast lets any number into an enum, and 7 is refused as out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => TextureScaler.scaled(Quad(), 2, 2, (FilterMode)7));
    }
}
