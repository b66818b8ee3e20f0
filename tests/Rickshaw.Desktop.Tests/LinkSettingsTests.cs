/*
 * Checks how LinkSettings.Load lays a settings file over LinkSettings.Defaults, and that
 * LinkOpener refuses none of those defaults. The loading tests work in a fresh TempDir, with or
 * without a file in it, and read the returned dictionary; where logging matters, Debug.Capture
 * fills a list only while the load runs.
 */
using Rickshaw.Platform;

namespace Rickshaw.Desktop.Tests;

public class LinkSettingsTests
{
    private const string Good = "https://example.org/";

    [Fact]
    public void Without_a_settings_file_the_defaults_are_used_quietly()
    {
        using var dir = new TempDir();
        var log = new List<string>();
        using (Debug.Capture(log))
        {
            Assert.Equal(LinkSettings.Defaults, LinkSettings.Load(dir.Path));
        }

        Assert.Empty(log);
    }

    [Fact]
    public void The_files_https_links_replace_the_defaults_and_other_keys_are_ignored()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(LinkSettings.FileName), """{ "RateUs": "https://example.org/rate", "Volume": 3 }""");

        var links = LinkSettings.Load(dir.Path);

        Assert.Equal("https://example.org/rate", links["RateUs"]);
        Assert.Equal(LinkSettings.Defaults["Privacy"], links["Privacy"]);
        Assert.Equal(LinkSettings.Defaults["MoreGames"], links["MoreGames"]);
        // Had the ignored "Volume" been carried into the result, the count would be 4.
        Assert.Equal(3, links.Count);
    }

    /// <summary>
    /// The first three rows spoil the whole file, the others a single entry. Where that entry is
    /// Privacy or MoreGames, RateUs holds the valid Good link, so a lone log line also shows that
    /// the valid entry drew no complaint.
    /// </summary>
    [Theory]
    [InlineData("{ \"RateUs\": ", "is not valid JSON", "RateUs")]
    [InlineData("[1, 2]", "is not a JSON object", "RateUs")]
    [InlineData("", "is not valid JSON", "RateUs")]
    [InlineData("{ \"Privacy\": \"http://example.org/p\", \"RateUs\": \"" + Good + "\" }", "link Privacy", "Privacy")]
    [InlineData("{ \"MoreGames\": \"-x https://example.org\", \"RateUs\": \"" + Good + "\" }", "link MoreGames", "MoreGames")]
    [InlineData("{ \"MoreGames\": 42, \"RateUs\": \"" + Good + "\" }", "a Number, not a string", "MoreGames")]
    [InlineData("{ \"RateUs\": \"-https://example.org/rate\" }", "(starts with '-')", "RateUs")]
    public void A_bad_file_or_entry_is_logged_once_and_its_default_kept(string content, string logged, string keptDefault)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(LinkSettings.FileName), content);
        var log = new List<string>();

        Dictionary<string, string> links;
        using (Debug.Capture(log))
        {
            links = LinkSettings.Load(dir.Path);
        }

        // Single fails on an empty log as well as on a second line.
        var line = Assert.Single(log);
        Assert.Contains(logged, line);
        Assert.Equal(LinkSettings.Defaults[keptDefault], links[keptDefault]);
    }

    [Fact]
    public void Every_default_is_a_link_the_opener_accepts()
    {
        foreach (var url in LinkSettings.Defaults.Values)
        {
            Assert.Null(LinkOpener.Refusal(url));
        }
    }
}
