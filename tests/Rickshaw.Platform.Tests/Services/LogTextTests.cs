/*
 * Checks that LogText.Escape turns control characters and line separators into visible escapes,
 * shows null as a word, and cuts long values, adding their full length in UTF-16 units.
 */
namespace Rickshaw.Platform.Tests.Services;

public sealed class LogTextTests
{
    [Theory]
    [InlineData("plain/path.json", 200, "plain/path.json")]
    [InlineData("a\nForged: line\r\u001b[31m\u0085\u2028", 200, "a\\nForged: line\\r\\u001b[31m\\u0085\\u2028")]
    [InlineData("abcdefghij", 4, "abcd… (10 characters)")]
    // A character of two UTF-16 units is never cut in half.
    [InlineData("abc\U0001F600", 4, "abc… (5 characters)")]
    [InlineData(null, 200, "null")]
    public void An_outside_value_is_one_printable_line_cut_to_its_length(string? value, int max, string shown)
    {
        Assert.Equal(shown, LogText.Escape(value, max));
    }
}
