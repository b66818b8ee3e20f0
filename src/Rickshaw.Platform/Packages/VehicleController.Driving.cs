using System.Numerics;

namespace Rickshaw.Platform;

// The physics step of the vehicle: controls, fuel, and the forces of each wheel on the body.
public sealed partial class VehicleController
{
    // Below this speed (m/s) "back" stops braking and starts reversing, and "forward" stops braking a
    // backward roll and starts driving.
    private const float DirectionChangeSpeed = 0.5f;

    // A tyre cancels this share of its sliding each step (up to its grip). All of it in one step
    // would overshoot once the body's spin shares the push, and the wheels would chatter.
    private const float SlipRelaxation = 0.5f;

    // Throttle held with the wheel turned and yet barely moving (the nose against a post or a
    // wall) for this long: the front wheel walks the nose round towards the turn.
    private const float NudgeAfter = 0.3f;

    private float _steer;
    private float _pushing;

    private VehicleControls ReadControls()
    {
        if (!inputEnabled)
        {
            return VehicleControls.None;
        }

        if (Driver is not null)
        {
            return Driver.Read(this).Clamped();
        }

        return new VehicleControls(Input.Vertical, Input.Horizontal, Input.Handbrake).Clamped();
    }

    private void Drive(PhysicsBody body, VehicleControls controls, float dt)
    {
        var t = _tuning!;
        var rotation = Transform.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Speed = Vector3.Dot(body.Velocity, forward);
        Controls = controls;

        if (!(fuel > 0f))
        {
            // Also turns a NaN or negative tank into exactly empty.
            fuel = 0f;
        }

        var (drive, brake, working) = Pedals(controls, t);
        if (working)
        {
            fuel = MathF.Max(0f, fuel - (t.FuelPerSecond * MathF.Abs(controls.Throttle) * dt));
        }

        // Steering eases towards the key or stick: out more slowly the faster it goes, back to
        // straight quickly; full lock narrows with speed so that a tap at speed is a lane change
        // and a held key a firm curve, never a spin.
        var speed01 = Math.Clamp(MathF.Abs(Speed) / t.TopSpeed, 0f, 1f);
        var outward = MathF.Abs(controls.Steer) > MathF.Abs(_steer) && controls.Steer * _steer >= 0f;
        var steerStep = (outward ? t.SteerRate * (1f - (0.3f * speed01)) : t.SteerReturnRate) * dt;
        _steer = Math.Clamp(controls.Steer, _steer - steerStep, _steer + steerStep);
        SteerAngle = _steer * t.FullLock(Speed);

        var grounded = 0;
        var driven = 0;
        for (var i = 0; i < t.Wheels.Length; i++)
        {
            if (CastWheel(body, i, up, rotation))
            {
                grounded++;
                if (t.Wheels[i].Driven)
                {
                    driven++;
                }
            }
        }

        IsGrounded = grounded > 0;
        var pushing = grounded > 0 && MathF.Abs(controls.Throttle) > 0.5f && MathF.Abs(Speed) < 1f && drive != 0f;
        _pushing = pushing ? _pushing + dt : 0f;
        var nudge = _pushing >= NudgeAfter && MathF.Abs(_steer) > 0.2f;
        var wheelMass = t.Mass / t.Wheels.Length;
        var worldCom = body.WorldCenterOfMass;
        for (var i = 0; i < t.Wheels.Length; i++)
        {
            ref var w = ref _wheels[i];
            if (!w.Grounded)
            {
                continue;
            }

            var mount = t.Wheels[i];
            var load = Suspend(body, ref w, up);
            var wheelDrive = mount.Driven && driven > 0 ? drive / driven : 0f;
            var wheelBrake = brake / grounded;
            var grip = t.Grip;
            if (controls.Handbrake && !mount.Steers)
            {
                grip *= t.HandbrakeGrip;
                wheelBrake = MathF.Max(wheelBrake, t.BrakeForce * 0.5f);
            }

            var across = 1f;
            if (nudge)
            {
                // Held against something with the wheel over: the front wheel pulls along where it
                // points and lets the nose slide sideways, and the rear ones ease off so that they
                // do not shove the nose back into it: a driver bumps a light rickshaw round.
                if (mount.Steers)
                {
                    wheelDrive = drive * 0.8f;
                    across = 0.1f;
                }
                else
                {
                    wheelDrive *= 0.2f;
                }
            }

            Grip(body, ref w, mount, forward, up, worldCom, load, grip, wheelDrive, wheelBrake, wheelMass, dt, across);
        }

        KeepUpright(body, up);
        if (grounded > 0 && controls.Steer == 0f)
        {
            DampYaw(body, up, t, dt);
        }
    }

    /// <summary>
    /// Hands off the wheel, the turning the wheels no longer ask for dies away: the yaw rate eases
    /// towards what the steering angle gives at this speed, so a released key stops the turn at once.
    /// </summary>
    private void DampYaw(PhysicsBody body, Vector3 up, VehicleTuning t, float dt)
    {
        var spin = body.AngularVelocity;
        var yaw = Vector3.Dot(spin, up);

        // Positive steer (right) turns forward away from +X: a negative yaw about up.
        var wanted = -Speed * MathF.Tan(SteerAngle * MathF.PI / 180f) / t.Wheelbase;
        var eased = wanted + ((yaw - wanted) * MathF.Exp(-t.YawDamping * dt));
        body.AngularVelocity = spin + (up * (eased - yaw));
    }

    /// <summary>
    /// Drive force (signed, along the body's forward), brake force (all wheels together), and whether
    /// the engine is being worked (it burns fuel at the pedal's share of full throttle, also while the
    /// drive fades out at top speed).
    /// </summary>
    private (float Drive, float Brake, bool Working) Pedals(VehicleControls controls, VehicleTuning t)
    {
        if (!inputEnabled)
        {
            return (0f, t.Mass * t.IdleBrakeDeceleration, false);
        }

        var coast = t.Mass * t.CoastDeceleration;
        var pedal = controls.Throttle;
        var hasFuel = fuel > 0f;
        if (pedal > 0f)
        {
            if (Speed < -DirectionChangeSpeed)
            {
                return (0f, MathF.Max(coast, t.BrakeForce * pedal), false);
            }

            // Full force up to 80 % of top speed, then fading to none at the top: it gets there
            // quickly and never past it.
            var fade = Math.Clamp((1f - (Speed / t.TopSpeed)) * 5f, 0f, 1f);
            return hasFuel ? (t.EngineForce * pedal * fade, 0f, true) : (0f, coast, false);
        }

        if (pedal < 0f)
        {
            if (Speed > DirectionChangeSpeed)
            {
                return (0f, MathF.Max(coast, t.BrakeForce * -pedal), false);
            }

            var fade = Math.Clamp((1f - (-Speed / t.ReverseSpeed)) * 5f, 0f, 1f);
            return hasFuel ? (-t.EngineForce * 0.6f * -pedal * fade, 0f, true) : (0f, coast, false);
        }

        return (0f, coast, false);
    }

    /// <summary>Casts wheel <paramref name="i"/>'s ray down from its mount; true when it touches the ground.</summary>
    private bool CastWheel(PhysicsBody body, int i, Vector3 up, Quaternion rotation)
    {
        var t = _tuning!;
        ref var w = ref _wheels[i];
        var origin = Transform.Position + Vector3.Transform(t.Wheels[i].Mount, rotation);
        var reach = t.SuspensionRestLength + t.WheelRadius;
        w.Origin = origin;
        if (Engine.Current.Physics.Raycast(origin, -up, reach, out var hit, body))
        {
            w.Grounded = true;
            w.Contact = hit.Point;
            w.Normal = hit.Normal;
            w.Length = MathF.Max(0f, hit.Distance - t.WheelRadius);
            return true;
        }

        w.Grounded = false;
        w.Length = t.SuspensionRestLength;
        return false;
    }

    /// <summary>Spring and damper at the mount, pushing along the road's normal; returns the wheel's load in newtons.</summary>
    private float Suspend(PhysicsBody body, ref WheelState w, Vector3 up)
    {
        var t = _tuning!;
        var compression = t.SuspensionRestLength - w.Length;
        var closing = -Vector3.Dot(body.GetPointVelocity(w.Origin), up);
        var force = (t.SuspensionStiffness * compression) + (t.SuspensionDamping * closing);

        // A spring pushes, it never pulls the body down onto the road. Along the body's up, a slight
        // pitch would tilt the push and creep the vehicle forward past its top speed.
        force = MathF.Max(0f, force);
        body.AddForceAtPosition(w.Normal * force, w.Origin);
        return force;
    }

    /// <summary>Tyre forces at the contact: drive or brake along the wheel, grip across it, within the friction circle.</summary>
    private void Grip(
        PhysicsBody body, ref WheelState w, WheelMount mount, Vector3 forward, Vector3 up, Vector3 worldCom,
        float load, float grip, float drive, float brake, float wheelMass, float dt, float acrossHold = 1f)
    {
        var heading = forward;
        if (mount.Steers && SteerAngle != 0f)
        {
            // Positive is the driver's right, which in this right-handed world turns forward away from +X.
            heading = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, -SteerAngle * MathF.PI / 180f));
        }

        var along = Vector3.Normalize(heading - (w.Normal * Vector3.Dot(heading, w.Normal)));
        var across = Vector3.Cross(w.Normal, along);
        var velocity = body.GetPointVelocity(w.Contact);
        var vAlong = Vector3.Dot(velocity, along);
        var vAcross = Vector3.Dot(velocity, across);
        var hold = SlipRelaxation * wheelMass / dt;

        var fAlong = drive;
        if (brake > 0f)
        {
            // Brakes oppose the roll, but never by more than stops it this step: a braked wheel then
            // holds the vehicle still instead of rocking it back and forth.
            fAlong -= Math.Clamp(vAlong * hold, -brake, brake);
        }

        var fAcross = -vAcross * hold * acrossHold;
        var limit = grip * load;
        var total = MathF.Sqrt((fAlong * fAlong) + (fAcross * fAcross));
        if (total > limit)
        {
            var scale = limit / total;
            fAlong *= scale;
            fAcross *= scale;
        }

        var height = Vector3.Dot(worldCom - w.Contact, up);
        var at = w.Contact + (up * (height * _tuning!.RollSafety));
        body.AddForceAtPosition((along * fAlong) + (across * fAcross), at);
        w.Slip = vAcross;
    }

    /// <summary>A light pull back to upright and a damping of roll and pitch, so that a hard turn rocks but never rolls.</summary>
    private void KeepUpright(PhysicsBody body, Vector3 up)
    {
        var t = _tuning!;
        var lean = Vector3.Cross(up, Vector3.UnitY);
        var spin = body.AngularVelocity;
        var rockSpin = spin - (up * Vector3.Dot(spin, up));
        var torque = (lean * (t.UprightStiffness * t.Mass)) - (rockSpin * (t.UprightDamping * t.Mass));
        if (torque.LengthSquared() > 1e-8f)
        {
            body.AddTorque(torque);
        }
    }
}
