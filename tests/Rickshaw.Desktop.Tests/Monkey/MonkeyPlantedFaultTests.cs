using System.Numerics;
using Rickshaw.Game.Frontend;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes;
using Rickshaw.Game.Scenes.City;
using Rickshaw.Game.Vehicle;
using Rickshaw.Platform;
using Xunit.Abstractions;

namespace Rickshaw.Desktop.Tests.Monkey;

/// <summary>
/// The monkey's invariants are trusted because each of these faults, planted in the built level
/// scene (its objects, its button and event bindings), is caught on a fixed seed, while the same
/// seed on the unchanged game goes on past where each fault was caught.
/// </summary>
public sealed class MonkeyPlantedFaultTests(ITestOutputHelper output)
{
    private const int Seed = 3;
    private const int MaxEvents = 100_000;

    public static TheoryData<string, string> Faults => new()
    {
        { "win panel never shown", "time is stopped (Time.Scale 0) with no pause, win, failure or loading panel" },
        { "Resume leaves time stopped", "(Resume) was pressed and time is still stopped" },
        { "LevelsUnlocked reset at a completion", "yet the store holds LevelsUnlocked 0" },
        { "phone never rings again after a decline", "has not rung again" },
        { "passenger never boards", "no passenger is seated" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_planted_fault_is_caught_by_the_monkey_within_a_hundred_thousand_events(string fault, string caughtBy)
    {
        var (code, lines, driver) = MonkeyGame.Run(Plant(fault), MaxEvents, Seed);
        output.WriteLine(string.Join('\n', lines));

        Assert.Equal(MonkeyDriver.FailedExitCode, code);
        Assert.Contains(caughtBy, driver.Failure, StringComparison.Ordinal);
        Assert.True(driver.EventNumber < MaxEvents, $"caught only at event {driver.EventNumber}");

        // Without the fault the same seed plays past that event, so the fault is what was caught.
        var unchanged = MonkeyGame.Run(_ => { }, driver.EventNumber, Seed);
        Assert.True(unchanged.ExitCode == 0, unchanged.Driver.Failure);
    }

    // fault, what catches it, the seed, whether the run starts from a player who has unlocked every level
    public static TheoryData<string, string, int, bool> FaultsFurtherIn => new()
    {
        { "a worse time kept as the best", "as its best", Seed, false },
        { "a passenger never gets out", "is still in the rickshaw", Seed, false },
        { "the second call never rings", "the second call has not rung", 1001, true },
        { "the reset lands in the water", "in the water beyond the land's edge", Seed, false },
        { "the chosen level is not the one saved", "(a level button) was pressed for level", Seed, true },
    };

    [Theory]
    [MemberData(nameof(FaultsFurtherIn))]
    public void A_fault_further_into_the_game_is_caught_by_the_monkey_within_a_hundred_thousand_events(string fault, string caughtBy, int seed, bool unlocked)
    {
        Action<Scene> none = _ => { };
        var onSelection = fault == "the chosen level is not the one saved";
        Action<Scene>? selection = onSelection ? WrongLevelSaved : null;
        var gameplay = onSelection ? none : Plant(fault);
        var (code, lines, driver) = MonkeyGame.Run(gameplay, MaxEvents, seed, unlocked, selection);
        output.WriteLine(string.Join('\n', lines));

        Assert.Equal(MonkeyDriver.FailedExitCode, code);
        Assert.Contains(caughtBy, driver.Failure, StringComparison.Ordinal);
        Assert.True(driver.EventNumber < MaxEvents, $"caught only at event {driver.EventNumber}");

        var unchanged = MonkeyGame.Run(none, driver.EventNumber, seed, unlocked);
        Assert.True(unchanged.ExitCode == 0, unchanged.Driver.Failure);
    }

    // Each level button saves the level after the one it shows before the level loads.
    private static void WrongLevelSaved(Scene scene)
    {
        var screen = scene.FindObjectOfType<LevelSelectionController>()!;
        for (var i = 0; i < screen.levelButtons.Length; i++)
        {
            var index = i;
            screen.levelButtons[i].GetComponent<UiButton>()!.OnPress = () =>
            {
                screen._LevelSelection(index);
                PersistentStore.SetInt(LevelSelectionController.CurrentLevelKey, (index + 1) % screen.levelButtons.Length);
            };
        }
    }

    private static Action<Scene> Plant(string fault) => fault switch
    {
        // Something in the level writes a minute more than the time just driven over the record.
        "a worse time kept as the best" => scene => Controller(scene).GameObject.AddComponent<RecordSpoiler>(),

        // Whoever sets off on the walk back is stopped and put back on the rickshaw.
        "a passenger never gets out" => scene => Controller(scene).GameObject.AddComponent<Reseater>(),

        // Level index 7's phone is kept away once its first passenger is dropped off.
        "the second call never rings" => scene => Controller(scene).GameObject.AddComponent<SecondCallBlocker>(),

        // The reset is given a road of its own, out over the river.
        "the reset lands in the water" => scene =>
        {
            var edge = scene.FindObjectOfType<CityMap>()!.LandEdge;
            var water = new RoadGraph();
            water.Connect(water.AddNode(new Vector3(edge.X + 40f, 0f, -30f)), water.AddNode(new Vector3(edge.X + 40f, 0f, 30f)));
            scene.FindObjectOfType<RickshawReset>()!.Roads = water;
        },

        // The panel is built under a holder that is never shown: it "shows", nobody sees it.
        "win panel never shown" => scene =>
        {
            var gm = Controller(scene);
            var holder = new GameObject(scene, "NeverShown");
            holder.SetActive(false);
            gm.WinPanel.Transform.SetParent(holder.Transform, keepWorld: true);
        },

        // Resume is bound to an operation that closes the panel and forgets the clock.
        "Resume leaves time stopped" => scene =>
        {
            var gm = Controller(scene);
            var half = gm.GameObject.AddComponent<HalfResume>();
            half.Gm = gm;
            Button(scene, nameof(GameManager.Resume)).Bind(half, nameof(HalfResume.Resume));
        },

        // Something in the level writes the unlock back to 0 as soon as a completion raises it.
        "LevelsUnlocked reset at a completion" => scene => Controller(scene).GameObject.AddComponent<UnlockWiper>(),

        // Decline is bound to an operation that declines and then keeps the phone away for good.
        "phone never rings again after a decline" => scene =>
        {
            var gm = Controller(scene);
            var phone = gm.GameObject.AddComponent<ForgetfulPhone>();
            phone.Gm = gm;
            Button(scene, nameof(GameManager.PhoneNotPicked)).Bind(phone, nameof(ForgetfulPhone.Decline));
        },

        // The passengers' arrival events are unbound: they walk up to the seat and stand there.
        "passenger never boards" => scene =>
        {
            foreach (var passenger in Controller(scene).Passenger)
            {
                passenger.GetComponent<PathFollower>()!.ArrivalMethod = null;
            }
        },
        _ => throw new ArgumentOutOfRangeException(nameof(fault)),
    };

    private static GameManager Controller(Scene scene) => scene.FindObjectOfType<GameManager>()!;

    private static UiButton Button(Scene scene, string method)
    {
        var buttons = new List<UiButton>();
        scene.FindObjectsOfType(buttons);
        return buttons.Single(b => b.Method == method);
    }

    internal sealed class RecordSpoiler : Behaviour
    {
        private bool _done;

        protected override void Update()
        {
            if (!_done && GameManager.Instance is { Result: { } result } gm)
            {
                _done = true;
                var records = PersistentStore.Current.Companion(BestTimes.FileName, "Records");
                records.Set(BestTimes.Key(gm.levelIndex), (int)(result.Seconds * 1000f) + 60_000);
            }
        }
    }

    internal sealed class Reseater : Behaviour
    {
        protected override void LateUpdate()
        {
            var gm = GameManager.Instance!;
            foreach (var p in gm.Passenger)
            {
                if (p.GetComponent<PathFollower>() is { IsMoving: true, RunningReversed: true } walk)
                {
                    walk.StopPath();
                    p.Transform.SetParent(gm.RickShaws[LevelSelectionController.RickShawNumber].Transform, keepWorld: true);
                }
            }
        }
    }

    internal sealed class SecondCallBlocker : Behaviour
    {
        protected override void LateUpdate()
        {
            var gm = GameManager.Instance!;
            if (gm.levelIndex == 7 && gm.levelStage == 2 && !GameManager.PhoneButtonChecker)
            {
                gm.Phone.SetActive(false);
            }
        }
    }

    internal sealed class HalfResume : Behaviour
    {
        static HalfResume() => Operations.Register<HalfResume>(nameof(Resume), static h => h.Resume());

        public GameManager Gm { get; set; } = null!;

        public void Resume()
        {
            Gm.PausePanel.SetActive(false);
            Gm.PauseButton.SetActive(true);
            Gm.TimerBG.SetActive(true);
        }
    }

    internal sealed class UnlockWiper : Behaviour
    {
        private int _seen;

        protected override void Start() => _seen = PersistentStore.GetInt(LevelSelectionController.LevelsUnlockedKey);

        protected override void Update()
        {
            if (PersistentStore.GetInt(LevelSelectionController.LevelsUnlockedKey) > _seen)
            {
                PersistentStore.SetInt(LevelSelectionController.LevelsUnlockedKey, 0);
            }

            _seen = PersistentStore.GetInt(LevelSelectionController.LevelsUnlockedKey);
        }
    }

    internal sealed class ForgetfulPhone : Behaviour
    {
        static ForgetfulPhone() => Operations.Register<ForgetfulPhone>(nameof(Decline), static f => f.Decline());

        private bool _declined;

        public GameManager Gm { get; set; } = null!;

        public void Decline()
        {
            _declined = _declined || Gm.Phone.ActiveInHierarchy;
            Gm.PhoneNotPicked();
        }

        protected override void LateUpdate()
        {
            if (_declined && Gm.Phone.ActiveSelf && !Gm.Phone.GetComponent<Animator>()!.GetBool("PhoneDon'tPicked"))
            {
                Gm.Phone.SetActive(false);
            }
        }
    }
}
