/*
 * Starts rickshaw.dll from the test output folder under dotnet, optionally through a launcher, and
 * returns its exit code with all it printed. Run builds the argument list, adjusts the inherited
 * environment, then waits up to the time limit; a run that exceeds it is killed and reported as a
 * TimeoutException.
 */
using System.Diagnostics;

namespace Rickshaw.Desktop.Tests;

/// <summary>Runs the built program as its own process, as a player's shell would.</summary>
internal static class ProgramProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>Runs rickshaw with the arguments; <paramref name="environment"/> sets (or, with null, removes) variables; <paramref name="launcher"/> (such as setpriv and its options) starts it, in <paramref name="workingDirectory"/>.</summary>
    public static Result Run(
        IEnumerable<string> args,
        IReadOnlyDictionary<string, string?>? environment = null,
        int timeoutSeconds = 120,
        IReadOnlyList<string>? launcher = null,
        string? workingDirectory = null)
    {
        var start = new ProcessStartInfo(launcher is [var first, ..] ? first : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? "",
        };
        foreach (var a in launcher?.Skip(1) ?? [])
        {
            start.ArgumentList.Add(a);
        }

        if (launcher is not null)
        {
            // With a launcher, dotnet is no longer the file started but an argument, after the
            // launcher's own options.
            start.ArgumentList.Add("dotnet");
        }

        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "rickshaw.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                // The child inherits this process's variables, so leaving one out of the
                // dictionary would not unset it.
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        using var process = Process.Start(start)!;
        // Both pipes are drained while the child runs; otherwise a full one would block it until
        // the time limit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"rickshaw {string.Join(' ', args)} did not finish in {timeoutSeconds} s.");
        }

        // Result blocks until each stream has been read to its end.
        return new Result(process.ExitCode, output.Result, error.Result);
    }
}
