using System.Numerics;

namespace Rickshaw.Platform;

public sealed partial class PathFollower
{
    // A walker moves every frame, which keeps it smooth on screen. A vehicle with a body moves in the
    // physics step instead: its body is carried by the distance of exactly one step each time, so it
    // pushes what it meets at its true speed rather than in 60-to-50 Hz bursts. Both are scaled time,
    // so a paused game (scale 0) holds everyone still.
    /// <inheritdoc/>
    protected override void Update()
    {
        if (!HasBody())
        {
            Move(Time.Delta);
        }
    }

    /// <inheritdoc/>
    protected override void FixedUpdate()
    {
        if (HasBody())
        {
            Move(Time.FixedDelta);
        }
    }

    private bool HasBody() => GetComponent<PhysicsBody>() is { IsDestroyed: false };

    private void Move(float dt)
    {
        if (!IsMoving || dt <= 0f)
        {
            return;
        }

        var remaining = Speed * dt;
        var position = Transform.Position;
        var travel = Vector3.Zero;
        while (remaining > 0f)
        {
            if (TargetIndex < 0 || TargetIndex >= Waypoints.Count)
            {
                // The path was shortened under us: treat it as done.
                Arrive(position, travel, dt);
                return;
            }

            var target = Waypoints[TargetIndex].Position;
            var flat = new Vector3(target.X - position.X, 0f, target.Z - position.Z);
            var distance = flat.Length();
            if (distance <= remaining)
            {
                remaining -= distance;
                travel += flat;
                position = target;
                if (!Advance())
                {
                    Arrive(position, travel, dt);
                    return;
                }

                continue;
            }

            // Rise or fall with the ground between two points in step with the distance covered.
            var moved = flat * (remaining / distance);
            position += moved with { Y = (target.Y - position.Y) * (remaining / distance) };
            travel += moved;
            remaining = 0f;
        }

        Place(position, travel, dt);
    }

    private bool Advance()
    {
        TargetIndex += RunningReversed ? -1 : 1;
        return TargetIndex >= 0 && TargetIndex < Waypoints.Count;
    }

    private void Arrive(Vector3 position, Vector3 travel, float dt)
    {
        Place(position, travel, dt);
        IsMoving = false;
        TargetIndex = Math.Clamp(TargetIndex, 0, Math.Max(0, Waypoints.Count - 1));
        RunArrival(RunningReversed);
    }

    private void Place(Vector3 position, Vector3 travel, float dt)
    {
        Transform.Position = position;
        if (travel.LengthSquared() < 1e-10f)
        {
            return;
        }

        // Face the way of travel, upright, turning at a limited rate so a corner is a turn, not a snap.
        var forward = Transform.Forward;
        var heading = MathF.Atan2(forward.X, forward.Z);
        var wanted = MathF.Atan2(travel.X, travel.Z);
        var error = MathF.IEEERemainder(wanted - heading, 2f * MathF.PI);
        var limit = TurnSpeed * MathF.PI / 180f * dt;
        heading += Math.Clamp(error, -limit, limit);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
    }
}
