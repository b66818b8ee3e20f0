using System.Globalization;
using Rickshaw.Game.Autopilot;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>
/// --autoplay: the autopilot plays the levels asked for from the main menu, through the same input
/// a player gives; in the window it plays in real time for a player to watch, headless as fast as
/// the machine goes. Exits 0 only when every level asked for was completed; --report writes how
/// each one went.
/// </summary>
internal sealed class AutopilotDriver : IFrameDriver
{
    /// <summary>Exit code when some level asked for was not completed (or the report could not be written).</summary>
    public const int NotAllCompleted = 1;

    private readonly AutopilotPlan _plan;
    private readonly string _asked;
    private readonly string? _report;
    private readonly TextWriter _error;
    private Autopilot? _autopilot;

    internal AutopilotDriver(AutopilotPlan plan, string asked, string? report, TextWriter error)
    {
        _plan = plan;
        _asked = asked;
        _report = report;
        _error = error;
    }

    /// <summary>What the autopilot was asked to play.</summary>
    public AutopilotPlan Plan => _plan;

    /// <summary>Creates the driver for the options; false (with one line on <paramref name="error"/>) when it cannot.</summary>
    public static bool TryCreate(LaunchOptions options, TextWriter error, out IFrameDriver? driver)
    {
        driver = null;
        if (!AutopilotPlan.TryParseLevels(options.Autoplay, out var levels, out var problem))
        {
            error.WriteLine("rickshaw: " + LogText.Escape(problem));
            return false;
        }

        if (options.Scene is { } scene && scene != GameHost.MainMenuScene)
        {
            error.WriteLine($"rickshaw: --autoplay starts from the main menu; leave out --scene {LogText.Escape(scene)}.");
            return false;
        }

        if (options.Level is { } level)
        {
            error.WriteLine($"rickshaw: --autoplay chooses its levels on the selection screen; leave out --level {level}.");
            return false;
        }

        // Checked before the run: a report that cannot be written would only be found out at its end.
        if (options.Report is { } report && DataFile.WriteRefusal(report) is { } refusal)
        {
            error.WriteLine($"rickshaw: --report {LogText.Escape(report)} {refusal}; give the name of a regular file or of none yet.");
            return false;
        }

        driver = new AutopilotDriver(new AutopilotPlan(levels, options.Rickshaw ?? 0), options.Autoplay!.Trim(), options.Report, error);
        return true;
    }

    /// <inheritdoc/>
    public bool BeforeFrame(Engine engine, ScriptedInputBackend input)
    {
        _autopilot ??= new Autopilot(engine, input, _plan);
        _autopilot.BeforeFrame();
        return !_autopilot.IsDone;
    }

    /// <inheritdoc/>
    public bool AfterFrame(Engine engine) => _autopilot is not { IsDone: true };

    /// <inheritdoc/>
    public int Finish(Engine? engine)
    {
        if (_autopilot is null)
        {
            // The run ended before its first frame (the window was closed at once).
            _error.WriteLine("rickshaw: the run ended before the autopilot could start.");
            return NotAllCompleted;
        }

        if (!_autopilot.IsDone)
        {
            _autopilot.EndRun(LevelRun.Failed("the run ended before the level was finished"));
        }

        return Report();
    }

    /// <inheritdoc/>
    public int? Crashed(Exception exception)
    {
        // The report says where the crash hit; the log has the whole trace.
        _autopilot?.EndRun(LevelRun.Failed("crash: " + exception.GetType().Name + ": " + exception.Message));
        if (_autopilot is not null)
        {
            Report();
        }

        return NotAllCompleted;
    }

    private int Report()
    {
        var autopilot = _autopilot!;
        foreach (var run in autopilot.Levels)
        {
            Debug.Log(string.Create(CultureInfo.InvariantCulture,
                $"Autopilot: level {run.Level} {run.Outcome} in {run.GameSeconds:0.0} s of game time ({run.RealSeconds:0.00} s real)"));
        }

        var code = autopilot.AllCompleted ? 0 : NotAllCompleted;
        if (_report is not null && !AutopilotReport.From(_asked, autopilot).TryWrite(_report, out var problem))
        {
            _error.WriteLine($"rickshaw: cannot write the report {LogText.Escape(_report)}: {problem}");
            code = NotAllCompleted;
        }

        return code;
    }
}
