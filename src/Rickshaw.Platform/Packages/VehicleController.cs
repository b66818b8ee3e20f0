namespace Rickshaw.Platform;

// The driving model (raycast suspension on the body, drive, steering, fuel, engine sound) lives in
// the other VehicleController files; this one holds what the game reads and writes.

/// <summary>A raycast-suspension vehicle on a physics body, driven by the player's input while <see cref="inputEnabled"/>.</summary>
public sealed partial class VehicleController : Behaviour
{
    /// <summary>Engine volume the game restores after a mute.</summary>
    public const float DefaultEngineVolume = 0.193f;

    /// <summary>Player input drives the vehicle.</summary>
    public bool inputEnabled;

    /// <summary>Fuel in the tank, 0..100; no drive at 0.</summary>
    public float fuel = 100f;

    /// <summary>Engine sound volume at idle.</summary>
    public float engineIdleVolume = DefaultEngineVolume;

    /// <summary>Engine sound volume at low revs.</summary>
    public float engineMinVolume = DefaultEngineVolume;

    /// <summary>Engine sound volume at high revs.</summary>
    public float engineMaxVolume = DefaultEngineVolume;

    // Null until set (Equip sets it): a vehicle without a tuning has no wheels and does not drive.
    private VehicleTuning? _tuning;

    /// <summary>
    /// Makes <paramref name="vehicle"/> drivable: its chassis box, its body and this controller, in that
    /// order (the engine sound joins when it starts). The wheel models, if it has them, are children
    /// named as in <see cref="WheelVisualNames"/>; they must exist before this call.
    /// </summary>
    public static VehicleController Equip(GameObject vehicle, VehicleTuning tuning)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        ArgumentNullException.ThrowIfNull(tuning);
        tuning.Validate();
        var chassis = vehicle.AddComponent<BoxCollider>();
        chassis.Center = tuning.ChassisCenter;
        chassis.Size = tuning.ChassisSize;
        chassis.FrontBevel = tuning.ChassisFrontBevel;
        var physics = vehicle.AddComponent<PhysicsBody>();
        physics.Mass = tuning.Mass;
        physics.CenterOfMass = tuning.CenterOfMass;
        var controller = vehicle.AddComponent<VehicleController>();
        controller.Tuning = tuning;
        return controller;
    }

    /// <summary>How the vehicle is built and drives; checked when set. Null until set: the vehicle then does not drive.</summary>
    public VehicleTuning? Tuning
    {
        get => _tuning;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            value.Validate();
            _tuning = value;
            ResetWheels();

            // A first tuning set after the vehicle woke still finds its wheel models.
            FindWheelVisuals();
            if (Body is not null)
            {
                ApplyTuningToBody(Body);
            }
        }
    }

    /// <summary>Drives the vehicle instead of the player's keys and pad (a computer driver, a test); still only while <see cref="inputEnabled"/>.</summary>
    public IVehicleInput? Driver { get; set; }

    /// <summary>Forward speed in metres per second; negative when rolling backwards.</summary>
    public float Speed { get; private set; }

    /// <summary>Engine speed from idle (0) to the top of its range (1).</summary>
    public float Rpm01 { get; private set; }

    /// <summary>The controls applied in the last physics step (zero while input is off).</summary>
    public VehicleControls Controls { get; private set; }

    /// <summary>Front wheel angle in degrees, positive towards the driver's right.</summary>
    public float SteerAngle { get; private set; }

    /// <summary>At least one wheel touches the ground.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>The body the wheels hold up, found on the same object.</summary>
    public PhysicsBody? Body { get; private set; }

    /// <summary>The looping engine sound (clip "engine"), found or added on the same object when the vehicle starts.</summary>
    public AudioSource? EngineAudio { get; set; }

    /// <summary>Stops the vehicle dead where it stands, steering straight (after placing it somewhere new).</summary>
    public void Halt()
    {
        _steer = 0f;
        SteerAngle = 0f;
        Speed = 0f;
        if (Body is { } body)
        {
            body.Velocity = System.Numerics.Vector3.Zero;
            body.AngularVelocity = System.Numerics.Vector3.Zero;
        }
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        ResolveBody();
        FindWheelVisuals();
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        ResolveBody();
        StartEngineAudio();
    }

    /// <inheritdoc/>
    protected override void FixedUpdate()
    {
        var body = ResolveBody();
        if (body is null || _tuning is null)
        {
            return;
        }

        var controls = ReadControls();
        Drive(body, controls, Time.FixedDelta);
        UpdateEngine(controls, Time.FixedDelta);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (_tuning is not null)
        {
            UpdateWheelVisuals(Time.Delta);
        }
    }

    private bool _reportedNoBody;

    private PhysicsBody? ResolveBody()
    {
        if (Body is { IsDestroyed: false })
        {
            return Body;
        }

        Body = GetComponent<PhysicsBody>();
        if (Body is not null)
        {
            ApplyTuningToBody(Body);
        }
        else if (!_reportedNoBody && HasStarted)
        {
            _reportedNoBody = true;
            Debug.Log($"VehicleController on {GameObject.Name} has no PhysicsBody on its object; it cannot drive.");
        }

        return Body;
    }

    private void ApplyTuningToBody(PhysicsBody body)
    {
        if (_tuning is null)
        {
            return;
        }

        body.Mass = _tuning.Mass;
        body.CenterOfMass = _tuning.CenterOfMass;
        body.Friction = _tuning.BodyFriction;
    }
}
