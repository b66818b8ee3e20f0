using Rickshaw.Game.Audio;
using Rickshaw.Game.Autopilot;
using Rickshaw.Game.Frontend;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;
using Pilot = Rickshaw.Game.Autopilot.Autopilot;

namespace Rickshaw.Game.Tests.Autopilot;

/// <summary>
/// A fresh run of the whole game, headless, started on the main menu with a fresh in-memory store
/// and statistics, played by the autopilot in fixed 1/60 s frames as the headless host steps them.
/// </summary>
internal sealed class AutopilotRun : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly bool _stderr;

    /// <summary>Sets up the run; <paramref name="levelsUnlocked"/> seeds the store as an earlier session would have left it.</summary>
    public AutopilotRun(AutopilotPlan plan, int? levelsUnlocked = null)
    {
        GameManager.ResetStatics();
        SoundManager.ResetStatics();
        LevelSelectionController.ResetStatics();
        PersistentStore.UseInMemory();
        AdService.Reset();
        AnalyticsService.Reset();
        if (levelsUnlocked is { } unlocked)
        {
            PersistentStore.SetInt("LevelsUnlocked", unlocked);
        }

        // Whole levels log a line per physics step in a zone: keep them off the test output.
        _stderr = Debug.WriteToStandardError;
        Debug.WriteToStandardError = false;

        Input = new ScriptedInputBackend();
        Engine = new Engine(Input);
        GameScenes.RegisterAll();
        SceneManager.Load(GameScenes.MainMenu);
        Autopilot = new Pilot(Engine, Input, plan);
    }

    public Engine Engine { get; }

    public ScriptedInputBackend Input { get; }

    public Pilot Autopilot { get; }

    /// <summary>Game seconds the run took.</summary>
    public double GameSeconds { get; private set; }

    /// <summary>Runs frames until the autopilot is done; fails, saying where it was, after <paramref name="maxGameSeconds"/>.</summary>
    public void PlayToTheEnd(float maxGameSeconds)
    {
        var frames = (long)(maxGameSeconds / Frame);
        for (long i = 0; i < frames && !Autopilot.IsDone; i++)
        {
            Step();
        }

        GameSeconds = Time.Now;
        Assert.True(Autopilot.IsDone, $"the autopilot was still {Autopilot.Doing} after {maxGameSeconds} s of game time; {Summary()}");
    }

    /// <summary>One frame as the host runs it: the autopilot's input, the frame, the ads' own clock.</summary>
    public void Step()
    {
        Autopilot.BeforeFrame();
        Engine.Frame(Frame);
        AdService.Update(Time.UnscaledDelta);
    }

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxGameSeconds"/>.</summary>
    public void RunUntil(Func<bool> condition, float maxGameSeconds, string what)
    {
        var frames = (long)(maxGameSeconds / Frame);
        for (long i = 0; i < frames && !condition(); i++)
        {
            Step();
        }

        Assert.True(condition(), $"{what} did not happen within {maxGameSeconds} s of game time; the autopilot was {Autopilot.Doing}");
    }

    /// <summary>Every level's outcome in one line, for assertion messages.</summary>
    public string Summary() => string.Join("; ", Autopilot.Levels.Select(l => l.ToString()));

    public void Dispose()
    {
        Debug.WriteToStandardError = _stderr;
        Time.Scale = 1f;
    }
}
