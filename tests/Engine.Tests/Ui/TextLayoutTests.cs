/*
 * Checks how TextLayout.Compute breaks, cuts and measures text. Lay wraps the call with font size
 * 20 and defaults under which a width or height of 0 means no limit. The fixed measurer makes a
 * character half the font size wide, so a width of 80 holds eight characters.
 */
using Ovarek.Engine.Ui;

namespace Ovarek.Engine.Tests.Ui;

public class TextLayoutTests
{
    /// <summary>Every character 10 units wide at size 20, so widths are easy to count.</summary>
    sealed class FixedMeasurer : ITextMeasurer
    {
        public float MeasureWidth(string text, float fontSize, bool bold) => text.Length * fontSize / 2;
    }

    static readonly ITextMeasurer M = new FixedMeasurer();

    static TextLayoutResult Lay(string text, float width = 0, float height = 0, bool wrap = true, TextOverflow overflow = TextOverflow.Overflow, bool rich = false) =>
        TextLayout.Compute(new TextSettings(text, 20, false, rich, wrap, overflow, 1, width, height), M);

    /// <summary>
    /// Keeps just the text of each line, for cases where positions and runs do not matter.
    /// </summary>
    static string[] Lines(TextLayoutResult r) => r.Lines.Select(l => l.Text).ToArray();

    [Theory]
    [InlineData("one two three", 80, new[] { "one two", "three" })]
    [InlineData("one two three", 0, new[] { "one two three" })]
    [InlineData("a\n\nb", 100, new[] { "a", "", "b" })]
    [InlineData("abcdefghijkl", 50, new[] { "abcde", "fghij", "kl" })]
    [InlineData("hi abcdefghijkl", 50, new[] { "hi", "abcde", "fghij", "kl" })]
    [InlineData("trailing   ", 50, new[] { "trail", "ing" })]
    public void Lines_break_at_spaces_and_inside_words_longer_than_a_line(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(Lay(text, width)));
    }

    [Fact]
    public void Lines_map_back_to_the_characters_they_show()
    {
        var r = Lay("ab cd\nef", 30);
        // The space at index 2 and the newline at index 5 belong to no line, so the starts are 0,
        // 3 and 6.
        Assert.Equal(new[] { (0, 2), (3, 2), (6, 2) }, r.Lines.Select(l => (l.Start, l.Length)).ToArray());
    }

    [Theory]
    [InlineData("0x71C7656EC7ab88b0", 100, TextOverflow.Ellipsis, "0x71C7656\u2026")]
    [InlineData("0x71C7656EC7ab88b0", 100, TextOverflow.Truncate, "0x71C7656E")]
    [InlineData("short", 100, TextOverflow.Ellipsis, "short")]
    public void A_line_that_does_not_wrap_is_cut_at_the_width(string text, float width, TextOverflow overflow, string expected)
    {
        // Ten characters fit in 100. The ellipsis counts as one of them, so it leaves room for
        // nine, where Truncate keeps ten.
        var r = Lay(text, width, wrap: false, overflow: overflow);
        Assert.Equal(expected, Assert.Single(r.Lines).Text);
        Assert.True(r.Width <= width);
    }

    [Fact]
    public void Lines_below_the_height_are_dropped_and_the_last_shown_one_says_so()
    {
        // Wrapping at 80 gives "one two", "three" and "four". Only two lines fit in a height of
        // 50, so the ellipsis goes on "three", which still fits at 60 wide.
        var r = Lay("one two three four", 80, height: 50, overflow: TextOverflow.Ellipsis);
        Assert.Equal(new[] { "one two", "three\u2026" }, Lines(r));
        Assert.True(r.Truncated);
    }

    [Fact]
    public void Only_rich_text_obeys_the_size_tag()
    {
        var rich = Lay("1.5 <size=16>Gold</size>", rich: true);
        var line = Assert.Single(rich.Lines);
        Assert.Equal(new[] { ("1.5 ", 20f), ("Gold", 16f) }, line.Runs.Select(r => (r.Text, r.FontSize)).ToArray());
        // Each run is measured at its own size: four characters at 10 and four at 8 make 72.
        Assert.Equal(4 * 10 + 4 * 8, line.Width);

        var plain = Lay("<size=80>Bob</size>");
        Assert.Equal("<size=80>Bob</size>", Assert.Single(plain.Lines).Text);

        // Other tags and broken ones are text even in rich text.
        var other = Lay("<b>x</b> <size=abc>y</size>", rich: true);
        Assert.Equal("<b>x</b> <size=abc>y</size>", Assert.Single(other.Lines).Text);
    }
}
