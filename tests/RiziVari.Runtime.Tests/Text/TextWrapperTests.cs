/*
 * Checks TextWrapper.Wrap, which breaks text into lines by measured width, and Ellipsize, which
 * shortens such a list to a line limit and tells whether it cut anything. FixedTextMeasurer makes
 * every width plain arithmetic. The Shorten helper runs the two in sequence, as Ellipsize works on
 * the lines that Wrap returns.
 */
namespace RiziVari.Runtime.Tests.Text;

public class TextWrapperTests
{
    // Fixed metrics at size 10: 5 units a character.
    [Theory]
    [InlineData("hello world", 100f, true, new[] { "hello world" })]
    [InlineData("hello world", 30f, true, new[] { "hello", "world" })]
    [InlineData("hello world", 30f, false, new[] { "hello world" })]
    [InlineData("abcdefghij", 25f, true, new[] { "abcde", "fghij" })]
    [InlineData("one\ntwo three", 50f, true, new[] { "one", "two three" })]
    [InlineData("one<br>two", 50f, false, new[] { "one<br>two" })]
    [InlineData("a  b", 5f, true, new[] { "a", "b" })]
    [InlineData("", 50f, true, new[] { "" })]
    public void WrapsAtSpacesCutsLongWordsAndKeepsNewlines(string text, float width, bool wrap, string[] lines)
    {
        // A width of 30 holds six characters, so "hello world" breaks at its space, which is
        // dropped. A width of 25 holds five, so the ten-letter word is cut in half. The tag <br>
        // is ordinary text here, and only a newline forces a break.
        Assert.Equal(lines, TextWrapper.Wrap(text, FixedTextMeasurer.Instance, TextMetrics.DefaultFont, 10, width, wrap));
    }

    [Fact]
    public void ALineNarrowerThanOneCharacterStillEnds()
    {
        // The width is 1 and a character takes 5. Each line must still accept one character, or
        // wrapping would never advance.
        var lines = TextWrapper.Wrap("abc", FixedTextMeasurer.Instance, TextMetrics.DefaultFont, 10, 1, true);
        Assert.Equal(["a", "b", "c"], lines);
    }
}

public class EllipsisTests
{
    private static List<string> Shorten(string text, float width, bool wrap, int maxLines, out bool cut)
    {
        // With cutWords off, a long word stays on one line, so Ellipsize shortens it instead of
        // finding it already split.
        var lines = TextWrapper.Wrap(text, FixedTextMeasurer.Instance, TextMetrics.DefaultFont, 10, width, wrap, cutWords: false, out _);
        cut = TextWrapper.Ellipsize(lines, FixedTextMeasurer.Instance, TextMetrics.DefaultFont, 10, width, maxLines);
        return lines;
    }

    // Fixed metrics at size 10: 5 units a character, so a width of 50 holds 10 characters.
    [Theory]
    [InlineData("short", 50f, true, 1, new[] { "short" }, false)]
    [InlineData("abcdefghijklmnop", 50f, false, 1, new[] { "abcdefghi\u2026" }, true)]
    [InlineData("abcdefghijklmnop", 50f, true, 2, new[] { "abcdefghi\u2026" }, true)]
    [InlineData("one two three four five six", 50f, true, 2, new[] { "one two", "three fou\u2026" }, true)]
    [InlineData("hello worlds and more", 50f, true, 1, new[] { "hello\u2026" }, true)]
    [InlineData("Hi Averyverylongname", 50f, true, 2, new[] { "Hi", "Averyvery\u2026" }, true)]
    [InlineData("two\nlines", 50f, true, 1, new[] { "two\u2026" }, true)]
    public void TextThatDoesNotFitEndsWithAnEllipsis(string text, float width, bool wrap, int maxLines, string[] expected, bool cut)
    {
        // "one two three four five six" wraps to "one two", "three four" and "five six". The limit
        // of two drops the last line, so the second gives up its final letter to fit the ellipsis
        // into ten characters. "two" gets one although it fits, because the line after it was
        // dropped.
        Assert.Equal(expected, Shorten(text, width, wrap, maxLines, out var wasCut));
        Assert.Equal(cut, wasCut);
    }

    [Fact]
    public void AWordIsNeverCutOverTwoLinesWhenAskedNotTo()
    {
        var lines = TextWrapper.Wrap("go abcdefghijkl now", FixedTextMeasurer.Instance, TextMetrics.DefaultFont, 10, 50, true, cutWords: false, out var tooWide);
        Assert.Equal(["go", "abcdefghijkl", "now"], lines);
        // The twelve-letter word needs 60 units of 50. The flag reports that, whether the word is
        // left whole, as here, or cut, as in the next call.
        Assert.True(tooWide);
        TextWrapper.Wrap("go abcdefghijkl now", FixedTextMeasurer.Instance, TextMetrics.DefaultFont, 10, 50, true, cutWords: true, out var cutOne);
        Assert.True(cutOne);
        TextWrapper.Wrap("fits on lines", FixedTextMeasurer.Instance, TextMetrics.DefaultFont, 10, 50, true, cutWords: true, out var none);
        Assert.False(none);
    }
}
