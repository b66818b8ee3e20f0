/*
 * Tests how DataFile reads, replaces and appends when the path holds something other than a plain
 * file, such as a link, FIFO, socket, directory or device. Make puts the chosen kind in place, and
 * ReadWithin reads it on another thread with a time limit, because opening a FIFO can block for
 * good. The write tests check that a link itself is replaced and its target left alone. The kinds
 * are made with Unix means such as mkfifo and /dev/zero.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;

namespace Rickshaw.Platform.Tests.Services;

/// <summary>Whatever sits in the data folder under a data file's name, reading it answers at once and never floods memory.</summary>
public sealed class DataFileTests : IDisposable
{
    // Generous: a read that works answers in milliseconds; this only turns a hang into a failure.
    static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(30);

    readonly TempFolder temp = new();
    /// <summary>
    /// Sockets stay open here until the test ends, then are closed before the folder is deleted.
    /// </summary>
    readonly List<IDisposable> held = [];

    public void Dispose()
    {
        foreach (var h in held)
            h.Dispose();
        temp.Dispose();
    }

    string File1 => temp["data.json"];

    [Theory]
    [InlineData("fifo", "is a FIFO")]
    [InlineData("dev-zero-link", "links to a character device (/dev/zero)")]
    [InlineData("directory", "is a directory")]
    [InlineData("socket", "is a socket")]
    [InlineData("link-to-fifo", "links to a FIFO (")]
    [InlineData("too-large", "is too large (more than 1024 bytes)")]
    public void What_is_no_regular_file_or_too_long_is_refused_without_opening_or_reading_it_all(string kind, string problem)
    {
        Make(kind, File1);

        var read = ReadWithin(File1, 1024);

        // A refusal carries a reason and no bytes, so a caller cannot mistake a cut-off read for
        // the content.
        Assert.Null(read.Bytes);
        Assert.NotNull(read.Problem);
        Assert.StartsWith(problem, read.Problem);
    }

    [Theory]
    [InlineData("regular")]
    [InlineData("link-to-regular")]
    public void A_regular_file_is_read_whole_through_a_link_too(string kind)
    {
        Make(kind, File1);

        var read = ReadWithin(File1, 1024);

        Assert.Null(read.Problem);
        Assert.Equal("{\"a\":1}", Encoding.UTF8.GetString(read.Bytes!));
    }

    [Fact]
    public void Nothing_there_and_a_dangling_link_both_read_as_missing()
    {
        File.CreateSymbolicLink(temp["dangling"], temp["nowhere"]);

        // A missing file is a result of its own, neither a problem nor an exception, and a link to
        // nowhere counts the same.
        Assert.True(ReadWithin(File1, 10).Missing);
        Assert.True(ReadWithin(temp["dangling"], 10).Missing);
    }

    [Fact]
    public void Replacing_a_link_replaces_the_link_and_leaves_what_it_pointed_at_untouched()
    {
        var precious = temp["precious.txt"];
        File.WriteAllText(precious, "keep me");
        File.CreateSymbolicLink(File1, precious);
        // A temporary file that is itself a link is removed, not written through.
        File.CreateSymbolicLink(File1 + DataFile.TempSuffix, precious);

        // With links at both the file and its temporary name, writing through either one would
        // overwrite the precious file.
        DataFile.WriteReplacing(File1, "new"u8);

        Assert.Equal("keep me", File.ReadAllText(precious));
        // Links are not followed here, because the question is what the entry itself has become.
        // Following them would report a regular file even if the link were still there.
        Assert.Equal(DataFile.EntryKind.Regular, DataFile.KindOf(File1, followLinks: false));
        Assert.Equal("new", File.ReadAllText(File1));
        Assert.False(File.Exists(File1 + DataFile.TempSuffix));
    }

    [Theory]
    [InlineData("link-to-regular", DataFile.EntryKind.Regular)]
    [InlineData("link-to-fifo", DataFile.EntryKind.Fifo)]
    public void Appending_where_a_link_is_replaces_the_link_and_leaves_what_it_pointed_at_untouched(string kind, DataFile.EntryKind target)
    {
        Make(kind, File1);
        // The target has to be resolved now, since the append replaces the link and the way to it
        // is lost.
        var pointedAt = File.ResolveLinkTarget(File1, returnFinalTarget: true)!.FullName;

        // The stream is closed before the file is read back, so the bytes are written out by then.
        using (var append = DataFile.OpenAppend(File1))
            append.Write("{\"b\":2}\n"u8);

        Assert.Equal(DataFile.EntryKind.Regular, DataFile.KindOf(File1, followLinks: false));
        Assert.Equal("{\"b\":2}\n", File.ReadAllText(File1));
        Assert.Equal(target, DataFile.KindOf(pointedAt, followLinks: false));
        // Only a regular target is read, as reading a FIFO with no writer would hang the test.
        if (target == DataFile.EntryKind.Regular)
            Assert.Equal("{\"a\":1}", File.ReadAllText(pointedAt));
    }

    [Fact]
    public async Task Appending_to_a_fifo_is_refused_instead_of_waiting_for_a_reader()
    {
        Make("fifo", File1);

        // Opening a FIFO for writing normally waits for a reader. Running it as a task lets the
        // test notice the wait instead of sharing it.
        var append = Task.Run(() => DataFile.OpenAppend(File1));

        // Whichever task ends first is returned, so getting the delay back means that the open is
        // still stuck.
        Assert.True(await Task.WhenAny(append, Task.Delay(HangLimit)) == append, "opening a FIFO to append hung");
        var e = await Assert.ThrowsAsync<IOException>(() => append);
        Assert.Contains("is a FIFO", e.Message);
    }

    DataFile.ReadResult ReadWithin(string path, int max)
    {
        // The read runs on the thread pool, so this thread stays free to time it and to release it
        // if it hangs.
        var read = Task.Run(() => DataFile.ReadBounded(path, max));
        if (!read.Wait(HangLimit))
        {
            // Let the stuck open go before failing, so that the test run can end.
            using (new FileStream(path, FileMode.Open, FileAccess.Write)) { }
            Assert.Fail($"reading {Path.GetFileName(path)} hung");
        }
        return read.Result;
    }

    /// <summary>
    /// Creates one kind of entry at the path. The regular kinds hold the same seven bytes, which
    /// the tests compare with what they read or what is left.
    /// </summary>
    void Make(string kind, string path)
    {
        switch (kind)
        {
            case "regular":
                File.WriteAllText(path, "{\"a\":1}");
                break;
            case "link-to-regular":
                File.WriteAllText(temp["target.json"], "{\"a\":1}");
                File.CreateSymbolicLink(path, temp["target.json"]);
                break;
            case "too-large":
                // One byte over the limit of 1024 that the test passes, so the boundary itself is
                // checked.
                File.WriteAllBytes(path, new byte[1025]);
                break;
            case "fifo":
                MakeFifo(path);
                break;
            case "link-to-fifo":
                // The FIFO gets a name of its own, so the path under test is only the link to it.
                MakeFifo(temp["pipe"]);
                File.CreateSymbolicLink(path, temp["pipe"]);
                break;
            case "dev-zero-link":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "directory":
                Directory.CreateDirectory(path);
                break;
            case "socket":
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                // Binding is what creates the socket's entry in the file system. No listener is
                // needed.
                socket.Bind(new UnixDomainSocketEndPoint(path));
                held.Add(socket);
                break;
            default:
                throw new ArgumentException(kind);
        }
    }

    internal static void MakeFifo(string path)
    {
        // The path goes in as a separate argument without a shell, so spaces or special characters
        // in it need no quoting.
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        mkfifo.WaitForExit();
        // A failed mkfifo stops the test here, rather than letting it go on with nothing at the
        // path.
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
