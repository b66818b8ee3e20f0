/*
 * Covers the Typewriter, which reveals a string one character at a time in a UiText, and the
 * prefix display underneath it. Typing continues from whatever the field shows at that moment, so
 * writes from elsewhere are kept. The tests also guard its cost: no allocation per character, and
 * no new version when the visible text stays the same.
 */
using Rickshaw.Platform;

namespace Rickshaw.Platform.Tests.Core;

public class TypewriterTests
{
    /// <summary>
    /// Makes a new World on each call, so a test should take one field and share it between its
    /// typewriters.
    /// </summary>
    private static UiText Field(string text = "")
    {
        _ = new World();
        var field = new GameObject(SceneManager.ActiveScene, "text").AddComponent<UiText>();
        field.Text = text;
        return field;
    }

    [Fact]
    public void Typing_appends_after_what_the_text_shows_one_character_at_a_time()
    {
        var field = Field("Before ");
        var typing = new Typewriter(field, "Go.");
        var seen = new List<string>();
        while (!typing.Done)
        {
            typing.TypeNext();
            seen.Add(field.Text);
            Assert.Equal(field.Text, field.Shown.ToString());
        }

        Assert.Equal(["Before G", "Before Go", "Before Go."], seen);
        // Typing past the end throws, so callers have to check Done first.
        Assert.Throws<InvalidOperationException>(() => typing.TypeNext());
    }

    [Fact]
    public void A_text_written_meanwhile_is_kept_and_the_rest_is_typed_after_it()
    {
        // Cleared at a comma, then another typewriter's letter between two of this one's: both
        // land in the text in the order they were typed, as appending one character at a time would.
        var field = Field();
        var first = new Typewriter(field, "ab,cd");
        first.TypeNext();
        first.TypeNext();
        first.TypeNext();
        Assert.Equal("ab,", field.Text);
        // Three letters have been typed, so after the clearing the first typewriter goes on with
        // c. The field then reads "c", "cX", "cXd" and "cXdY".
        field.Text = "";
        first.TypeNext();
        var second = new Typewriter(field, "XY");
        second.TypeNext();
        first.TypeNext();
        second.TypeNext();
        Assert.Equal("cXdY", field.Text);
    }

    [Fact]
    public void Typing_makes_one_string_to_start_and_none_per_character()
    {
        var field = Field("Lead ");
        var typing = new Typewriter(field, new string('x', 200));
        // The first character is typed before measuring because it builds the full string that
        // later steps only show more of.
        typing.TypeNext();
        var before = GC.GetAllocatedBytesForCurrentThread();
        while (!typing.Done)
        {
            typing.TypeNext();
            // Shown is read in place of Text, because a growing prefix handed out as a string
            // would need a new one each time.
            _ = field.Shown;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("Lead " + new string('x', 200), field.Text);
    }

    [Fact]
    public void The_version_moves_on_only_when_the_text_shown_changes()
    {
        var field = Field("same");
        var v = field.Version;
        // A prefix of 4 is the whole of "same", so nothing visible changes and the version stays.
        // A length beyond the string, such as 3 of "ab", is refused.
        field.ShowPrefix(field.Text, 4);
        Assert.Equal(v, field.Version);
        field.ShowPrefix(field.Text, 2);
        Assert.Equal("sa", field.Text);
        Assert.NotEqual(v, field.Version);
        Assert.Throws<ArgumentOutOfRangeException>(() => field.ShowPrefix("ab", 3));
    }
}
