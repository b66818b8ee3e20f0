using Rickshaw.Game.Scenes;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

internal static class Program
{
    // Start-up is where the environment is read (the display check); everything after takes it from here.
#pragma warning disable RS0030
    private static int Main(string[] args) => Run(args, Console.Out, Console.Error, Environment.GetEnvironmentVariable, RegisterScenes);
#pragma warning restore RS0030

    /// <summary>Every scene the program knows: the game's.</summary>
    internal static void RegisterScenes() => GameScenes.RegisterAll();

    // --replay FILE --watch: the theatre in the window.
    private static int Watch(Replay replay, string path, LaunchOptions given, TextWriter output, TextWriter error, Func<string, string?> env, Action registerScenes)
    {
        using (replay)
        {
            if (DisplayCheck.Problem(env) is { } noDisplay)
            {
                error.WriteLine(noDisplay);
                return CommandLine.UsageError;
            }

            var options = TheatreRun.OptionsFor(replay, given);
            try
            {
                // The window opens at the size the run was recorded at, so its UI lies where it did.
                var playback = new TheatrePlayback(replay, output);
                if (options.WatchFrom is { } from)
                {
                    playback.StartAt(from);
                }

                using var shell = new TheatreShell(playback, TheatreRun.Cameras(),
                    new TheatreControls(new WindowShell(options with { WindowSize = options.WindowSize ?? TheatreRun.RecordedSize(replay) })));
                return TheatreRun.Run(options, shell, registerScenes, error, path);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Debug.Log($"Crash: {e}");
                return 1;
            }
            finally
            {
                Debug.Close();
            }
        }
    }

    /// <summary>The whole program for given arguments, streams, environment and scenes; returns the exit code.</summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, Func<string, string?> env, Action registerScenes)
    {
        var parsed = CommandLine.Parse(args);
        output.Write(parsed.Output);
        error.Write(parsed.Error);
        if (parsed.Options is not { } options)
        {
            return parsed.ExitCode;
        }

        Rickshaw.Game.Ghost.GhostRace.Enabled = !options.NoGhost;
        if (options.CheckLevel is { } levelFile)
        {
            return LevelCheck.Run(levelFile, output, error, registerScenes);
        }

        ReplayPlayer? player = null;
        if (options.Replay is { } replayPath)
        {
            // Checked before anything starts: a file that cannot be played is one line and exit code 2.
            if (ReplayFile.Read(replayPath, out var problem) is not { } replay)
            {
                error.WriteLine($"rickshaw: replay {LogText.Escape(replayPath)} {problem}.");
                return CommandLine.UsageError;
            }

            if (options.Watch)
            {
                return Watch(replay, replayPath, options, output, error, env, registerScenes);
            }

            options = ReplayPlayer.OptionsFor(replay, options);
            player = new ReplayPlayer(replay, replayPath, output, error);
        }

        // Checked before anything else: without a display raylib takes the whole process down.
        if (env("RICKSHAW_DRAW_UI") == "0")
        {
            options = options with { LeaveOutUi = true };
        }

        if (!options.Headless && DisplayCheck.Problem(env) is { } noDisplay)
        {
            error.WriteLine(noDisplay);
            return CommandLine.UsageError;
        }

        IRunHook? hook = player is not null ? player : options.Record is { } recordPath ? new ReplayRecorder(recordPath, output, error) : null;
        // A player's window run keeps its recording in memory for the panels' "Watch replay".
        if (player is null && !options.Headless && options.Autoplay is null && options.Monkey is null && options.Bench is null)
        {
            hook = new LiveRecording(hook, error);
        }

        var host = new GameHost(options, registerScenes) { Hook = hook };
        try
        {
            if (!host.Prepare(error) || !DriverFactory.TryCreate(options, error, out var driver))
            {
                return CommandLine.UsageError;
            }

            host.Driver = driver;

            // The window's first scene builds on a worker while the window opens.
            var window = player is null && !options.Headless;
            if (window)
            {
                host.BeginStartScene(onWorker: true);
            }

            using IHostShell shell = player is not null ? player : !window ? new HeadlessShell() : new WindowShell(options, driver as IFrameObserver);
            if (hook is LiveRecording live && shell is WindowShell shown)
            {
                live.SuspendAudio = shown.SuspendAudio;
            }

            return host.Run(shell);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The log file is where a player's report comes from; make sure the crash is in it.
            Debug.Log($"Crash: {e}");
            return 1;
        }
        finally
        {
            (host.Hook as ReplayRecorder)?.Dispose();
            (host.Hook as LiveRecording)?.Dispose();
            Debug.Close();
        }
    }
}
