using Rickshaw.Game.Audio;
using Rickshaw.Game.Frontend;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Level;

/// <summary>A fresh run of the program straight into a level: the store in memory, the gameplay scene loaded headless.</summary>
internal sealed class LevelSession : Rickshaw.Testing.Session
{
    public LevelSession(int? currentLevel = null, int rickshaw = 0, int? levelsUnlocked = null)
    {
        LevelSelectionController.RickShawNumber = rickshaw;
        if (currentLevel is { } level)
        {
            PersistentStore.SetInt("CurrentLevel", level);
        }

        if (levelsUnlocked is { } unlocked)
        {
            PersistentStore.SetInt("LevelsUnlocked", unlocked);
        }

        GameScenes.RegisterAll();
        Load(GameScenes.Gameplay);
    }

    /// <summary>The level controller of the scene loaded now.</summary>
    public GameManager Gm => GameManager.Instance ?? throw new InvalidOperationException("No level controller in the loaded scene.");

    public VehicleController Vehicle => Gm.SelectedVehicle;

    /// <summary>The HUD's police warning, which the first level shows shortly after its instruction.</summary>
    public GameObject PoliceAlert => Gm.PoliceAlert ?? throw new Xunit.Sdk.XunitException("The gameplay scene gives GameManager no PoliceAlert element.");

    public Animator PhoneAnimator => Gm.Phone.GetComponent<Animator>()!;

    /// <summary>Answers the phone and runs the first frame of the level.</summary>
    public void Answer()
    {
        Step();
        Gm.PhonePicked();
    }

    /// <summary>The last event sent was <paramref name="name"/>, and every event so far has had its status line.</summary>
    public void AssertLastEvent(string name)
    {
        Assert.Equal(name, AnalyticsService.Sent[^1]);
        Assert.Equal(AnalyticsService.Sent.Count, Log.Count(l => l.StartsWith("Analytic message status = ", StringComparison.Ordinal)));
    }
}
