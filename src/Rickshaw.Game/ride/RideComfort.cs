using System.Numerics;
using Rickshaw.Game.Level;
using Rickshaw.Platform;

namespace Rickshaw.Game.Ride;

/// <summary>
/// The passenger's side of the drive: from each pick-up to its drop-off, in the physics step, bumps
/// (whatever the rickshaw is pushed by: walls, posts, parked and moving vehicles, and the people
/// that <see cref="Bump"/> reports), hard stops and the river's edge cost the ride's comfort. It
/// only reads the rickshaw; nothing of the run, the level's outcome or the autopilot depends on it.
/// </summary>
/// <remarks>
/// A leg is on while someone sits in the selected rickshaw and it is free to move (not held for a
/// passenger walking up). Every figure comes from the physics step's own values, so a replay
/// measures the same ride.
/// </remarks>
public sealed class RideComfort : Behaviour
{
    /// <summary>Steps over which a bump's jolt is measured from the last step before it: a hit on a wall is over within one or two.</summary>
    public const int BumpWindow = 5;

    // Steps without a push before the next push is a new bump: a scrape along a wall is one bump.
    private const int BumpSettle = 15;

    // A push this far from level (|up · normal|) is the ground or a kerb top, not something in the way.
    private const float SidewaysPush = 0.6f;

    // How quickly the felt deceleration follows the real one: a time constant of a quarter second,
    // so a tap on the brake is felt less than a held one.
    private const float FeltTime = 0.25f;

    // Under this deceleration, m/s², the rickshaw is not braking: a hard stop counts from the last such step.
    private const float Cruising = 1.5f;

    private readonly List<BodyContact> _contacts = new(8);
    private readonly List<RideLeg> _legs = new(4);

    private PhysicsBody? _body;
    private GameObject? _bodyOf;

    // The step before: its motion, for the change the passenger feels.
    private bool _hasLast;
    private Vector2 _lastVelocity;
    private Vector3 _lastPosition;

    // The leg under way.
    private bool _legOn;
    private float _costs;
    private int _passengers;
    private int _bumps;
    private int _hardStops;
    private int _riverScares;

    // A bump under way.
    private bool _inBump;
    private int _bumpSteps;
    private int _clearSteps;
    private Vector2 _bumpFrom;
    private float _bumpJolt;
    private float _pushed;

    // A stop under way.
    private float _felt;
    private bool _braking;
    private float _cruiseSpeed;
    private float _brakeFrom;

    private bool _nearRiver;

    /// <summary>The level controller whose rickshaw and passengers are watched.</summary>
    public GameManager Manager { get; set; } = null!;

    /// <summary>Half the land's size along x and z from the city's centre: the river lies beyond.</summary>
    public Vector2 LandEdge { get; set; } = new(float.PositiveInfinity, float.PositiveInfinity);

    /// <summary>A leg is under way: someone rides.</summary>
    public bool Riding => _legOn;

    /// <summary>The comfort of the leg under way (or of the last one), 0 to 100.</summary>
    public int Comfort => RideRules.Comfort(_costs);

    /// <summary>The legs finished so far.</summary>
    public IReadOnlyList<RideLeg> Legs => _legs;

    /// <summary>What last cost comfort.</summary>
    public RideIncident LastIncident { get; private set; }

    /// <summary>How many times comfort has been lost this level; a new one is a new incident to show.</summary>
    public int Incidents { get; private set; }

    /// <summary>The jolt, m/s, of the last bump that cost comfort.</summary>
    public float LastJolt { get; private set; }

    /// <summary>
    /// A push the physics does not report as a contact (a person nudged aside by the nose): counts as
    /// a bump with a jolt of <paramref name="jolt"/> m/s. Call it from the physics step; pushes that
    /// come step after step are one bump, as a scrape along a wall is.
    /// </summary>
    public void Bump(float jolt)
    {
        if (float.IsFinite(jolt) && jolt > _pushed)
        {
            _pushed = jolt;
        }
    }

    /// <summary>Closes the leg under way and gives the level's ride; null when nobody rode.</summary>
    public RideSummary? Finish()
    {
        EndLeg();
        return RideSummary.Of(_legs);
    }

    /// <inheritdoc/>
    protected override void FixedUpdate()
    {
        var pushed = _pushed;
        _pushed = 0f;
        var gm = Manager;
        if (gm is null || gm.LevelIsOver || gm.RickShaws.Length == 0)
        {
            _hasLast = false;
            return;
        }

        var rickshaw = gm.SelectedRickshaw;
        var aboard = Aboard(gm, rickshaw.Transform);
        if (aboard == 0)
        {
            EndLeg();
            _hasLast = false;
            return;
        }

        if (!_legOn)
        {
            StartLeg();
        }

        _passengers = Math.Max(_passengers, aboard);
        if (!ReferenceEquals(_bodyOf, rickshaw))
        {
            _bodyOf = rickshaw;
            _body = rickshaw.GetComponent<PhysicsBody>();
        }

        if (_body is not { } body || body.FreezeAll || body.IsKinematic)
        {
            // Held while a passenger walks up: the leg goes on, but nothing moves.
            _hasLast = false;
            return;
        }

        var v = body.Velocity;
        var velocity = new Vector2(v.X, v.Z);
        var position = rickshaw.Transform.Position;
        if (!_hasLast || Jumped(position))
        {
            // The first step of a leg, or put back on the road: no change of motion was felt.
            Remember(velocity, position);
            _felt = 0f;
            _braking = false;
            _cruiseSpeed = velocity.Length();
            return;
        }

        var push = SidewaysPushed(body);
        Bumps(push || pushed > 0f, pushed, velocity);
        Braking(velocity);
        River(position);
        Remember(velocity, position);
    }

    private void Remember(Vector2 velocity, Vector3 position)
    {
        _lastVelocity = velocity;
        _lastPosition = position;
        _hasLast = true;
    }

    // Moved further than its speed carries it: placed by the game (the reset), not driven.
    private bool Jumped(Vector3 position)
    {
        var moved = new Vector2(position.X - _lastPosition.X, position.Z - _lastPosition.Z).Length();
        return moved > (_lastVelocity.Length() * Time.FixedDelta * 2f) + 0.5f;
    }

    private bool SidewaysPushed(PhysicsBody body)
    {
        body.GetContacts(_contacts);
        foreach (var contact in _contacts)
        {
            if (MathF.Abs(contact.Normal.Y) < SidewaysPush)
            {
                return true;
            }
        }

        return false;
    }

    private void Bumps(bool pushed, float reported, Vector2 velocity)
    {
        if (!_inBump)
        {
            if (!pushed)
            {
                return;
            }

            // The jolt is measured from the motion before the step that brought the push.
            _inBump = true;
            _bumpSteps = 0;
            _clearSteps = 0;
            _bumpFrom = _lastVelocity;
            _bumpJolt = 0f;
        }

        _bumpSteps++;
        if (_bumpSteps <= BumpWindow)
        {
            _bumpJolt = MathF.Max(_bumpJolt, MathF.Max(reported, (velocity - _bumpFrom).Length()));
            if (_bumpSteps == BumpWindow)
            {
                var cost = RideRules.Bump(_bumpJolt);
                if (cost > 0f)
                {
                    _bumps++;
                    LastJolt = _bumpJolt;
                    Cost(cost, RideIncident.Bump);
                }
            }
        }

        _clearSteps = pushed ? 0 : _clearSteps + 1;
        if (_bumpSteps >= BumpWindow && _clearSteps >= BumpSettle)
        {
            _inBump = false;
        }
    }

    private void Braking(Vector2 velocity)
    {
        var speed = velocity.Length();
        if (_inBump)
        {
            // What a bump takes off is the bump's, not the brakes'.
            _felt = 0f;
            _braking = false;
            _cruiseSpeed = speed;
            return;
        }

        var deceleration = (_lastVelocity.Length() - speed) / Time.FixedDelta;
        _felt = PortableMath.Lerp(_felt, deceleration, Time.FixedDelta / (FeltTime + Time.FixedDelta));
        if (!_braking)
        {
            if (deceleration < Cruising)
            {
                _cruiseSpeed = speed;
            }

            if (_felt >= RideRules.HardDeceleration)
            {
                _braking = true;
                _brakeFrom = _cruiseSpeed;
            }

            return;
        }

        if (_felt > RideRules.EasedDeceleration)
        {
            return;
        }

        _braking = false;
        _cruiseSpeed = speed;
        var cost = RideRules.HardStop(_brakeFrom - speed);
        if (cost > 0f)
        {
            _hardStops++;
            Cost(cost, RideIncident.HardStop);
        }
    }

    private void River(Vector3 position)
    {
        var toWater = MathF.Min(LandEdge.X - MathF.Abs(position.X), LandEdge.Y - MathF.Abs(position.Z));
        if (!_nearRiver && toWater < RideRules.RiverScare)
        {
            _nearRiver = true;
            _riverScares++;
            Cost(RideRules.RiverCost, RideIncident.River);
        }
        else if (_nearRiver && toWater > RideRules.RiverClear)
        {
            _nearRiver = false;
        }
    }

    private void Cost(float cost, RideIncident incident)
    {
        _costs += cost;
        LastIncident = incident;
        Incidents++;
    }

    private void StartLeg()
    {
        _legOn = true;
        _costs = 0f;
        _passengers = 0;
        _bumps = 0;
        _hardStops = 0;
        _riverScares = 0;
        _inBump = false;
        _braking = false;
        _felt = 0f;
        _nearRiver = false;
        _hasLast = false;
    }

    private void EndLeg()
    {
        if (!_legOn)
        {
            return;
        }

        // A stop still under way when the passenger gets out (or the level ends) counts as it stands.
        if (_braking && _hasLast)
        {
            var cost = RideRules.HardStop(_brakeFrom - _lastVelocity.Length());
            if (cost > 0f)
            {
                _hardStops++;
                Cost(cost, RideIncident.HardStop);
            }
        }

        _legOn = false;
        _braking = false;
        _legs.Add(new RideLeg(Comfort, Math.Max(1, _passengers), _bumps, _hardStops, _riverScares));
    }

    // Who sits in the rickshaw: passengers put on a seat ride under it (shown or not) until they walk
    // off; the bride rides as her seated figure.
    private static int Aboard(GameManager gm, Transform rickshaw)
    {
        var n = 0;
        foreach (var passenger in gm.Passenger)
        {
            if (passenger is not null && Under(passenger.Transform, rickshaw))
            {
                n++;
            }
        }

        if (gm.WeddingWomanSecond is { } bride && bride.ActiveInHierarchy && Under(bride.Transform, rickshaw))
        {
            n++;
        }

        return n;
    }

    private static bool Under(Transform t, Transform ancestor)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, ancestor))
            {
                return true;
            }
        }

        return false;
    }
}
