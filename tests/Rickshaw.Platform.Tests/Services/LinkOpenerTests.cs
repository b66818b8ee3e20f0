/*
 * Tests which addresses LinkOpener.Open accepts and what it hands to the process starter. The
 * constructor replaces the static LinkOpener.Starter with one that records the request and reports
 * success, so no program is launched. Each test then reads two lists: the recorded starts, and the
 * log captured by the World session, where a refusal or failure must leave exactly one line.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace Rickshaw.Platform.Tests.Services;

public sealed class LinkOpenerTests : IDisposable
{
    // A fresh run, whose link starter the next run puts back.
    readonly World run = new();
    readonly List<ProcessStartInfo> started = [];

    public LinkOpenerTests()
    {
        // Field initialisers run before this body, so the new run has already put the starter back
        // by the time the recorder is installed.
        LinkOpener.Starter = start =>
        {
            started.Add(start);
            return true;
        };
    }

    List<string> log => run.Log;

    public void Dispose() => run.Dispose();

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("http://example.com/")]
    [InlineData("ftp://example.com/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("-https://example.com/")]
    [InlineData("--help")]
    [InlineData("https://")]
    [InlineData("https:///no-host")]
    [InlineData("example.com/page")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\nrm -rf ~")]
    [InlineData("https://example.com/\t")]
    [InlineData(" https://example.com/")]
    public void Anything_but_an_absolute_https_address_is_refused_with_one_line(string? url)
    {
        Assert.False(LinkOpener.Open(url));

        Assert.Empty(started);
        var line = Assert.Single(log);
        // Some refused addresses contain a line break, which must not split the log entry in two.
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void An_https_address_is_the_one_argument_of_xdg_open_with_no_shell()
    {
        // The characters ?, &, ; and $( ) mean something to a shell, so the address must arrive as
        // a single untouched argument.
        const string Url = "https://example.com/rickshaw?ride=1&fare=2;$(reboot)";

        Assert.True(LinkOpener.Open(Url));

        var start = Assert.Single(started);
        Assert.Equal("xdg-open", start.FileName);
        Assert.False(start.UseShellExecute);
        Assert.Equal([Url], start.ArgumentList);
        // Process.Start throws when both Arguments and ArgumentList are filled, so only the list
        // may be used.
        Assert.Empty(start.Arguments);
        Assert.Empty(log);
    }

    [Theory]
    [InlineData("HTTPS://Example.COM/rate", "https://example.com/rate")]
    [InlineData("https://example.com", "https://example.com/")]
    [InlineData("https://example.com:443/a/./b/../c", "https://example.com/a/c")]
    [InlineData("https://example.com/café?q=é", "https://example.com/caf%C3%A9?q=%C3%A9")]
    public void The_address_is_passed_on_in_its_normalised_absolute_form(string typed, string passed)
    {
        Assert.True(LinkOpener.Open(typed));

        // Scheme and host become lower case, the default port 443 is dropped, /a/./b/../c
        // collapses to /a/c, and é becomes its UTF-8 bytes, %C3%A9.
        Assert.Equal([passed], Assert.Single(started).ArgumentList);
    }

    /// <summary>
    /// Two starters throw different exception types and one returns false; Open must turn all three
    /// into the same result. The label is used as the assertion message.
    /// </summary>
    public static TheoryData<string, Func<ProcessStartInfo, bool>> FailingStarters => new()
    {
        { "not installed", _ => throw new Win32Exception(2, "No such file or directory") },
        { "throws anything", _ => throw new InvalidOperationException("no") },
        { "did not start", _ => false },
    };

    [Theory]
    [MemberData(nameof(FailingStarters))]
    public void A_failure_to_start_xdg_open_is_logged_and_returns_false(string why, Func<ProcessStartInfo, bool> starter)
    {
        // Takes the place of the recorder from the constructor, so started stays empty here.
        LinkOpener.Starter = starter;

        Assert.False(LinkOpener.Open("https://example.com/"), why);
        Assert.Single(log);
    }
}
