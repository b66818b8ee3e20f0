/*
 * Feeds TextLayout short texts with a made-up measuring function in place of a font, then cuts the
 * lines it reports back out of the source text by start and length. This makes the expected breaks
 * plain arithmetic on character counts.
 */
namespace Rickshaw.Desktop.Tests;

public class TextLayoutTests
{
    // Every character ten units wide, so the widths below can be read off the texts.
    private static readonly Func<int, float> Mono = _ => 10f;

    [Theory]
    [InlineData("hello world", 200, true, new[] { "hello world" })]
    [InlineData("hello world", 60, true, new[] { "hello", "world" })]
    [InlineData("hello world", 60, false, new[] { "hello world" })]
    [InlineData("go to the bazaar", 100, true, new[] { "go to the", "bazaar" })]
    [InlineData("a  b", 20, true, new[] { "a", "b" })]
    [InlineData("rickshaw", 30, true, new[] { "ric", "ksh", "aw" })]
    [InlineData("one\ntwo", 200, true, new[] { "one", "two" })]
    [InlineData("one\n\nthree", 200, false, new[] { "one", "", "three" })]
    [InlineData("", 100, true, new[] { "" })]
    [InlineData("end  ", 100, true, new[] { "end" })]
    public void Lines_break_at_spaces_and_inside_a_word_only_when_it_alone_is_too_wide(string text, float width, bool wrap, string[] expected)
    {
        var layout = new TextLayout();

        layout.Layout(text, width, wrap, Mono);

        Assert.Equal(expected, layout.Lines.Select(l => text.Substring(l.Start, l.Length)));
        foreach (var line in layout.Lines)
        {
            // Spaces dropped at a line's end must not count in its width either: "end  " measures
            // 30, not 50.
            Assert.Equal(line.Length * 10f, line.Width);
        }
    }

    [Fact]
    public void A_character_outside_the_basic_plane_counts_once()
    {
        var layout = new TextLayout();
        var calls = new List<int>();

        layout.Layout("a\U0001F6FAb", 1000, wrap: true, cp => { calls.Add(cp); return 10f; });

        // The rickshaw sign takes two chars in the string, yet must reach the measuring function
        // as one code point, so the width is 3 × 10.
        Assert.Equal(['a', 0x1F6FA, 'b'], calls);
        Assert.Equal(30f, layout.Width);
    }
}
