
/*
 * Checks how colours are read from hex text and how their channels combine, with channels held as
 * fractions of 255.
 */
namespace RiziVari.Runtime.Tests.Maths;

public class ColorTests
{
    /// <summary>
    /// Six digits imply full alpha, and eight put alpha last. Surrounding spaces, a missing # and
    /// lower case are accepted; 0x33 is 51, and 51 / 255 gives 0.2.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("00ff0080", 0f, 1f, 0f, 128f / 255f)]
    [InlineData(" #336699 ", 0.2f, 0.4f, 0.6f, 1f)]
    [InlineData("#00000000", 0f, 0f, 0f, 0f)]
    public void Hex_text_parses(string text, float r, float g, float b, float a) =>
        Assert.Equal(new Color(r, g, b, a), Color.FromHex(text));

    [Theory]
    [InlineData("")]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    [InlineData("#FF00001")]
    [InlineData("-FF0000")]
    [InlineData(null)]
    public void Malformed_hex_is_refused(string? text)
    {
        Assert.False(Color.TryParseHex(text, out _));
        if (text is not null)
            Assert.Contains(text, Assert.Throws<FormatException>(() => Color.FromHex(text)).Message);
    }

    [Fact]
    public void Arithmetic_is_per_channel_and_unclamped()
    {
        var tint = new Color(0.3f, 0.3f, 0.3f, 1f);
        Assert.Equal(new Color(0.3f, 0f, 0.3f, 1f), Color.Magenta * tint);
        // Scaling reaches alpha too and may pass 1, whereas Lerp limits its factor, so 4 gives the
        // end colour.
        Assert.Equal(new Color(2f, 2f, 2f, 2f), Color.White * 2f);
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 1f), Color.Lerp(Color.Red, Color.Blue, 0.5f));
        Assert.Equal(Color.Blue, Color.Lerp(Color.Red, Color.Blue, 4f));
    }
}
