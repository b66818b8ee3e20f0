using Rickshaw.Game.Autopilot;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;
using Pilot = Rickshaw.Game.Autopilot.Autopilot;

namespace Rickshaw.Game.Tests.Autopilot;

/// <summary>
/// A fresh run of the whole game, headless, started on the main menu, played by the autopilot in the
/// host's own frames: the autopilot's hands before each one, as the host calls its driver.
/// </summary>
internal sealed class AutopilotRun : Rickshaw.Testing.Session
{
    /// <summary>Sets up the run; <paramref name="levelsUnlocked"/> seeds the store as an earlier session would have left it.</summary>
    public AutopilotRun(AutopilotPlan plan, int? levelsUnlocked = null)
    {
        if (levelsUnlocked is { } unlocked)
        {
            PersistentStore.SetInt("LevelsUnlocked", unlocked);
        }

        GameScenes.RegisterAll();
        Load(GameScenes.MainMenu);
        Autopilot = new Pilot(Engine, Input, plan);
        BeforeFrame = Autopilot.BeforeFrame;
    }

    public Pilot Autopilot { get; }

    /// <summary>Game seconds the run took.</summary>
    public double GameSeconds { get; private set; }

    /// <summary>Runs frames until the autopilot is done; fails, saying where it was, after <paramref name="maxRealSeconds"/> of frames.</summary>
    public void PlayToTheEnd(float maxRealSeconds)
    {
        RunUntil(() => Autopilot.IsDone, maxRealSeconds, "the end of the run");
        GameSeconds = Time.Now;
    }

    /// <summary>Every level's outcome in one line, for assertion messages.</summary>
    public string Summary() => string.Join("; ", Autopilot.Levels.Select(l => l.ToString()));

    protected override string Context() => $"; the autopilot was {Autopilot.Doing}; {Summary()}";
}
