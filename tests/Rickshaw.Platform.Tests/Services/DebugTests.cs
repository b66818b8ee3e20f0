/*
 * Exercises the static Debug log through files in a temporary folder and through in-memory
 * captures. Its open file and standard error switch outlive a single test, so Dispose puts both
 * back. xUnit creates a new instance for each test, which gives each its own folder.
 */
namespace Rickshaw.Platform.Tests.Services;

public sealed class DebugTests : IDisposable
{
    readonly TempFolder temp = new();

    public void Dispose()
    {
        // Closed before the folder is deleted, since an open log file can block the deletion on
        // Windows.
        Debug.Close();
        Debug.WriteToStandardError = true;
        temp.Dispose();
    }

    string[] Lines(string name) => File.ReadAllLines(temp[name]);

    [Fact]
    public void Each_run_starts_a_fresh_file_and_the_last_five_runs_logs_are_kept()
    {
        foreach (var run in new[] { "run 1", "run 2", "run 3", "run 4", "run 5", "run 6", "run 7" })
        {
            Assert.True(Debug.OpenFile(temp.Path));
            Debug.Log(run);
            Debug.Close();
        }
        // With no file open this must neither throw nor add a line to run 7's file.
        Debug.Log("after close");

        // Seven runs leave 7 to 3: the current file, then the previous ones from newest to oldest,
        // with runs 1 and 2 dropped.
        Assert.Equal(["run 7"], Lines(Debug.FileName));
        Assert.Equal(["run 6"], Lines(Debug.PreviousFileName));
        Assert.Equal(["run 5"], Lines("debug.previous.2.log"));
        Assert.Equal(["run 3"], Lines("debug.previous.4.log"));
        Assert.Equal(5, Directory.GetFiles(temp.Path, "debug*.log").Length);
    }

    [Fact]
    public void Lines_reach_the_file_and_captures_exactly_as_given()
    {
        var captured = new List<string>();
        Debug.OpenFile(temp.Path);
        using (Debug.Capture(captured))
        {
            Debug.Log("  Level 3: [x] ");
            Debug.Log((object?)null);
            Debug.Log(42);
        }

        string[] expected = ["  Level 3: [x] ", "Null", "42"];
        Assert.Equal(expected, captured);
        // The file is still open here, so each line must already be written out and readable by
        // others.
        Assert.Equal(expected, Lines(Debug.FileName));
    }

    [Fact]
    public void Nested_captures_each_see_the_lines_logged_while_they_are_open()
    {
        var outer = new List<string>();
        var inner = new List<string>();
        using (Debug.Capture(outer))
        {
            var innerCapture = Debug.Capture(inner);
            Debug.Log("a");
            innerCapture.Dispose();
            // A second Dispose must do nothing more: the outer capture still has to receive "b".
            innerCapture.Dispose();
            Debug.Log("b");
        }
        Debug.Log("c");

        Assert.Equal(["a", "b"], outer);
        Assert.Equal(["a"], inner);
    }

    [Fact]
    public void A_file_that_cannot_be_opened_leaves_one_line_and_logging_goes_on()
    {
        var captured = new List<string>();
        using (Debug.Capture(captured))
        {
            Assert.False(Debug.OpenFile(temp.Unwritable("parent-is-a-file")));
            Debug.Log("still here");
        }

        // One line reports the failure and names the log file; the other is "still here".
        Assert.Equal(2, captured.Count);
        Assert.Contains(Debug.FileName, captured[0], StringComparison.Ordinal);
        Assert.Null(Debug.FilePath);
    }

    [Fact]
    public void Lines_from_several_threads_are_all_kept_whole()
    {
        const int Threads = 4, PerThread = 2000;
        Debug.WriteToStandardError = false;
        var captured = new List<string>();
        Debug.OpenFile(temp.Path);
        using (Debug.Capture(captured))
            Parallel.For(0, Threads, t =>
            {
                for (var i = 0; i < PerThread; i++)
                    Debug.Log($"thread {t} line {i}");
            });
        Debug.Close();

        Assert.Equal(Threads * PerThread, captured.Count);
        // Compares order as well as content, so file and capture must receive the 8000 lines in
        // the same sequence.
        Assert.Equal(captured, Lines(Debug.FileName));
    }
}
