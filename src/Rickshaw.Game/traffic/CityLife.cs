using System.Numerics;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes.City;
using Rickshaw.Platform;

namespace Rickshaw.Game.Traffic;

/// <summary>
/// The city's traffic and the people on its pavements, round the rickshaw: made as a pool when the
/// level loads, moved in the physics step, every choice drawn from the level's own seeded stream, so
/// that a run is still decided by its input alone.
/// </summary>
/// <remarks>
/// Vehicles are kinematic: driven along their lanes, each with a solid box the rickshaw can bump.
/// A vehicle that is not in use waits below the city with its model hidden; a steady step moves,
/// spawns and parks vehicles without making or freeing anything.
/// </remarks>
public sealed partial class CityLife : Behaviour
{
    // Vehicles and people appear no nearer than this when the camera could see the spot, and leave beyond the far distance.
    internal const float SightDistance = 80f;
    internal const float SpawnNear = 45f;
    internal const float SpawnFar = 145f;
    internal const float LeaveDistance = 160f;

    // A vehicle standing this long this near a standing rickshaw is part of a jam round it.
    private const float JamSeconds = 20f;
    private const float JamReach = 15f;

    // Spawn tries per step while the pool has vehicles to spare.
    private const int SpawnTries = 3;

    // The view the spawning rule hides from is the chase camera's at its farthest (the far view, at
    // the camera distance option's largest), behind the rickshaw's pose: never the live camera, so
    // the player's camera options (and the camera's own smoothing) leave the traffic as it is.
    // Nearer views sit ahead of it on the same line and see within its cone.
    internal const float NominalEyeBack = 9f * 1.5f;
    internal const float NominalEyeUp = 1.1f + ((3.6f - 1.1f) * 1.5f);

    // Half the view cone: the widest field of view option (90 degrees up and down) in a window twice
    // as wide as it is tall, cos(atan(2 tan 45°)) = 1/√5.
    internal static readonly float ViewCos = 1f / MathF.Sqrt(5f);

    // A rickshaw that moves this far in one step has been put somewhere else (a reset): the camera
    // swings in after it for a while, and everything near either place counts as in sight.
    private const float JumpDistance = 25f;
    private const float JumpSightSeconds = 1.5f;

    private static readonly List<CityLife> Live = new();

    // A new run starts with no city alive, whatever the last run's scenes left behind.
    static CityLife() => RunState.Register(nameof(CityLife), Live.Clear);

    private Random _draws = new(1);
    private SpatialGrid? _grid;
    private float[] _laneTail = [];
    private readonly Vector3[] _clearAt = new Vector3[24];
    private readonly float[] _clearRadius = new float[24];
    private int _clearCount;

    // The zone the marker stands on (the rickshaw stops there to pick up or drop off), kept clear as a box.
    private bool _zoneOn;
    private Vector3 _zoneAt;
    private Vector3 _eye;
    private Vector3 _eyeForward = Vector3.UnitZ;
    private bool _hasEye;
    private Vector3 _jumpedFrom;
    private float _jumpSight;
    private Vector3 _listener;
    private bool _hasListener;

    internal LaneNetwork Network { get; set; } = new();

    internal CityPlan? City { get; set; }

    internal GameManager? Manager { get; set; }

    /// <summary>Each level's own traffic, by level index.</summary>
    internal TrafficDensity[] LevelTraffic { get; set; } = [];

    internal TrafficVehicle[] Vehicles { get; set; } = [];

    internal Pedestrian[] People { get; set; } = [];

    /// <summary>The traffic this level plays with.</summary>
    public TrafficDensity Density { get; private set; }

    /// <summary>How many vehicles drive now.</summary>
    public int ActiveVehicles { get; private set; }

    /// <summary>How many people walk now.</summary>
    public int ActivePeople { get; private set; }

    /// <summary>Vehicles wanted at once (the density's, unless set otherwise, up to the pool's size).</summary>
    public int VehicleTarget { get; set; }

    /// <summary>People wanted at once.</summary>
    public int PeopleTarget { get; set; }

    /// <summary>A fingerprint of every live city's traffic and people, for the run's state hash.</summary>
    public static ulong Fingerprint()
    {
        var h = 14695981039346656037UL;
        foreach (var life in Live)
        {
            if (!life.IsDestroyed && ReferenceEquals(life.GameObject.Scene, SceneManager.ActiveScene))
            {
                h = life.Mix(h);
            }
        }

        return h;
    }

    /// <inheritdoc/>
    protected override void Awake() => Live.Add(this);

    /// <summary>Readies what the crowd walks (blocks, zebras) once the pools are in place.</summary>
    internal void Prepare() => PrepareCrowd();

    /// <inheritdoc/>
    protected override void OnDestroy() => Live.Remove(this);

    /// <inheritdoc/>
    protected override void Start()
    {
        var level = Manager?.levelIndex ?? 0;
        Density = TrafficSettings.Override ?? (level >= 0 && level < LevelTraffic.Length ? LevelTraffic[level] : TrafficDensity.Normal);
        VehicleTarget = Math.Min(Vehicles.Length, TrafficSettings.VehicleCount ?? TrafficSettings.Vehicles(Density));
        PeopleTarget = Math.Min(People.Length, TrafficSettings.PeopleCount ?? TrafficSettings.People(Density));
        _draws = new Random(Seed(City?.Seed ?? 1, level));
        var half = City is null ? 320f : MathF.Max(City.HalfWidth, City.HalfDepth) + 24f;
        _grid = new SpatialGrid(half, half, Vehicles.Length + People.Length);
        _laneTail = new float[Network.Lanes.Length];

        // The level opens with its streets already busy, never in sight of the camera close by.
        Gather();
        for (var k = 0; k < VehicleTarget * 30 && ActiveVehicles < VehicleTarget; k++)
        {
            TrySpawnVehicle();
        }

        for (var k = 0; k < PeopleTarget * 30 && ActivePeople < PeopleTarget; k++)
        {
            TrySpawnPerson();
        }

        Debug.Log($"City life: {Density.ToString().ToLowerInvariant()} traffic, {ActiveVehicles} of {VehicleTarget} vehicles and {ActivePeople} of {PeopleTarget} people out");
    }

    /// <inheritdoc/>
    protected override void FixedUpdate()
    {
        if (_grid is null)
        {
            return;
        }

        var started = StepClock?.Invoke() ?? 0;
        var dt = Time.FixedDelta;
        Gather();
        Index();
        foreach (var v in Vehicles)
        {
            if (v.Active)
            {
                Drive(v, dt);
            }
        }
        foreach (var p in People)
        {
            if (p.Active)
            {
                Walk(p, dt);
            }
        }
        Leave();
        for (var k = 0; k < SpawnTries && ActiveVehicles < VehicleTarget; k++)
        {
            TrySpawnVehicle();
        }
        for (var k = 0; k < SpawnTries && ActivePeople < PeopleTarget; k++)
        {
            TrySpawnPerson();
        }

        if (StepClock is { } clock)
        {
            StepTicks += clock() - started;
            Steps++;
        }
    }

    /// <summary>A real-time clock in ticks that the benchmark lends, to time the steps of traffic and people; null in play.</summary>
    internal static Func<long>? StepClock { get; set; }

    /// <summary>Clock ticks spent in the physics steps moving traffic and people, and how many steps (while <see cref="StepClock"/> is lent).</summary>
    internal long StepTicks { get; private set; }

    /// <inheritdoc cref="StepTicks"/>
    internal long Steps { get; private set; }

    // What the step's rules look at: the rickshaw, the others who drive, the view behind the
    // rickshaw, and the places kept clear for the level (the zone the marker stands on, and the
    // passengers waiting or walking).
    private void Gather()
    {
        var before = _player;
        var had = _hasEye;
        GatherActors();
        _hasEye = _actors[0].Present;
        if (_hasEye)
        {
            _eyeForward = _actors[0].Forward;
            _eye = _player - (_eyeForward * NominalEyeBack) + new Vector3(0f, NominalEyeUp, 0f);
            _jumpSight = MathF.Max(0f, _jumpSight - Time.FixedDelta);
            if (had && Flat(_player - before).Length() > JumpDistance)
            {
                _jumpedFrom = before;
                _jumpSight = JumpSightSeconds;
            }
        }

        // Only the horns' loudness follows the live camera: it is sound, no part of the run's state.
        if (Camera.Main is { } camera)
        {
            _listener = camera.Transform.Position;
            _hasListener = true;
        }

        _clearCount = 0;
        _zoneOn = false;
        if (Manager is not { } gm)
        {
            return;
        }

        if (gm.pickupPoint is { } marker && marker.ActiveInHierarchy && marker.Transform.Position.Y > -10f)
        {
            AddClear(marker.Transform.Position, (Scenes.GameplayScene.ZoneSize * 0.72f) + 2f);
            _zoneOn = true;
            _zoneAt = marker.Transform.Position with { Y = 0f };
        }

        if (gm.Passenger is { } passengers)
        {
            foreach (var p in passengers)
            {
                if (p is not null && p.ActiveInHierarchy && _clearCount < _clearAt.Length)
                {
                    AddClear(p.Transform.Position, 4f);
                }
            }
        }
    }

    private void AddClear(Vector3 at, float radius)
    {
        if (_clearCount < _clearAt.Length)
        {
            _clearAt[_clearCount] = at with { Y = 0f };
            _clearRadius[_clearCount] = radius;
            _clearCount++;
        }
    }

    // Files every vehicle and person in the grid, and notes how far into each lane its last vehicle's tail is.
    private void Index()
    {
        var grid = _grid!;
        grid.Clear();
        Array.Fill(_laneTail, float.PositiveInfinity);
        foreach (var v in Vehicles)
        {
            if (!v.Active)
            {
                continue;
            }

            grid.Add(v.Id, v.Position);
            if (v.Connector < 0)
            {
                _laneTail[v.Lane] = MathF.Min(_laneTail[v.Lane], v.S - v.Traits.HalfLength);
            }
        }

        foreach (var p in People)
        {
            if (p.Active)
            {
                grid.Add(Vehicles.Length + p.Id, p.Position);
            }
        }
    }

    // Whether a spot lies in the view behind the rickshaw within sight distance (reaching as far
    // ahead as the nearest view would see), or in the rickshaw's own (where the chase camera is about
    // to look), or anywhere near either place while the camera swings in after a jump.
    private bool InSight(Vector3 at)
    {
        if (!_hasEye)
        {
            return false;
        }

        if (_jumpSight > 0f && (Flat(at - _jumpedFrom).Length() < SightDistance * 1.5f || Flat(at - _player).Length() < SightDistance))
        {
            return true;
        }

        return Sees(_eye, _eyeForward, at, SightDistance + NominalEyeBack) || Sees(_player, _eyeForward, at, SightDistance);

        static bool Sees(Vector3 eye, Vector3 forward, Vector3 at, float reach)
        {
            var to = at - eye;
            var d = to.Length();
            return d < reach && (d < 4f || Vector3.Dot(to / d, forward) > ViewCos);
        }
    }

    private bool InClearArea(Vector3 at, float margin)
    {
        for (var i = 0; i < _clearCount; i++)
        {
            if (Flat(at - _clearAt[i]).Length() < _clearRadius[i] + margin)
            {
                return true;
            }
        }

        return false;
    }

    private void Leave()
    {
        foreach (var v in Vehicles)
        {
            // Gone beyond the far distance, or held so long that the street has jammed: out of sight, it
            // leaves. A jam round the rickshaw itself (it stands, hemmed in by vehicles that stand
            // waiting on each other) would hold the player for ever: there it leaves even in sight.
            var player = Flat(v.Position - _player).Length();
            var hemmingIn = v.StoppedFor > JamSeconds && player < JamReach && _actors[0].Present && _actors[0].Velocity.Length() < 1f;
            if (v.Active && (player > LeaveDistance || (v.StoppedFor > 40f && !InSight(v.Position)) || hemmingIn))
            {
                Park(v);
            }
        }

        foreach (var p in People)
        {
            if (p.Active && Flat(p.Position - _player).Length() > LeaveDistance - 20f)
            {
                Park(p);
            }
        }
    }

    private ulong Mix(ulong h)
    {
        const ulong prime = 1099511628211UL;
        static ulong Bits(ulong h, float f) => (h ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
        foreach (var v in Vehicles)
        {
            h = (h ^ (v.Active ? 1UL : 0UL)) * prime;
            h = (h ^ (uint)v.Lane) * prime;
            h = (h ^ (uint)(v.Connector + 1)) * prime;
            h = Bits(Bits(Bits(h, v.S), v.Speed), v.Shift);
        }

        foreach (var p in People)
        {
            h = (h ^ (p.Active ? 1UL : 0UL)) * prime;
            h = (h ^ (uint)p.Mode) * prime;
            h = Bits(Bits(Bits(h, p.Position.X), p.Position.Z), p.Speed);
        }

        return h;
    }

    // One stream per level, unrelated between levels and to the city's own streams.
    internal static int Seed(int citySeed, int level)
    {
        var x = ((ulong)(uint)citySeed << 32) | (uint)(level * 7919 + 0x7AFF1C);
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        x ^= x >> 31;
        return (int)(x & 0x7FFFFFFF);
    }

    /// <summary>Sends every vehicle and person home and keeps the streets empty until the targets are raised again.</summary>
    internal void ClearStreets()
    {
        VehicleTarget = 0;
        PeopleTarget = 0;
        foreach (var v in Vehicles)
        {
            if (v.Active)
            {
                Park(v);
            }
        }

        foreach (var p in People)
        {
            if (p.Active)
            {
                Park(p);
            }
        }
    }

    /// <summary>Puts a vehicle of the pool on a lane, so far along it, at a speed (for set pieces and the benchmark).</summary>
    internal TrafficVehicle Put(TrafficVehicle v, Lane lane, float s, float speed)
    {
        if (!v.Active)
        {
            v.Active = true;
            v.Model.SetActive(true);
            ActiveVehicles++;
        }
        else if (v.Holding >= 0)
        {
            Network.Connectors[v.Holding].Holder = -1;
        }

        v.Lane = lane.Index;
        v.Connector = -1;
        v.S = s;
        v.Speed = speed;
        v.Next = Choose(lane);
        v.Reserved = false;
        v.Holding = -1;
        v.Shift = v.ShiftAim = 0f;
        v.BlockedFor = v.StoppedFor = v.HeldFor = 0f;
        v.Touching = false;
        v.Honked = false;
        Pose(v);
        return v;
    }

    /// <summary>Puts a person of the pool on a block's pavement, so far round it, walking.</summary>
    internal Pedestrian PutWalking(Pedestrian p, int block, float along)
    {
        if (!p.Active)
        {
            p.Active = true;
            p.Root.SetActive(true);
            ActivePeople++;
        }

        p.Block = block;
        p.Along = along;
        p.Way = 1;
        p.Mode = WalkMode.Walk;
        p.Timer = 30f;
        p.Aside = p.AsideFor = 0f;
        p.OnRoad = p.Hurry = false;
        PlaceOnPavement(p);
        PoseFigure(p);
        return p;
    }

    /// <summary>Puts a person at the near end of a zebra, waiting to cross to the block on the far side.</summary>
    internal Pedestrian PutWaiting(Pedestrian p, Vector3 from, Vector3 to)
    {
        PutWalking(p, Math.Max(0, BlockAt(from + (Vector3.Normalize(from - to) * 3f))), 0f);
        p.From = from;
        p.To = to;
        p.FarBlock = BlockAt(to + (Vector3.Normalize(to - from) * 3f));
        p.Mode = WalkMode.Wait;
        p.Timer = 60f;
        p.Position = from;
        p.Forward = Vector3.Normalize(to - from);
        PoseFigure(p);
        return p;
    }

    /// <summary>The zebras' crossings (centres) and how far out from them each zebra lies.</summary>
    internal IReadOnlyList<(float X, float Z)> ZebraCrossings => _zebras;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
