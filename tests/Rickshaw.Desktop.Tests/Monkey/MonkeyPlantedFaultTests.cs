using Rickshaw.Game.Frontend;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes;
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

    private static Action<Scene> Plant(string fault) => fault switch
    {
        // The panel is built under a holder that is never shown: it "shows", nobody sees it.
        "win panel never shown" => scene =>
        {
            var gm = Controller(scene);
            var holder = new GameObject("NeverShown");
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
