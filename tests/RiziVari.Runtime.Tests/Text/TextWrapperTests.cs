using RiziVari.Runtime.Text;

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
    [InlineData("a  b", 5f, true, new[] { "a", "b" })]
    [InlineData("", 50f, true, new[] { "" })]
    public void WrapsAtSpacesCutsLongWordsAndKeepsNewlines(string text, float width, bool wrap, string[] lines)
    {
        Assert.Equal(lines, TextWrapper.Wrap(text, FixedTextMeasurer.Instance, TextMetrics.DefaultFont, 10, width, wrap));
    }

    [Fact]
    public void ALineNarrowerThanOneCharacterStillEnds()
    {
        var lines = TextWrapper.Wrap("abc", FixedTextMeasurer.Instance, TextMetrics.DefaultFont, 10, 1, true);
        Assert.Equal(["a", "b", "c"], lines);
    }
}
