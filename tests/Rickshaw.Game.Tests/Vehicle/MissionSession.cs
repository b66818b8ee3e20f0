using System.Numerics;
using Rickshaw.Game.Audio;
using Rickshaw.Game.Frontend;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes;
using Rickshaw.Game.Vehicle;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Vehicle;

/// <summary>A fresh run straight into a level with the phone answered: the rickshaw is driven from zone to zone by placing it.</summary>
internal sealed class MissionSession : IDisposable
{
    public const float Frame = 1f / 60f;

    // The slowest the game runs (the police capture's slow motion), to bound waits in frames.
    private const float CaptureScale = 0.3f;

    private readonly IDisposable _capture;
    private readonly Vector3 _away;

    public MissionSession(int level, int rickshaw = 0, bool answer = true, bool policeAway = true)
    {
        GameManager.ResetStatics();
        SoundManager.ResetStatics();
        PersistentStore.UseInMemory();
        AdService.Reset();
        AnalyticsService.Reset();
        LevelSelectionController.RickShawNumber = rickshaw;
        PersistentStore.SetInt("CurrentLevel", level);

        Input = new ScriptedInputBackend();
        Engine = new Engine(Input);
        GameScenes.RegisterAll();

        _capture = Debug.Capture(Log);
        SceneManager.Load(GameScenes.Gameplay);
        if (policeAway)
        {
            KeepPoliceAway();
        }

        Engine.Frame(Frame);
        if (answer)
        {
            Gm.PhonePicked();
            Engine.Frame(Frame);
        }

        _away = Rickshaw.Transform.Position;
    }

    public Engine Engine { get; }

    /// <summary>The player's keys, mouse and pad as the game reads them.</summary>
    public ScriptedInputBackend Input { get; }

    /// <summary>Every debug line since the scene was loaded.</summary>
    public List<string> Log { get; } = new();

    public GameManager Gm => GameManager.Instance ?? throw new InvalidOperationException("No level controller in the loaded scene.");

    public GameObject Rickshaw => Gm.SelectedRickshaw;

    public RickShawCollisions Car => Rickshaw.GetComponent<RickShawCollisions>()!;

    public VehicleController Vehicle => Gm.SelectedVehicle;

    public UiImage Bar => Gm.Fillbars.Transform.GetChild(1).GameObject.GetComponent<UiImage>()!;

    public GameObject Slot(int slot) => Gm.Passenger[slot];

    public Animator Animator(int slot) => Gm.PassengerAnimator[slot] ?? Gm.Passenger[slot].GetComponentInChildren<Animator>()!;

    public PathFollower Path(int slot) => Gm.Passenger[slot].GetComponent<PathFollower>()!;

    public static bool MarkerOn(GameObject target) => target.GetComponent<NavigationMarker>()!.Enabled;

    public int Count(string line) => Log.Count(l => l == line);

    /// <summary>Runs exactly <paramref name="steps"/> physics steps, in frames of half a step so that no frame runs two.</summary>
    public void Steps(int steps)
    {
        var target = Time.FixedStepCount + steps;
        while (Time.FixedStepCount < target)
        {
            Assert.True(Time.Scale > 0f, "time stopped: no more physics steps");
            Engine.Frame(Time.FixedDelta / 2f / Time.Scale);
        }
    }

    /// <summary>Every object of the level with that tag that carries a zone.</summary>
    public List<BoxCollider> Zones(string tag)
    {
        var all = new List<BoxCollider>();
        SceneManager.ActiveScene.FindObjectsOfType(all);
        return all.FindAll(z => z.IsTrigger && z.Tag == tag);
    }

    /// <summary>Runs physics steps until the condition holds and returns how many it took.</summary>
    public int StepsUntil(Func<bool> condition, int maxSteps = 400)
    {
        for (var i = 1; i <= maxSteps; i++)
        {
            Steps(1);
            if (condition())
            {
                return i;
            }
        }

        Assert.Fail($"condition not met within {maxSteps} physics steps");
        return -1;
    }

    public void Frames(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Frame(Frame);
        }
    }

    /// <summary>Runs frames until the condition holds; fails after the given game seconds (or as many seconds of frames, should time stand still).</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds = 20f)
    {
        var end = Time.Now + maxSeconds;
        var frames = (int)(maxSeconds / Frame / CaptureScale) + 1;
        while (!condition())
        {
            Assert.True(Time.Now < end && frames-- > 0, $"condition not met within {maxSeconds} s of game time");
            Engine.Frame(Frame);
        }
    }

    /// <summary>Runs frames up to game time <paramref name="due"/>: the condition is false in every frame before it and true in the frame that reaches it.</summary>
    public void AssertHappensAt(double due, Func<bool> happened, string what, Action? eachFrame = null)
    {
        var frames = (int)((due - Time.Now) / Frame / CaptureScale) + 2;
        while (Time.Now < due)
        {
            Assert.True(frames-- > 0, $"time stood still before {what} came due");
            Assert.False(happened(), $"{what} happened before {due:0.###} s (at {Time.Now:0.###} s)");
            Engine.Frame(Frame);
            eachFrame?.Invoke();
        }

        Assert.True(happened(), $"{what} had not happened at {Time.Now:0.###} s (due {due:0.###} s)");
    }

    /// <summary>Puts the rickshaw in the middle of the destination zone, wherever the marker is now.</summary>
    public void EnterZone() => Place(Gm.pickupPoint.Transform.Position);

    /// <summary>Puts the rickshaw back where the level's opening left it, away from every zone.</summary>
    public void LeaveZone() => Place(_away);

    /// <summary>Puts the rickshaw in the water beyond the bank, inside an out-of-bounds zone.</summary>
    public void IntoTheWater() => Place(Zones("Ground")[0].Transform.Position, keepHeight: false);

    public void Place(Vector3 at, bool keepHeight = true)
    {
        // On the road the rickshaw keeps its height: it stays on its wheels and the zone reaches above it.
        Rickshaw.Transform.Position = keepHeight ? at with { Y = Rickshaw.Transform.Position.Y } : at;
        if (Rickshaw.GetComponent<PhysicsBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Stays in the zone until the stage moves on or the level is completed; returns the physics steps it took.</summary>
    public int FillAndAct()
    {
        var stage = Gm.levelStage;
        EnterZone();
        return StepsUntil(() => Gm.levelStage != stage || Gm.levelCompleted, 450);
    }

    /// <summary>Waits until a walking passenger has sat down in the rickshaw.</summary>
    public void Board(int slot, string walking = "IsWalking") =>
        RunUntil(() => !Animator(slot).GetBool(walking) && Slot(slot).Transform.Parent is not null, 60f);

    /// <summary>Parks the police car far off (beyond the chase) and stops its agent, so that it takes no part.</summary>
    public void KeepPoliceAway()
    {
        Gm.Ai.GetComponent<NavAgent>()!.Enabled = false;
        Gm.Ai.Transform.Position = Rickshaw.Transform.Position + new Vector3(5000, 0, 5000);
    }

    /// <summary>Puts the police car <paramref name="distance"/> units from the rickshaw along the world's x axis.</summary>
    public void PolicePlacedAt(float distance)
    {
        Gm.Ai.Transform.Position = Rickshaw.Transform.Position + new Vector3(distance, 0, 0);
    }

    public void Dispose() => _capture.Dispose();
}
