using System.Diagnostics;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>
/// The frame-time benchmark (<c>--bench FILE</c>): in the window, each scene in turn (the main menu,
/// the selection screen, and the city at a few levels' starting places with the rickshaw driving
/// along the streets) is run for a fixed number of frames while the time each frame's work takes is
/// recorded; after every short stretch of the game's frames the same meshes are drawn again through
/// the same views, by the game's own drawing pass with nothing of the game around it, so that the
/// game and this yardstick take turns through the stage and meet the same load on the machine; the
/// two are then compared. Only the frame's own work is
/// counted: the benchmark's driving and recording are taken out of each frame's time and bytes. The
/// figures go to FILE as JSON and to the output as a table.
/// </summary>
internal sealed class BenchDriver : IFrameDriver, IFrameObserver
{
    /// <summary>Frames measured in each stage, and drawn again by the bare loop, unless --bench-frames says otherwise.</summary>
    public const int DefaultFrames = 600;

    // The game's frames and the yardstick's take turns in stretches of this many, so that a change
    // in the machine's load (it is shared) falls on both alike.
    internal const int StretchFrames = 25;

    // Frames let go by after a stage is reached, so that it is measured in its steady state.
    private const int SettleFrames = 90;

    // How long a level may take to hand over the wheel before it is measured standing.
    private const int WheelTimeoutFrames = 60 * 45;

    private const int LoadTimeoutFrames = 60 * 60;

    // Levels whose starting places lie in different parts of the city, and whose openings hand over
    // the wheel after the phone is answered; level index 9 sees the most of the city.
    private static readonly int[] Levels = [2, 4, 8, 9];

    private readonly string _file;
    private readonly string? _screenshots;
    private readonly string? _scratchFolder;
    private readonly List<Stage> _stages;
    private readonly BenchPilot _pilot = new();
    private readonly DrawRecording _recording;
    private readonly int _frames;
    private readonly List<UiButton> _buttons = new();
    private readonly Stopwatch _run = Stopwatch.StartNew();
    private BareLoop? _bare;
    private int _current;
    private Phase _phase = Phase.Enter;
    private int _phaseFrames;
    private int _gcBefore;
    private double? _startupSeconds;
    private long _ownTicks;
    private long _frameWorkBytesFrom;
    private Scene? _leaving;
    private System.Numerics.Vector3? _lastPosition;

    // Set once the yardstick has drawn a stretch between two of the game's frames: the game holds
    // still for the next frame, as behind an unfocused window, so that the time the yardstick took
    // does not reach the game as one long frame.
    private bool _hold;

    private BenchDriver(string file, string? scratchFolder, int rickshaw, string? screenshots, int frames, int? onlyLevel)
    {
        _file = file;
        _screenshots = screenshots;
        _scratchFolder = scratchFolder;
        _frames = frames;
        _recording = new DrawRecording(Math.Min(frames, StretchFrames));
        Rickshaw = rickshaw;
        _stages = [new Stage("MainMenu", GameScenes.MainMenu, null, frames), new Stage("LevelSelection", GameScenes.LevelSelection, null, frames)];
        foreach (var level in onlyLevel is { } only ? [only] : Levels)
        {
            _stages.Add(new Stage($"Gameplay, level {level + 1}", GameScenes.Gameplay, level, frames));
        }
    }

    private enum Phase
    {
        Enter,
        Loading,
        Reaching,
        Settling,
        Measuring,
        Done,
    }

    /// <summary>The rickshaw driven.</summary>
    public int Rickshaw { get; }

    /// <summary>Creates the driver for the options; false (with one line on <paramref name="error"/>) when it cannot.</summary>
    public static bool TryCreate(LaunchOptions options, TextWriter error, out IFrameDriver? driver)
    {
        driver = null;
        if (options.Bench is not { } file)
        {
            error.WriteLine("rickshaw: --bench needs the file to write the figures to.");
            return false;
        }

        if (options.Headless)
        {
            error.WriteLine("rickshaw: --bench measures frames in the window and cannot run with --headless.");
            return false;
        }

        // The benchmark picks its own scenes and its own length (--level narrows the city to one level, --bench-frames sets the length).
        foreach (var (given, name) in new[] { (options.Scene is not null, "--scene"), (options.Frames is not null, "--frames") })
        {
            if (given)
            {
                error.WriteLine($"rickshaw: --bench chooses the scenes and frames itself; drop {name}.");
                return false;
            }
        }

        var full = Path.GetFullPath(file);
        if (Path.GetDirectoryName(full) is { } folder && !Directory.Exists(folder))
        {
            error.WriteLine($"rickshaw: cannot write the benchmark to {LogText.Escape(file)}: the folder {LogText.Escape(folder)} does not exist.");
            return false;
        }

        // Without a data folder of its own the run must not touch the player's progress or statistics.
        string? scratch = null;
        if (options.DataDir is null)
        {
            scratch = Directory.CreateTempSubdirectory("rickshaw-bench-").FullName;
            PersistentStore.UseInMemory();
            AnalyticsService.Open(scratch);
        }

        driver = new BenchDriver(full, scratch, options.Rickshaw ?? 0, options.Screenshot, options.BenchFrames ?? DefaultFrames, options.Level);
        return true;
    }

    /// <inheritdoc/>
    public bool BeforeFrame(Engine engine, ScriptedInputBackend input)
    {
        // What the benchmark does here is its own work, not the frame's: it is taken out of the frame's figures.
        var start = Stopwatch.GetTimestamp();
        var go = Step(engine, input);
        _ownTicks = Stopwatch.GetTimestamp() - start;
        _frameWorkBytesFrom = GC.GetAllocatedBytesForCurrentThread();
        return go;
    }

    private bool Step(Engine engine, ScriptedInputBackend input)
    {
        // The benchmark plays alone: the devices (and a pointer resting on a button) are ignored.
        input.Override = true;
        if (_phase == Phase.Done)
        {
            return false;
        }

        var stage = _stages[_current];
        if (_hold)
        {
            // The game does not advance this frame; the pilot's keys stay as they were.
            input.State.Focused = false;
            return true;
        }

        input.State.Focused = true;
        _phaseFrames++;
        switch (_phase)
        {
            case Phase.Enter:
                Enter(engine, stage);
                break;
            case Phase.Loading:
                if (engine.ActiveScene.Name == stage.Scene && engine.ActiveScene != _leaving && _phaseFrames > 2)
                {
                    Go(stage.Level is null ? Phase.Settling : Phase.Reaching);
                }
                else if (_phaseFrames > LoadTimeoutFrames)
                {
                    stage.Note = "did not load";
                    Next();
                }

                break;
            case Phase.Reaching:
                if (_pilot.Driving)
                {
                    Go(Phase.Settling);
                }
                else if (_phaseFrames > WheelTimeoutFrames)
                {
                    stage.Note = "the wheel never came: measured standing";
                    Go(Phase.Settling);
                }

                break;
            case Phase.Settling:
                if (_phaseFrames > SettleFrames)
                {
                    StartMeasuring();
                }

                break;
        }

        if (stage.Level is not null && _phase is Phase.Reaching or Phase.Settling or Phase.Measuring)
        {
            _pilot.Step(engine, input);
        }
        else
        {
            Idle(input.State);
        }

        return true;
    }

    /// <inheritdoc/>
    public bool AfterFrame(Engine engine) => _phase != Phase.Done;

    /// <inheritdoc/>
    public void FrameShown(double workSeconds, SceneRenderer scene)
    {
        // Bytes the frame's work allocated: from the end of this driver's step to here.
        var frameBytes = GC.GetAllocatedBytesForCurrentThread() - _frameWorkBytesFrom;
        if (_startupSeconds is null && IsInteractiveMainMenu())
        {
            _startupSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        }

        if (_hold)
        {
            // The frame the game held still in is not one of its frames.
            _hold = false;
            return;
        }

        if (_phase != Phase.Measuring)
        {
            return;
        }

        var stage = _stages[_current];
        stage.Game.Add(workSeconds - (_ownTicks / (double)Stopwatch.Frequency));
        stage.Bytes += frameBytes;
        stage.LongestStepSeconds = Math.Max(stage.LongestStepSeconds, Time.UnscaledDelta);
        stage.Meshes += scene.Drawn;
        stage.Triangles += scene.Triangles;
        stage.Driving &= _pilot.Driving || stage.Level is null;
        if (_pilot.Vehicle is { } vehicle)
        {
            var at = vehicle.Transform.Position;
            if (_lastPosition is { } last)
            {
                stage.Metres += System.Numerics.Vector3.Distance(last, at);
            }

            _lastPosition = at;
        }
        _recording.Add(scene);
        if (stage.Game.Count >= _frames)
        {
            RunBare(stage);
            stage.Collections = GC.CollectionCount(0) - _gcBefore;
            Next();
        }
        else if (_recording.Frames.Count >= StretchFrames)
        {
            RunBare(stage);
            _hold = true;
        }
    }

    /// <inheritdoc/>
    /// <remarks>With --screenshot FILE, each stage's last measured frame is saved beside FILE, named after the stage.</remarks>
    public string? ScreenshotPath()
    {
        if (_screenshots is null || _phase != Phase.Measuring || _stages[_current].Game.Count != _frames - 1)
        {
            return null;
        }

        var stem = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(_screenshots)) ?? ".", Path.GetFileNameWithoutExtension(_screenshots));
        return $"{stem}-{_current + 1}{Path.GetExtension(_screenshots)}";
    }

    /// <inheritdoc/>
    public int Finish(Engine? engine)
    {
        _bare?.Dispose();
        var result = new BenchResult(
            Environment.ProcessorCount,
            Raylib_cs.Raylib.GetScreenWidth(),
            Raylib_cs.Raylib.GetScreenHeight(),
            _frames,
            Rickshaw,
            _startupSeconds,
            Process.GetCurrentProcess().PeakWorkingSet64,
            _run.Elapsed.TotalSeconds,
            _stages);
        int code;
        try
        {
            File.WriteAllText(_file, result.ToJson());
            Console.Out.Write(result.ToTable());
            Console.Out.WriteLine($"Written to {_file}");
            code = _stages.All(s => s.Game.Count == _frames) ? 0 : 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"rickshaw: cannot write the benchmark to {LogText.Escape(_file)}: {LogText.Escape(e.Message)}");
            code = 1;
        }

        if (_scratchFolder is not null)
        {
            try
            {
                Directory.Delete(_scratchFolder, recursive: true);
            }
            catch (IOException)
            {
                // A scratch folder left in the temporary folder harms nothing.
            }
        }

        return code;
    }

    private void Enter(Engine engine, Stage stage)
    {
        _pilot.Reset();
        if (stage.Level is { } level)
        {
            // What the selection screen does when a level is picked: store it and take the banner down.
            PersistentStore.SetInt("CurrentLevel", level);
            AdService.HideBanner();
        }

        // The start scene is already there (or on its way); every other is loaded as the game loads it.
        _leaving = null;
        if (engine.ActiveScene.Name != stage.Scene || stage.Level is not null)
        {
            _leaving = engine.ActiveScene;
            SceneManager.Load(stage.Scene);
        }

        Go(Phase.Loading);
    }

    private void StartMeasuring()
    {
        _recording.Clear();
        _gcBefore = GC.CollectionCount(0);
        _lastPosition = null;
        Go(Phase.Measuring);
    }

    // Draws the stretch just recorded, between two frames of the game, which stands still meanwhile.
    private void RunBare(Stage stage)
    {
        _bare ??= new BareLoop();
        _bare.Run(_recording, stage.Bare);
        _recording.Clear();
    }

    private void Next()
    {
        _current++;
        Go(_current < _stages.Count ? Phase.Enter : Phase.Done);
    }

    private void Go(Phase phase)
    {
        _phase = phase;
        _phaseFrames = 0;
    }

    private static void Idle(InputState state)
    {
        Array.Clear(state.Keys);
        Array.Clear(state.PointerButtons);
        state.Focused = true;

        // The pointer rests in a corner, where no button is.
        state.Pointer = new System.Numerics.Vector2(2, 2);
    }

    private bool IsInteractiveMainMenu()
    {
        var engine = Engine.Current;
        if (engine.ActiveScene.Name != GameScenes.MainMenu || AdService.InterstitialVisible)
        {
            return false;
        }

        _buttons.Clear();
        engine.ActiveScene.FindObjectsOfType(_buttons);
        var any = _buttons.Exists(b => b.IsActiveAndEnabled && b.Pressable);
        _buttons.Clear();
        return any;
    }

    /// <summary>One thing measured: a scene, at a level for the city.</summary>
    internal sealed class Stage(string name, string scene, int? level, int frames)
    {
        public string Name { get; } = name;

        public string Scene { get; } = scene;

        public int? Level { get; } = level;

        public FrameTimes Game { get; } = new(frames);

        public FrameTimes Bare { get; } = new(frames);

        public long Meshes { get; set; }

        public long Triangles { get; set; }

        public long Bytes { get; set; }

        public int Collections { get; set; }

        public bool Driving { get; set; } = true;

        public double Metres { get; set; }

        /// <summary>The longest frame time the game itself was given while measured: a frame's, not a stretch of the yardstick's.</summary>
        public double LongestStepSeconds { get; set; }

        public string? Note { get; set; }
    }
}
