/*
 * Checks when LaidText may reuse a kept layout: one is stored, then asked for again with a single
 * input altered per row, and Matches must agree only for the unaltered row.
 */
namespace Rickshaw.Desktop.Tests;

public class LaidTextTests
{
    private static readonly string Line = "Pick up Ravi";

    // One input changed at a time from the layout kept: any change must lay the text out again.
    [Theory]
    [InlineData("text", false)]
    [InlineData("version", false)]
    [InlineData("size", false)]
    [InlineData("width", false)]
    [InlineData("height", false)]
    [InlineData("text size", false)]
    [InlineData("wrap", false)]
    [InlineData("bold", false)]
    [InlineData("nothing", true)]
    public void A_kept_layout_serves_only_the_same_text_in_the_same_box_at_the_same_sizes(string changed, bool kept)
    {
        var layout = new TextLayout();
        layout.Layout(Line, 200, true, _ => 10f);
        var laid = new LaidText();
        // 26 is the size reported back by Size, while 24 is the one Matches compares.
        laid.Keep(layout, 26f, Line, 3, 24f, 200f, 60f, 1.5f, true, false);

        // The copied string has equal letters but is another instance, and that row expects no
        // match: text is compared by reference, not by content.
        var matches = laid.Matches(
            changed == "text" ? new string(Line.AsSpan()) : Line,
            changed == "version" ? 4 : 3,
            changed == "size" ? 25f : 24f,
            changed == "width" ? 201f : 200f,
            changed == "height" ? 61f : 60f,
            changed == "text size" ? 1.25f : 1.5f,
            changed != "wrap",
            changed == "bold");

        Assert.Equal(kept, matches);
        Assert.Equal(26f, laid.Size);
        Assert.Equal(layout.Width, laid.Width);
        // After Forget even the exact inputs that were kept must miss.
        laid.Forget();
        Assert.False(laid.Matches(Line, 3, 24f, 200f, 60f, 1.5f, true, false));
    }
}
