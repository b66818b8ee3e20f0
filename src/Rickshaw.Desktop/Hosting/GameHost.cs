using Rickshaw.Game.Frontend;
using Rickshaw.Game.Level;
using Rickshaw.Game.Options;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>Owns a run: the services, the engine, the scenes the game registers, and the frame loop shared by the window and headless runs.</summary>
/// <param name="options">The parsed command line.</param>
/// <param name="registerScenes">Registers every scene with <see cref="SceneManager.Register"/>; called once, before the start scene is chosen.</param>
internal sealed class GameHost(LaunchOptions options, Action registerScenes)
{
    private SceneLoadOperation? _start;

    /// <summary>The scene started in unless another is asked for.</summary>
    public const string MainMenuScene = "MainMenu";

    /// <summary>The options of this run.</summary>
    public LaunchOptions Options => options;

    /// <summary>The data folder in use, once prepared.</summary>
    public string? DataFolderPath { get; private set; }

    /// <summary>The scene the run starts in, once prepared.</summary>
    public string? StartScene { get; private set; }

    /// <summary>Input the autopilot and tests set; it is layered over the shell's devices. Made by <see cref="Prepare"/>.</summary>
    public ScriptedInputBackend? Input { get; private set; }

    /// <summary>The engine, once prepared.</summary>
    public Engine? Engine { get; private set; }

    /// <summary>Drives the run from outside (autopilot, monkey, benchmark), or null for a player.</summary>
    public IFrameDriver? Driver { get; set; }

    /// <summary>Records the run or checks its replay, or null.</summary>
    public IRunHook? Hook { get; set; }

    /// <summary>Goes on writing the debug log already open rather than starting the next (a replay's theatre starting its run again).</summary>
    public bool ContinueLog { get; init; }

    /// <summary>Frames run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Starts the run (a new engine), opens the services and registers the scenes; false (with one line written to <paramref name="error"/>) when the run cannot start.</summary>
    public bool Prepare(TextWriter error)
    {
        // The city takes the longest to make and needs nothing but the content: it is built on a
        // worker while everything else starts.
        _ = Task.Run(GameplayScene.BuildCityAhead);

        // A new engine is a fresh run: every run-wide state back at its start, before the services open.
        Input = new ScriptedInputBackend { Override = false };
        Engine = new Engine(Hook?.WrapInput(Input) ?? Input);
        DataFolderPath = DataFolder.Resolve(options.DataDir);
        if (DataFolderPath is { } folder)
        {
            if (!ContinueLog || Debug.FilePath is null)
            {
                Debug.OpenFile(folder);
            }

            // A replay plays on the progress it recorded, in memory, and sends no statistics.
            if (options.Replay is null)
            {
                PersistentStore.Open(folder);
                AnalyticsService.Open(folder);
            }
            else
            {
                PersistentStore.UseInMemory();
            }

            LinkSettings.Apply(LinkSettings.Load(folder));
        }
        else
        {
            Debug.Log("Data folder: neither XDG_DATA_HOME nor HOME is an absolute path and the account has no home; progress is kept in memory for this run (--data-dir DIR keeps it)");
            PersistentStore.UseInMemory();
            LinkSettings.Apply(LinkSettings.Defaults);
        }

        SavedProgress.Repair();
        BestTimes.Open();
        OpenOptions();
        AdService.Initialize();

        // --level and --rickshaw choose what the selection screen would: the level through the
        // store, the rickshaw through the selection screen's run-wide choice.
        if (options.Level is { } level)
        {
            PersistentStore.SetInt("CurrentLevel", level);
        }

        if (options.Rickshaw is { } rickshaw)
        {
            LevelSelectionController.RickShawNumber = rickshaw;
        }

        // --traffic, else the options' choice (each level's own unless the player chose one for all).
        Rickshaw.Game.Traffic.TrafficSettings.Override = Rickshaw.Game.Traffic.TrafficSettings.TryParse(options.Traffic, out var traffic)
            ? traffic
            : OptionsFile.Current.Traffic;

        registerScenes();
        var (scene, problem) = ChooseStartScene(options.Scene, SceneManager.Names);
        if (scene is null)
        {
            error.WriteLine($"rickshaw: {problem}");
            return false;
        }

        StartScene = scene;
        return Hook?.Prepared(this, error) ?? true;
    }

    /// <summary>The options file in use, once prepared (null folder: in memory).</summary>
    public string? ConfigFolderPath { get; private set; }

    // Settings are config: options.json in the config folder. The keyboard's layout names the keys;
    // headless runs and replays name them as a US board does, so that they go the same everywhere.
    // A replay plays with the defaults, in memory: the recorded input is the game's own keys already.
    private void OpenOptions()
    {
        var layout = options.Headless || options.Replay is not null ? KeyboardLayout.Us : X11KeyboardLayout.Detect();
        Controls.Use(InputBindings.Defaults(layout), layout);
        ConfigFolderPath = options.Replay is null ? ConfigFolder.Resolve(options.ConfigDir, options.DataDir) : null;
        OptionsFile.OnChanged = null;
        var settings = OptionsFile.Open(ConfigFolderPath);
        AdService.Enabled = !options.NoAds && settings.HouseAds;
        OptionsFile.OnChanged = changed =>
        {
            // A recorded run keeps the ads and the traffic it started with: its replay starts from that alone.
            if (Hook is null)
            {
                AdService.Enabled = !options.NoAds && changed.HouseAds;
                if (options.Traffic is null)
                {
                    Rickshaw.Game.Traffic.TrafficSettings.Override = changed.Traffic;
                }
            }
        };
    }

    /// <summary>The scene asked for if it is registered, else the main menu; or null and why not.</summary>
    public static (string? Scene, string? Problem) ChooseStartScene(string? wanted, IReadOnlyList<string> registered)
    {
        if (wanted is not null)
        {
            return registered.Contains(wanted)
                ? (wanted, null)
                : (null, $"unknown scene \"{LogText.Escape(wanted)}\"; known scenes: {(registered.Count == 0 ? "none" : string.Join(", ", registered))}.");
        }

        return registered.Contains(MainMenuScene)
            ? (MainMenuScene, null)
            : (null, $"no start scene: {MainMenuScene} is not registered.");
    }

    /// <summary>
    /// Begins building the start scene (on a worker when asked) before the shell is made: the
    /// window opens and loads its fonts meanwhile. <see cref="Run"/> waits for it and shows it
    /// first, as if the scene had been loaded there.
    /// </summary>
    public SceneLoadOperation BeginStartScene(bool onWorker)
    {
        if (StartScene is null || Engine is null)
        {
            throw new InvalidOperationException("Prepare the host before starting its scene.");
        }

        if (_start is null)
        {
            SceneManager.BuildOnWorker = onWorker;
            _start = SceneManager.LoadAsync(StartScene);
        }

        return _start;
    }

    /// <summary>Creates the engine over the shell's devices, loads the start scene and runs frames until the shell, the frame limit or the game ends the run.</summary>
    public int Run(IHostShell shell)
    {
        if (StartScene is null || Engine is null || Input is null)
        {
            throw new InvalidOperationException("Prepare the host before running it.");
        }

        Input.Devices = shell.Devices;
        SceneManager.Complete(_start ?? BeginStartScene(shell.BuildScenesOnWorker));
        SceneManager.BuildOnWorker = shell.BuildScenesOnWorker;
        Hook?.Started(Engine);

        var limit = options.Frames ?? (Driver is null && options.Headless ? CommandLine.HeadlessFrameCap : int.MaxValue);
        try
        {
            RunFrames(shell, limit);
        }
        catch (Exception e) when (e is not OutOfMemoryException && Driver is not null)
        {
            // A driver that reports crashes (the monkey, with its seed and event) ends the run itself.
            if (Driver.Crashed(e) is not { } code)
            {
                throw;
            }

            Debug.Log($"Crash: {e}");
            return code;
        }

        var exitCode = Driver?.Finish(Engine) ?? 0;
        var hookCode = Hook?.Finish(Engine) ?? 0;
        return exitCode != 0 ? exitCode : hookCode;
    }

    private void RunFrames(IHostShell shell, int limit)
    {
        var engine = Engine!;
        var input = Input!;
        while (FramesRun < limit)
        {
            if (!shell.NextFrame(engine, out var realDelta, out var advance))
            {
                break;
            }

            if (Driver is not null && !Driver.BeforeFrame(engine, input))
            {
                break;
            }

            // A driver can take the focus away as alt-tab does; the game then waits as it does
            // behind an unfocused window.
            advance &= input.State.Focused;
            if (advance)
            {
                Hook?.BeforeFrame(engine, realDelta);
                engine.Tick(realDelta, shell.Audio);
                Hook?.AfterFrame(engine);
            }

            FramesRun++;
            var driverDone = Driver is not null && !Driver.AfterFrame(engine);
            var last = driverDone || FramesRun >= limit || Application.QuitRequested;
            shell.Present(engine, advance, last);
            if (driverDone || Application.QuitRequested)
            {
                break;
            }
        }
    }
}
