namespace Rickshaw.Game.Level;

// What a level does, as its content file tells it: the opening run when the call is answered, the
// late start some levels schedule, and the stages of the destination zone. Every name in a step
// (a place, a passenger, a text) is resolved when the file is read, so a step that runs can no
// longer fail on a name.

/// <summary>What a step of a level's script does.</summary>
internal enum StepVerb
{
    /// <summary>Moves the selected rickshaw to the level's spawn point (its rotation stays).</summary>
    PlaceRickshaw,

    /// <summary>Gives the selected rickshaw the spawn point's rotation.</summary>
    TurnRickshaw,

    /// <summary>Puts the driver on the selected rickshaw's seat.</summary>
    SeatDriver,

    /// <summary>Shows a scene object or a passenger.</summary>
    Show,

    /// <summary>Hides a scene object or a passenger.</summary>
    Hide,

    /// <summary>Switches the police car's navigation agent off.</summary>
    StopPolice,

    /// <summary>Switches the rival's path follower off, so it waits for the start.</summary>
    HoldRival,

    /// <summary>Puts the destination marker on a place, without announcing it.</summary>
    Marker,

    /// <summary>Moves the destination marker on to a place and announces the new target.</summary>
    Target,

    /// <summary>Enables the navigation marker of the destination marker or a passenger.</summary>
    MarkerOn,

    /// <summary>Disables the navigation marker of the destination marker or a passenger.</summary>
    MarkerOff,

    /// <summary>Shows a passenger as the level's current one and keeps their animation controller.</summary>
    Passenger,

    /// <summary>Makes a passenger the level's current one, nothing more.</summary>
    Single,

    /// <summary>Keeps a passenger's animation controller for boarding and getting out.</summary>
    KeepAnimator,

    /// <summary>Types an objective text.</summary>
    Type,

    /// <summary>Starts the level's clock and its countdown.</summary>
    Countdown,

    /// <summary>Sets the selected rickshaw's fuel.</summary>
    Fuel,

    /// <summary>Schedules the level's late start.</summary>
    LateStart,

    /// <summary>The bar's fill is used up: clears the full flag and logs the arrival.</summary>
    Reach,

    /// <summary>A passenger walks up to the rickshaw and is waited for.</summary>
    Walk,

    /// <summary>Starts a passenger along their path.</summary>
    StartPath,

    /// <summary>Sets a boolean parameter of a passenger's animation controller.</summary>
    Animate,

    /// <summary>The rickshaw waits for these passengers to be seated.</summary>
    AwaitBoarding,

    /// <summary>Plays the cut scene.</summary>
    CutScene,

    /// <summary>Raises the mission stage by one.</summary>
    NextStage,

    /// <summary>Completes the level.</summary>
    Complete,

    /// <summary>Closes the fill bar for the rest of the level.</summary>
    CloseBar,

    /// <summary>Calls an operation of the component running the step some seconds of game time later.</summary>
    After,

    /// <summary>A seated passenger gets out and walks back along their path, some seconds of game time later.</summary>
    GetOut,

    /// <summary>Sets one of the level's flags.</summary>
    Set,

    /// <summary>Writes a line to the debug log.</summary>
    Log,

    /// <summary>Writes a name followed by its value to the debug log.</summary>
    LogValue,

    /// <summary>Rings the phone with a new call.</summary>
    RingPhone,

    /// <summary>Turns the player's input on.</summary>
    InputOn,

    /// <summary>Turns the player's input off.</summary>
    InputOff,

    /// <summary>The call on the phone counts as not answered.</summary>
    PhoneUnanswered,
}

/// <summary>The scene objects a step can show or hide, besides passengers.</summary>
internal enum LevelThing
{
    None,
    Police,
    ChaseHud,
    ObjectiveArea,
    Timer,
    FuelPanel,
    Rival,
    Wreck,
    WinSound,
    Canvas2,
    Phone,
    NextButton,
    WinNote,
    FillBar,
    Passenger,

    /// <summary>The police chase's on-screen warning.</summary>
    ChaseWarning,

    /// <summary>The destination marker itself (for its navigation marker).</summary>
    Marker,
}

/// <summary>One step of a level's script, with its names resolved to the scene's indices.</summary>
/// <param name="Verb">What it does.</param>
/// <param name="Source">The step as the file wrote it, for messages.</param>
internal sealed record LevelStep(StepVerb Verb, string Source)
{
    /// <summary>The object shown, hidden or marked.</summary>
    public LevelThing Thing { get; init; }

    /// <summary>The passenger slots it names, in the order written.</summary>
    public int[] Slots { get; init; } = [];

    /// <summary>The passenger slot it names (the first of <see cref="Slots"/>).</summary>
    public int Slot => Slots.Length > 0 ? Slots[0] : -1;

    /// <summary>The destination position it names, or -1.</summary>
    public int Place { get; init; } = -1;

    /// <summary>The objective text's index, or -1.</summary>
    public int Text { get; init; } = -1;

    /// <summary>A number: seconds, fuel.</summary>
    public float Value { get; init; }

    /// <summary>A name: an operation, a flag, a parameter, a log line.</summary>
    public string Name { get; init; } = "";

    /// <summary>A boolean value to set.</summary>
    public bool Flag { get; init; }
}

/// <summary>A stage of the destination zone: what runs at every step in the zone at this stage, and what the full bar makes happen once.</summary>
/// <param name="Every">Steps run at every physics step in the zone at this stage.</param>
/// <param name="WhenFull">Steps run at every such step while the bar is full, before the stage acts.</param>
/// <param name="NeedsFull">The stage acts only on a full bar (the race's finish does not wait for one).</param>
/// <param name="Once">The one-shot flag the stage tests and clears.</param>
/// <param name="Steps">What the stage does when it acts.</param>
internal sealed record StageScript(LevelStep[] Every, LevelStep[] WhenFull, bool NeedsFull, string Once, LevelStep[] Steps);

/// <summary>The police chase of a level.</summary>
/// <param name="Warning">The police warning comes up shortly after the first instruction.</param>
internal sealed record ChaseFeature(bool Warning);

/// <summary>The features a level has, read by the code that plays every level.</summary>
internal sealed record LevelFeatures
{
    /// <summary>A police car chases the rickshaw; after the first instruction the phone goes for good.</summary>
    public ChaseFeature? Chase { get; init; }

    /// <summary>A race against the rival: the start button hands over the wheel, the finish wins at once, the rickshaw rolls on past the line.</summary>
    public bool Race { get; init; }

    /// <summary>The level fails when the tank is exactly empty.</summary>
    public bool EmptyTankFails { get; init; }

    /// <summary>The level opens on the cut-scene camera, with the driving view hidden.</summary>
    public bool StartOnCutScene { get; init; }

    /// <summary>The passenger slots of a couple who board and ride together (groom, bride), or empty.</summary>
    public int[] Couple { get; init; } = [];

    /// <summary>The slot of a passenger who lies on the bench, or -1.</summary>
    public int Injured { get; init; } = -1;

    /// <summary>The slots of the first and the second fare of a level with a second call, or empty.</summary>
    public int[] SecondCall { get; init; } = [];
}

/// <summary>A level's script: its opening, its late start and its stages.</summary>
internal sealed record LevelScript
{
    /// <summary>Seconds on the countdown, or null for a level without one.</summary>
    public int? Countdown { get; init; }

    /// <summary>What answering the call runs.</summary>
    public LevelStep[] Opening { get; init; } = [];

    /// <summary>Seconds after the opening that the late start runs.</summary>
    public float LateStartAfter { get; init; }

    /// <summary>What the late start runs.</summary>
    public LevelStep[] LateStart { get; init; } = [];

    /// <summary>Steps run at every physics step in a destination zone, before the stage's.</summary>
    public LevelStep[] EveryStay { get; init; } = [];

    /// <summary>The stages, in order of the mission stage.</summary>
    public StageScript[] Stages { get; init; } = [];

    /// <summary>What sets the level apart.</summary>
    public LevelFeatures Features { get; init; } = new();
}
