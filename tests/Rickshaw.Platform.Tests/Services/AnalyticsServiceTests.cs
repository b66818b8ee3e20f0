/*
 * Tests AnalyticsService.CustomEvent by its result, the names kept in Sent, and the lines it
 * appends to a file in a temporary folder. The service is static, so each test gets a new World,
 * whose log also shows what was reported. Until Open is called events go to memory alone, and the
 * last test opens a folder that cannot be written.
 */
using System.Globalization;
using System.Text.Json;

namespace Rickshaw.Platform.Tests.Services;

public sealed class AnalyticsServiceTests : IDisposable
{
    readonly TempFolder temp = new();

    // A fresh run: no folder opened, nothing sent.
    readonly World run = new();

    List<string> log => run.Log;

    public void Dispose()
    {
        run.Dispose();
        temp.Dispose();
    }

    [Fact]
    public void Events_are_appended_as_json_lines_with_the_name_escaped_and_the_utc_time()
    {
        // The name holds quotes, a backslash, a line break, markup characters and an accent, all
        // of which must come back unchanged after parsing.
        const string Awkward = "Level \"3\" done\\\n<b>&'é";
        var file = temp[AnalyticsService.FileName];
        // A line from before must survive, which shows that the file is appended to and not
        // rewritten.
        File.WriteAllText(file, "{\"event\":\"earlier run\",\"time\":\"2020-01-01T00:00:00.000Z\"}\n");
        // The second of slack on either side allows for a written time with less precision than
        // the clock.
        var before = DateTimeOffset.UtcNow.AddSeconds(-1);

        AnalyticsService.Open(temp.Path);
        Assert.Equal(AnalyticsResult.Ok, AnalyticsService.CustomEvent(Awkward));
        Assert.Equal("Ok", AnalyticsService.CustomEvent("LevelStart").Name);

        var lines = File.ReadAllLines(file);
        // Three lines also prove that the line break in the name was escaped, as a raw one would
        // have split its event in two.
        Assert.Equal(3, lines.Length);
        string[] events = [.. lines.Select(line => JsonDocument.Parse(line).RootElement.GetProperty("event").GetString()!)];
        Assert.Equal(["earlier run", Awkward, "LevelStart"], events);
        var time = JsonDocument.Parse(lines[1]).RootElement.GetProperty("time").GetString()!;
        Assert.EndsWith("Z", time, StringComparison.Ordinal);
        var parsed = DateTimeOffset.Parse(time, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        Assert.InRange(parsed, before, DateTimeOffset.UtcNow.AddSeconds(1));
        Assert.Equal([Awkward, "LevelStart"], AnalyticsService.Sent);
    }

    [Fact]
    public void Without_a_folder_events_are_kept_in_memory_and_reported_not_initialized()
    {
        Assert.Equal("NotInitialized", AnalyticsService.CustomEvent("LevelStart").Name);
        Assert.Equal("InvalidName", AnalyticsService.CustomEvent("").Name);

        // The event with the empty name is rejected outright and not kept.
        Assert.Equal(["LevelStart"], AnalyticsService.Sent);
        Assert.Empty(log);
    }

    [Theory]
    [InlineData("parent-is-a-file")]
    [InlineData("read-only")]
    public void A_failed_write_is_reported_with_one_log_line(string kind)
    {
        AnalyticsService.Open(temp.Unwritable(kind));

        Assert.Equal("WriteFailed", AnalyticsService.CustomEvent("a").Name);
        Assert.Equal("WriteFailed", AnalyticsService.CustomEvent("b").Name);
        // Two writes failed but only the first may log, so a bad folder does not fill the log.
        Assert.Single(log);
        Assert.Equal(["a", "b"], AnalyticsService.Sent);
    }
}
