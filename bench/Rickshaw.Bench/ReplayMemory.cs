using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Rickshaw.Desktop;
using Rickshaw.Platform;

namespace Rickshaw.Bench;

/// <summary>
/// The replay reader's memory for the largest files it accepts: a file of N MB made of the smallest
/// frames there are (one tag byte each, the most frames a file of that size can hold), checked and
/// then read frame by frame as a replay plays it, each size in a process of its own so that its peak
/// resident memory is its own.
/// </summary>
internal static class ReplayMemory
{
    /// <summary>Makes each file and measures it in a child process; prints one table row per size. Exit code 1 when a file is refused or a peak reaches 200 MB.</summary>
    public static int Run(IReadOnlyList<int> megabytes)
    {
        const double LimitMb = 200;
        var folder = Path.Combine(Path.GetTempPath(), "rickshaw-replay-memory-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        var failed = false;
        try
        {
            Console.WriteLine("| file | frames | check | frames read back | peak resident | allocated |");
            Console.WriteLine("|---|---|---|---|---|---|");
            foreach (var mb in megabytes)
            {
                var file = Path.Combine(folder, $"{mb}mb.rpl");
                Make(file, (long)mb << 20);
                var child = Process.Start(new ProcessStartInfo("dotnet")
                {
                    ArgumentList = { typeof(ReplayMemory).Assembly.Location, "replay-memory-one", file },
                    RedirectStandardOutput = true,
                    UseShellExecute = false,
                })!;
                var row = child.StandardOutput.ReadToEnd();
                child.WaitForExit();
                Console.Write(row);
                failed |= child.ExitCode != 0;
                if (row.Split('|', StringSplitOptions.TrimEntries) is [_, _, _, _, _, var peak, ..]
                    && double.TryParse(peak.Split(' ')[0], CultureInfo.InvariantCulture, out var peakMb) && peakMb >= LimitMb)
                {
                    failed = true;
                }

                File.Delete(file);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        return failed ? 1 : 0;
    }

    /// <summary>In the child: open and check the file, read every frame back, print the row.</summary>
    public static int RunOne(string file)
    {
        var clock = Stopwatch.StartNew();
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        using var replay = ReplayFile.Read(file, out var problem);
        var check = clock.Elapsed.TotalSeconds;
        if (replay is null)
        {
            Console.WriteLine($"| {Size(file)} | refused: {problem} | | | | |");
            return 1;
        }

        clock.Restart();
        var reader = replay.OpenFrames();
        long frames = 0;
        while (reader.Next(out _, out _, out _, out _))
        {
            frames++;
        }

        var readBack = clock.Elapsed.TotalSeconds;
        var allocated = (GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore) / 1048576.0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {Size(file)} | {frames:N0} | {check:0.00} s | {readBack:0.00} s | {PeakResidentMb():0.0} MB | {allocated:0.00} MB |"));
        return frames == replay.FrameCount ? 0 : 1;
    }

    private static string Size(string file) => string.Create(CultureInfo.InvariantCulture, $"{new FileInfo(file).Length / 1048576.0:0} MB");

    // VmHWM: the most resident memory the process has had, runtime and all.
    private static double PeakResidentMb()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
            }
        }

        return double.NaN;
    }

    // A well-formed recording of exactly `bytes` bytes: the header, one-byte frames with nothing changed, the end record and the checksum.
    private static void Make(string file, long bytes)
    {
        using var prefix = new MemoryStream();
        var header = new ReplayHeader { Scene = "MainMenu", Store = new() { ["LevelsUnlocked"] = 1 }, Layout = ReplayFile.CurrentLayout() };
        using (var writer = new ReplayFile.Writer(prefix, header))
        {
            writer.Frame(1f / 60f, UiLayout.ReferenceWidth, UiLayout.ReferenceHeight, new InputState(), activated: false, hash: null);
        }

        var head = prefix.ToArray();
        const int EndBytes = 1 + 8 + 8;
        var frames = bytes - head.Length - EndBytes - ReplayFile.ChecksumBytes + 1;
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        using var output = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 20);
        void Put(ReadOnlySpan<byte> span)
        {
            output.Write(span);
            sha.AppendData(span);
        }

        Put(head);
        var zeros = new byte[1 << 20];
        for (var left = frames - 1; left > 0; left -= Math.Min(left, zeros.Length))
        {
            Put(zeros.AsSpan(0, (int)Math.Min(left, zeros.Length)));
        }

        Span<byte> end = stackalloc byte[EndBytes];
        end[0] = 0xFF;
        BitConverter.TryWriteBytes(end[1..], frames);
        BitConverter.TryWriteBytes(end[9..], 0UL);
        Put(end);
        output.Write(sha.GetCurrentHash());
    }
}
