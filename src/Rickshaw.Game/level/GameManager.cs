using Rickshaw.Game.Frontend;
using Rickshaw.Game.Scenes.City;
using Rickshaw.Platform;

namespace Rickshaw.Game.Level;

// The level controller of the gameplay scene. Its data lives here; each concern (set-up and the
// per-frame checks, outcomes, the countdown and typewriter, the phone and openings, boarding) is in
// a GameManager.*.cs file of its own. Field names are the ones the scene binds and the log lines use.
#pragma warning disable CA1051, CA1707, CA2211, IDE1006

/// <summary>The level controller: every scene reference a level needs and the state of the level being played.</summary>
public sealed partial class GameManager : Behaviour
{
    // Run-wide state: set once when the program starts, kept across scene loads.
    internal static GameManager? _Instance;

    /// <summary>The phone of the current level has been answered.</summary>
    public static bool PhoneButtonChecker;

    /// <summary>A re-ring of the unanswered phone is wanted.</summary>
    public static bool delaInActivePhone = true;

    /// <summary>The first answered call of the run re-places the driver.</summary>
    public static bool StayOnlyOneTime = true;

    /// <summary>Entering a destination zone may show the fill bar.</summary>
    public static bool showFillBar = true;

    // Level state and one-shot flags: every level starts with these values.

    /// <summary>The level index being played, 0 to 9.</summary>
    public int levelIndex;

    /// <summary>The mission stage, counted up by the rickshaw's zone logic.</summary>
    public int levelStage;

    /// <summary>The countdown ran out; consumed by the per-frame check.</summary>
    public bool TimeIsOut;

    /// <summary>The fuel-out failure has happened.</summary>
    internal bool avoidCollisions;

    /// <summary>Lets the time-out set <see cref="TimeIsOut"/> only once.</summary>
    internal bool playTimeOneTime = true;

    /// <summary>The player reached the finish of the race first.</summary>
    public bool OurPlayerNotReachFinishLine;

    /// <summary>Lets a boarding passenger's seating animation be applied once.</summary>
    internal bool SitOnlyOne = true;

    /// <summary>The same for the passenger of StopPassenger5.</summary>
    internal bool SitOnlyTwo = true;

    /// <summary>The same for the passenger of StopPassenger8.</summary>
    internal bool SitOnlyThree = true;

    /// <summary>The wedding couple's first seating swaps the bride for her second model.</summary>
    public bool LadyPosition;

    /// <summary>Set at the wedding couple's drop-off; seating then swaps the bride's models back.</summary>
    public bool SecondLadyWalk;

    /// <summary>The wedding couple is being dropped off.</summary>
    public bool Droping;

    /// <summary>A passenger is walking back along its path after a drop-off.</summary>
    public bool ReverseMovement;

    // A level's outcome is decided once: these latch the first completion or failure, and the
    // leave (home, restart, next level) that must not be held up by the level's pending work.

    /// <summary>The level has been completed (set by LevelCompleted).</summary>
    internal bool levelCompleted;

    /// <summary>The level has failed (set by the first failure that acts).</summary>
    internal bool levelFailed;

    /// <summary>The player is leaving the level; its pending work must not stop time.</summary>
    internal bool leavingLevel;

    /// <summary>Completed or failed: no further outcome acts.</summary>
    internal bool OutcomeDecided => levelCompleted || levelFailed;

    // Scene references: rickshaws, driver, seats and cameras.

    /// <summary>The two player rickshaws, each with a VehicleController and a physics body.</summary>
    public GameObject[] RickShaws = [];

    /// <summary>The driver figure.</summary>
    public GameObject RickShawDriver = null!;

    /// <summary>Where the driver stands while the phone rings.</summary>
    public GameObject DriverOnStartPosiition = null!;

    /// <summary>The driver's seat in each rickshaw.</summary>
    public GameObject[] RickShawDriverSeat = [];

    /// <summary>Where the rickshaw starts each level.</summary>
    public GameObject[] RickShawSpawnArea = [];

    /// <summary>The cut-scene camera.</summary>
    public GameObject CameraForCutSceneDisplay = null!;

    /// <summary>The cut-scene camera's placement for each level.</summary>
    public GameObject[] CameraParentPosition = [];

    /// <summary>The driving camera.</summary>
    public GameObject Rcc_Camera = null!;

    /// <summary>The cut-scene timeline.</summary>
    public Timeline CutScene = null!;

    /// <summary>The waypoints along which passengers walk to their seat.</summary>
    public GameObject WayPointManager = null!;

    /// <summary>The place of that waypoint set on the second rickshaw.</summary>
    public GameObject WayPointHolder = null!;

    /// <summary>The passenger seat.</summary>
    public GameObject PassengerSitting = null!;

    /// <summary>The place of the passenger seat on the second rickshaw.</summary>
    public GameObject PassengerSittingHolder = null!;

    /// <summary>Where a boarding single passenger is seated.</summary>
    public GameObject PassengerSittingArea = null!;

    /// <summary>The wedding couple's seat, per rickshaw.</summary>
    public GameObject[] Passenger2Seat = [];

    /// <summary>The injured passenger's seat, per rickshaw.</summary>
    public GameObject[] InjuredPassengerSeat = [];

    // Scene references: passengers, zones and other actors.

    /// <summary>Every passenger of every level, by fixed slot 0 to 10.</summary>
    public GameObject[] Passenger = [];

    /// <summary>The passengers' animation controllers, parallel to <see cref="Passenger"/>.</summary>
    public Animator?[] PassengerAnimator = [];

    /// <summary>The passenger most recently shown by a level opening.</summary>
    public GameObject? SinglePassengerInstantiated;

    /// <summary>The bride's second model.</summary>
    public GameObject WeddingWomanSecond = null!;

    /// <summary>The one destination zone ("DestinationPoint") with its marker.</summary>
    public GameObject pickupPoint = null!;

    /// <summary>The places the zone is moved to, by fixed index 0 to 21.</summary>
    public GameObject[] destinationPositions = [];

    /// <summary>The police car, with a navigation agent and an audio source.</summary>
    public GameObject Ai = null!;

    /// <summary>Where the police car goes while the rickshaw is far away.</summary>
    public GameObject Waypoints = null!;

    /// <summary>The camera of the police capture.</summary>
    public GameObject PoliceChasedCutSceneCam = null!;

    /// <summary>The on-screen police-chase warning.</summary>
    public GameObject PoliceChaseImg = null!;

    /// <summary>The rival rickshaw of the race.</summary>
    public GameObject RacingRickShaw = null!;

    /// <summary>The destroyed car shown in the last level.</summary>
    public GameObject DestoryCar = null!;

    // Scene references: user interface and scene loading.

    /// <summary>The driving user interface.</summary>
    public GameObject RccCanvas = null!;

    /// <summary>The cut-scene user interface.</summary>
    public GameObject canvas2 = null!;

    /// <summary>The phone panel.</summary>
    public GameObject Phone = null!;

    /// <summary>The ring tone.</summary>
    public AudioSource PhoneRing = null!;

    /// <summary>The countdown panel.</summary>
    public GameObject TimerBG = null!;

    /// <summary>The countdown text.</summary>
    public UiText Timer_txt = null!;

    /// <summary>The sub-objective panel.</summary>
    public GameObject SubObjectiveArea = null!;

    /// <summary>The sub-objective text.</summary>
    public UiText SubObjectivetext = null!;

    /// <summary>The fuel gauge panel (entry 0).</summary>
    public GameObject[] fuelPanel = [];

    /// <summary>The fill-bar panel; child 1 carries the fill image.</summary>
    public GameObject Fillbars = null!;

    /// <summary>The level-complete panel.</summary>
    public GameObject WinPanel = null!;

    /// <summary>The next-level button of the win panel.</summary>
    public GameObject NextButton = null!;

    /// <summary>The failure panel; child 2 is the police capture's part.</summary>
    public GameObject FailedLevel = null!;

    /// <summary>Hidden when the rickshaw touches an out-of-bounds zone.</summary>
    public GameObject Failed_Level_Limit_Cross = null!;

    /// <summary>The pause panel.</summary>
    public GameObject PausePanel = null!;

    /// <summary>The pause button.</summary>
    public GameObject PauseButton = null!;

    /// <summary>The start button of the race.</summary>
    public GameObject StartRaceButton = null!;

    /// <summary>Shown when a destination is reached.</summary>
    public GameObject WinSound = null!;

    /// <summary>The scene's loader.</summary>
    public Loading _loading = null!;

    // Level texts.

    /// <summary>The objective typed when each level starts.</summary>
    public string[] Objectives = [];

    /// <summary>The sub-objective texts given to the typewriter, by fixed index 0 to 11.</summary>
    public string[] SubObjectiveParameterSting = [];

    /// <summary>The scene's level controller, found afresh after its scene was replaced.</summary>
    public static GameManager? Instance
    {
        get
        {
            if (_Instance is { IsDestroyed: false })
            {
                return _Instance;
            }

            _Instance = Engine.HasCurrent ? SceneManager.ActiveScene.FindObjectOfType<GameManager>() : null;
            return _Instance;
        }
    }

    /// <summary>Every level the scene can play, as the content tells them; the stored level indexes it.</summary>
    internal LevelInfo[] Levels { get; set; } = [];

    /// <summary>The level being played; null for a level index the content has no level for (nothing of a level's script runs then).</summary>
    internal LevelInfo? Level => (uint)levelIndex < (uint)Levels.Length ? Levels[levelIndex] : null;

    /// <summary>What sets the level being played apart (nothing, for an index with no level).</summary>
    internal LevelFeatures Features => Level?.Script.Features ?? NoFeatures;

    private static readonly LevelFeatures NoFeatures = new();

    /// <summary>The selected rickshaw.</summary>
    internal GameObject SelectedRickshaw => RickShaws[LevelSelectionController.RickShawNumber];

    /// <summary>The selected rickshaw's vehicle.</summary>
    internal VehicleController SelectedVehicle => SelectedRickshaw.GetComponent<VehicleController>()!;

    // The run-wide flags go back to their start values with every new run (a new engine).
    static GameManager()
    {
        RunState.Register(nameof(GameManager), ResetStatics);
        RegisterOperations();
    }

    private static void ResetStatics()
    {
        _Instance = null;
        PhoneButtonChecker = false;
        delaInActivePhone = true;
        StayOnlyOneTime = true;
        showFillBar = true;
    }
}
