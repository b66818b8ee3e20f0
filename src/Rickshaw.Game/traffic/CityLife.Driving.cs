using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game.Traffic;

// How a vehicle drives its lane: the gap it keeps (the intelligent-driver model), the junction box
// it enters only on a reservation, the places it never stops in, the horn, driving round, a bump.
// Longer than most files: it is one vehicle's whole rule set, read top to bottom in the order a
// step applies it, with the two small searches it runs over the grid at its end.
public sealed partial class CityLife
{
    // The intelligent-driver model's standstill gap (m), time gap (s) and the acceleration exponent's effect.
    private const float StandstillGap = 2.2f;
    private const float TimeGap = 1.3f;
    private const float HardestBraking = 9f;

    // Speeds through a junction's turn and round a ring, m/s.
    private const float TurnSpeed = 5.5f;
    private const float RingSpeed = 7f;
    private const float ShiftSpeed = 5f;

    // Sideways clearance beyond both bodies for something to count as in the way, metres.
    private const float SideMargin = 0.4f;

    // Blocked by something that is no queue this long (s): the horn, and a look for a way round.
    private const float BlockedHorn = 2f;

    // How far over to the kerb a vehicle edges for someone coming at it in its lane, metres.
    private const float KerbShift = 1.5f;

    // A bump holds a vehicle this long (s) before it drives on.
    private const float BumpHold = 2.5f;

    // Vehicles this near the rickshaw carry their solid box; it could not reach one further off within a step.
    private const float SolidRange = 30f;

    // The zone's box is kept this much wider all round than the zone, metres.
    private const float ZoneMargin = 0.5f;

    // A vehicle whose front is this far into the zone's box has gone in: it drives on through.
    private const float ZoneCommitted = 0.6f;

    // The police car and the rival this near a junction (beyond its box) keep traffic out of it.
    private const float GiveWayDistance = 18f;

    // The others who drive: the rickshaw (0), the police car (1) and the rival (2).
    private readonly Actor[] _actors = new Actor[3];
    private Vector3 _player;

    private struct Actor
    {
        public bool Present;
        public Vector3 Position;
        public Vector3 Forward;
        public Vector3 Velocity;
        public float HalfLength;
        public float HalfWidth;
        public GameObject? Object;
        public PhysicsBody? Body;
    }

    /// <summary>The rickshaw being driven, for the rules and the distances (set when the scene is built).</summary>
    internal GameObject? Rickshaw { get; set; }

    /// <summary>The police car and the rival, who drive as they always have and whom traffic gives way to.</summary>
    internal GameObject? Police { get; set; }

    /// <inheritdoc cref="Police"/>
    internal GameObject? Rival { get; set; }

    private void GatherActors()
    {
        Set(ref _actors[0], Rickshaw, 1.5f, 0.75f);
        Set(ref _actors[1], Police, 1.95f, 0.85f);
        Set(ref _actors[2], Rival, 1.5f, 0.75f);
        _player = _actors[0].Present ? _actors[0].Position : Vector3.Zero;

        static void Set(ref Actor a, GameObject? go, float halfLength, float halfWidth)
        {
            a.Present = go is not null && go.ActiveInHierarchy;
            if (!a.Present)
            {
                return;
            }

            if (!ReferenceEquals(a.Object, go))
            {
                a.Object = go;
                a.Body = go!.GetComponent<PhysicsBody>();
            }

            var t = go!.Transform;
            a.Position = t.Position with { Y = 0f };
            var f = t.Forward with { Y = 0f };
            a.Forward = f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
            a.Velocity = a.Body is { IsDestroyed: false } b ? b.Velocity with { Y = 0f } : Vector3.Zero;
            a.HalfLength = halfLength;
            a.HalfWidth = halfWidth;
        }
    }

    private void Drive(TrafficVehicle v, float dt)
    {
        var traits = v.Traits;
        var lanes = Network.Lanes;
        var connectors = Network.Connectors;
        var pos = v.Position;
        var dir = ProbeDirection(v);
        var look = MathF.Max(22f, (v.Speed * 3f) + 12f);

        // What is ahead in the lane: traffic and people from the grid, then the rickshaw and the others who drive.
        var seek = new LeaderSearch(this, v, pos, dir, look);
        _grid!.Query(pos + (dir * (look / 2f)), (look / 2f) + 6f, ref seek);
        for (var a = 0; a < _actors.Length; a++)
        {
            ref var actor = ref _actors[a];
            if (actor.Present)
            {
                if (seek.Consider(actor.Position, actor.Forward, actor.HalfLength, actor.HalfWidth, actor.Velocity, a == 0 ? LeaderKind.Player : LeaderKind.Other))
                {
                    seek.ActorIndex = a;
                }
            }
        }

        // The stop line of a junction not yet ours.
        if (v.Connector < 0)
        {
            var lane = lanes[v.Lane];
            var toEnd = lane.Length - v.S;
            if (v.Next >= 0 && connectors[v.Next].Junction >= 0 && !v.Reserved)
            {
                if (toEnd < MathF.Max(25f, ((v.Speed * v.Speed) / (2f * traits.Braking)) + 10f))
                {
                    TryReserve(v, connectors[v.Next]);
                }

                if (!v.Reserved)
                {
                    seek.Offer(toEnd - traits.HalfLength - 0.5f, 0f, LeaderKind.StopLine);
                }
            }
        }

        KeepClear(v, dir, ref seek);
        PullOver(v, dt);

        // The intelligent-driver model: free-road acceleration less the interaction with the leader.
        var top = traits.TopSpeed;
        if (v.Connector >= 0)
        {
            var c = connectors[v.Connector];
            top = MathF.Min(top, lanes[c.Out].Ring ? RingSpeed : Vector3.Dot(lanes[c.In].Dir, lanes[c.Out].Dir) > 0.9f ? top : TurnSpeed);
        }

        if (MathF.Abs(v.Shift) > 0.05f || v.ShiftAim != 0f)
        {
            top = MathF.Min(top, ShiftSpeed);
        }

        var speed = v.Speed;
        var ratio = speed / top;
        var accel = traits.Acceleration * (1f - (ratio * ratio * ratio * ratio));
        if (seek.Gap < float.PositiveInfinity)
        {
            var wanted = StandstillGap + MathF.Max(0f, (speed * TimeGap) + (speed * (speed - seek.LeadSpeed) / (2f * MathF.Sqrt(traits.Acceleration * traits.Braking))));
            var g = MathF.Max(seek.Gap, 0.05f);
            accel -= traits.Acceleration * (wanted / g) * (wanted / g);
        }

        accel = MathF.Max(accel, -HardestBraking);
        speed = Math.Clamp(speed + (accel * dt), 0f, top * 1.05f);
        if (seek.Gap < 0.4f)
        {
            // Touching: never push on into what is there.
            speed = MathF.Min(speed, seek.LeadSpeed);
        }

        if (v.HeldFor > 0f)
        {
            v.HeldFor -= dt;
            speed = 0f;
        }

        v.Speed = speed;
        v.Leader = seek.Gap < 12f ? seek.Kind : LeaderKind.None;
        Blocked(v, seek, dt);
        Advance(v, speed * dt);
        Pose(v);
        Bump(v);
    }

    private void Blocked(TrafficVehicle v, in LeaderSearch seek, float dt)
    {
        v.HornWait -= dt;
        if (v.Speed > 0.3f)
        {
            v.BlockedFor = 0f;
            v.StoppedFor = 0f;
            if (v.Speed > 2f)
            {
                v.Honked = false;
            }

            return;
        }

        v.StoppedFor += dt;
        var stuck = v.Leader is LeaderKind.Player or LeaderKind.Other || (v.Leader == LeaderKind.Vehicle && seek.LeadHeld);
        if (!stuck)
        {
            v.BlockedFor = 0f;
            return;
        }

        // Standing in a kept-clear place, it looks for a way round at once.
        v.BlockedFor += InClearArea(v.Position, 0f) ? dt * 4f : dt;
        if (v.BlockedFor < BlockedHorn)
        {
            return;
        }

        if (!v.Honked)
        {
            Honk(v);
            v.Honked = true;
        }

        if (v.ShiftAim <= 0f && v.Connector < 0)
        {
            TryDriveRound(v, seek);
        }
    }

    // Someone driving at it down its own lane (a rickshaw on the wrong side, the police car, the
    // rival overtaking): it slows and edges over to the kerb until they are past.
    private void PullOver(TrafficVehicle v, float dt)
    {
        if (v.ShiftAim > 0f || (v.Connector >= 0 && Network.Connectors[v.Connector].Junction >= 0))
        {
            return;
        }

        // Round a bend, the way on is the lane the bend leads onto.
        var lane = v.Connector >= 0 ? Network.Lanes[Network.Connectors[v.Connector].Out] : Network.Lanes[v.Lane];
        for (var a = 0; a < _actors.Length; a++)
        {
            ref var actor = ref _actors[a];
            if (!actor.Present || Vector3.Dot(actor.Velocity, lane.Dir) > -2f)
            {
                continue;
            }

            var to = actor.Position - v.Position;
            var along = Vector3.Dot(to, lane.Dir);
            var middleward = -Vector3.Dot(to, lane.Left);
            if (along > 0f && along < 45f && middleward > -2f && middleward < 4.5f)
            {
                v.ShiftAim = -KerbShift;
                v.PullFor = 1f;
            }
        }

        if (v.ShiftAim < 0f && (v.PullFor -= dt) <= 0f)
        {
            v.ShiftAim = 0f;
        }
    }

    // Out into the other lane past what holds it, when that lane is clear and the street long enough.
    private void TryDriveRound(TrafficVehicle v, in LeaderSearch seek)
    {
        var lane = Network.Lanes[v.Lane];
        if (lane.Ring || lane.Opposite < 0)
        {
            return;
        }

        var past = v.S + seek.Gap + (2f * v.Traits.HalfLength) + seek.LeadLength + 4f;
        if (past > lane.RunLength - 6f)
        {
            return;
        }

        var aim = MathF.Min(2f * Network.LaneOffset, seek.LeadSide + v.Traits.HalfWidth + 0.6f);
        var clear = new OncomingCheck(this, v, lane, aim);
        var from = v.Position + (lane.Dir * 20f);
        _grid!.Query(from, 28f, ref clear);
        for (var a = 0; a < _actors.Length && clear.Clear; a++)
        {
            if (_actors[a].Present && a != seek.ActorIndex)
            {
                clear.Test(_actors[a].Position, _actors[a].HalfWidth);
            }
        }

        if (clear.Clear)
        {
            v.ShiftAim = MathF.Max(0.5f, aim);
            v.PassUntil = past;
            v.BlockedFor = 0f;
        }
    }

    private void Advance(TrafficVehicle v, float move)
    {
        var lanes = Network.Lanes;
        var connectors = Network.Connectors;
        var shiftRate = 1.6f * Time.FixedDelta;
        if (v.Connector < 0 || connectors[v.Connector].Junction < 0)
        {
            v.Shift = v.Shift < v.ShiftAim ? MathF.Min(v.ShiftAim, v.Shift + shiftRate) : MathF.Max(v.ShiftAim, v.Shift - shiftRate);
        }

        if (v.Connector < 0)
        {
            var lane = lanes[v.Lane];
            if (v.ShiftAim > 0f && (v.S >= v.PassUntil || lane.RunLength - v.S < 10f))
            {
                v.ShiftAim = 0f;
            }
            if (v.Reserved && v.Next >= 0 && connectors[v.Next].Holder != v.Id)
            {
                v.Reserved = false;
            }

            var canLeave = v.Next >= 0 && (connectors[v.Next].Junction < 0 || v.Reserved);
            if (v.S + move < lane.Length || !canLeave)
            {
                v.S = MathF.Min(v.S + move, lane.Length);
                Release(v, lane);
                return;
            }

            v.S = v.S + move - lane.Length;
            v.Connector = v.Next;
            v.Reserved = false;
            if (connectors[v.Connector].Junction >= 0)
            {
                v.Shift = 0f;
                v.ShiftAim = 0f;
            }
            else
            {
                // Round a bend the pass goes on; its end is counted on along the street.
                v.PassUntil -= lane.Length + connectors[v.Connector].Length;
            }

            return;
        }

        var c = connectors[v.Connector];
        v.S += move;
        if (v.S < c.Length)
        {
            return;
        }

        v.S -= c.Length;
        v.Connector = -1;
        v.Lane = c.Out;
        v.Next = Choose(lanes[c.Out]);
    }

    // A vehicle holds its junction's path until its tail is well out on the lane beyond.
    private void Release(TrafficVehicle v, Lane lane)
    {
        var held = v.Holding;
        if (held >= 0 && Network.Connectors[held].Out == lane.Index && v.S > (2f * v.Traits.HalfLength) + 1f)
        {
            Network.Connectors[held].Holder = -1;
            v.Holding = -1;
        }
    }

    private void TryReserve(TrafficVehicle v, Connector c)
    {
        if (v.Holding >= 0 || c.Holder >= 0)
        {
            return;
        }

        foreach (var k in c.Conflicts)
        {
            if (Network.Connectors[k].Holder >= 0)
            {
                return;
            }
        }

        // Never into the box unless the lane beyond has room for the whole vehicle.
        if (_laneTail[c.Out] < (2f * v.Traits.HalfLength) + 2.5f)
        {
            return;
        }

        var junction = Network.Junctions[c.Junction];
        for (var a = 1; a < _actors.Length; a++)
        {
            if (_actors[a].Present && Flat(_actors[a].Position - junction.Centre).Length() < junction.Radius + GiveWayDistance)
            {
                return;
            }
        }

        // Nor when the lane beyond runs into a kept-clear place with no room past it.
        if (InClearArea(Network.Lanes[c.Out].Start, 2f) && _laneTail[c.Out] < 30f)
        {
            return;
        }

        c.Holder = v.Id;
        v.Holding = c.Index;
        v.Reserved = true;
    }

    // A pick-up or drop-off zone, or a passenger's place: a vehicle that could not get past it stops short of it.
    private void KeepClear(TrafficVehicle v, Vector3 dir, ref LeaderSearch seek)
    {
        if (_zoneOn)
        {
            KeepZoneClear(v, dir, ref seek);
        }

        var left = new Vector3(dir.Z, 0f, -dir.X);
        // The zone's own place (the first) is kept as a box above; the passengers' places follow it.
        for (var i = _zoneOn ? 1 : 0; i < _clearCount; i++)
        {
            var to = _clearAt[i] - v.Position;
            var along = Vector3.Dot(to, dir);
            var side = MathF.Abs(Vector3.Dot(to, left));
            var r = _clearRadius[i] + v.Traits.HalfWidth;
            if (side >= r || along < 0f)
            {
                continue;
            }

            var half = MathF.Sqrt((r * r) - (side * side));
            var entry = along - half - v.Traits.HalfLength;
            var exit = along + half + v.Traits.HalfLength;
            if (entry < 0.5f || entry > 40f)
            {
                continue;
            }

            // With the rickshaw at the place (it stops there), nothing goes in: it could be held there.
            var room = seek.Gap - StandstillGap;
            var rickshawThere = _actors[0].Present && Flat(_actors[0].Position - _clearAt[i]).Length() < _clearRadius[i] + 8f;
            if (rickshawThere || (seek.LeadSpeed < 3f && room < exit + v.Traits.HalfLength))
            {
                seek.Offer(entry, 0f, LeaderKind.KeepClear);
            }
        }
    }

    // The zone is kept as a junction's box is: a vehicle goes in only when it can drive through and
    // out of it (what is ahead beyond it leaves room for the whole vehicle), and never while the
    // rickshaw is at it, for it stops there; otherwise it holds short, its front at the zone's edge.
    // One already in (its front over the edge) drives on through.
    private void KeepZoneClear(TrafficVehicle v, Vector3 dir, ref LeaderSearch seek)
    {
        var half = (Scenes.GameplayScene.ZoneSize / 2f) + ZoneMargin;
        var reachX = half + (v.Traits.HalfWidth * MathF.Abs(dir.Z));
        var reachZ = half + (v.Traits.HalfWidth * MathF.Abs(dir.X));
        if (!Slab(v.Position.X - _zoneAt.X, dir.X, reachX, out var in1, out var out1)
            || !Slab(v.Position.Z - _zoneAt.Z, dir.Z, reachZ, out var in2, out var out2))
        {
            return;
        }

        var enter = MathF.Max(in1, in2);
        var leave = MathF.Min(out1, out2);
        if (enter > leave || leave <= 0f)
        {
            return;
        }

        // How far the front may still go before it is in, and how far on the tail is out again.
        var entry = enter - v.Traits.HalfLength;
        var exit = leave + v.Traits.HalfLength;
        if (entry < -ZoneCommitted || entry > 40f)
        {
            return;
        }

        var rickshawThere = _actors[0].Present && Flat(_actors[0].Position - _zoneAt).Length() < half + 10f;
        var room = seek.Gap - StandstillGap;
        if (rickshawThere || (seek.LeadSpeed < 3f && room < exit))
        {
            seek.Offer(MathF.Max(0f, entry), 0f, LeaderKind.KeepClear);
        }

        // Where a ray along the way (from this far off the box's middle, this way) is within the slab of this half-width.
        static bool Slab(float from, float way, float reach, out float enter, out float leave)
        {
            if (MathF.Abs(way) < 1e-4f)
            {
                enter = float.NegativeInfinity;
                leave = float.PositiveInfinity;
                return MathF.Abs(from) < reach;
            }

            var a = (-reach - from) / way;
            var b = (reach - from) / way;
            enter = MathF.Min(a, b);
            leave = MathF.Max(a, b);
            return true;
        }
    }

    private void Bump(TrafficVehicle v)
    {
        ref var rickshaw = ref _actors[0];
        if (!rickshaw.Present)
        {
            return;
        }

        var touching = Overlaps(v.Position, v.Forward, v.Traits.HalfLength + 0.25f, v.Traits.HalfWidth + 0.25f, rickshaw.Position, rickshaw.Forward, rickshaw.HalfLength, rickshaw.HalfWidth);
        if (touching && !v.Touching)
        {
            // Stop dead so the rickshaw is only pushed by what it drove into, and say so.
            v.Speed = 0f;
            if (v.HeldFor <= 0f)
            {
                Honk(v);
                Bumps++;
            }

            v.HeldFor = BumpHold;
        }
        else if (touching && Vector3.Dot(rickshaw.Position - v.Position, v.Forward) > 0f)
        {
            // Still against it, in its way: it waits.
            v.Speed = 0f;
            v.HeldFor = BumpHold;
        }

        // Still against it but behind or beside it (the rickshaw pressed on its flank, trying for a
        // place beyond it): once the hold is over it drives on, away, and frees them both.
        v.Touching = touching;
    }

    /// <summary>How many times a vehicle was bumped (a stop and a horn each).</summary>
    public int Bumps { get; private set; }

    /// <summary>How many horns traffic has sounded.</summary>
    public int Horns { get; private set; }

    private void Honk(TrafficVehicle v)
    {
        if (v.HornWait > 0f)
        {
            return;
        }

        v.HornWait = 4f;
        v.Honks++;
        Horns++;
        // A sound of its own, as loud as it is near the one listening.
        var d = _hasListener ? Vector3.Distance(v.Position, _listener) : 30f;
        v.Horn.Volume = Math.Clamp(1f - (d / 70f), 0.05f, 1f) * 0.8f;
        v.Horn.Play();
    }

    private Vector3 ProbeDirection(TrafficVehicle v)
    {
        var ahead = PointAhead(v, 7f);
        var d = Flat(ahead - v.Position);
        return d.LengthSquared() > 0.25f ? Vector3.Normalize(d) : v.Forward;
    }

    // A point about so far ahead along the vehicle's way (this lane or turn, and the one after).
    private Vector3 PointAhead(TrafficVehicle v, float distance)
    {
        var lanes = Network.Lanes;
        var connectors = Network.Connectors;
        if (v.Connector < 0)
        {
            var lane = lanes[v.Lane];
            var left = lane.Length - v.S;
            if (left >= distance || v.Next < 0)
            {
                return lane.Start + (lane.Dir * MathF.Min(lane.Length, v.S + distance)) - (lane.Left * v.Shift);
            }

            var c = connectors[v.Next];
            return c.At(MathF.Min(1f, (distance - left) / c.Length));
        }

        var turn = connectors[v.Connector];
        var on = v.S + distance;
        if (on <= turn.Length)
        {
            return turn.At(on / turn.Length);
        }

        var next = lanes[turn.Out];
        return next.Start + (next.Dir * MathF.Min(next.Length, on - turn.Length));
    }

    private void Pose(TrafficVehicle v)
    {
        Vector3 pos;
        Vector3 forward;
        if (v.Connector < 0)
        {
            var lane = Network.Lanes[v.Lane];
            pos = lane.Start + (lane.Dir * v.S) - (lane.Left * v.Shift);
            forward = lane.Dir;
            if (MathF.Abs(v.Shift - v.ShiftAim) > 0.01f && v.Speed > 0.1f && v.ShiftAim >= 0f)
            {
                // Angled a little while it moves across.
                forward = Vector3.Normalize(lane.Dir - (lane.Left * (MathF.Sign(v.ShiftAim - v.Shift) * 0.25f)));
            }
        }
        else
        {
            var c = Network.Connectors[v.Connector];
            var t = Math.Clamp(v.S / c.Length, 0f, 1f);
            forward = c.Tangent(t);
            pos = c.At(t) - (new Vector3(forward.Z, 0f, -forward.X) * v.Shift);
        }

        v.Position = pos;
        v.Forward = forward;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(forward.X, forward.Z));
        v.Root.Transform.Position = pos;
        v.Root.Transform.Rotation = rotation;
        var solid = v.Solid.Transform;
        if (Flat(pos - _player).Length() < SolidRange)
        {
            solid.Position = pos;
            solid.Rotation = rotation;
        }
        else if (solid.Position != v.Parking)
        {
            solid.Position = v.Parking;
            solid.Rotation = Quaternion.Identity;
        }
    }

    private int Choose(Lane lane)
    {
        var next = lane.Next;
        return next.Length == 0 ? -1 : next[_draws.Next(next.Length)];
    }

    private void TrySpawnVehicle()
    {
        var lanes = Network.Lanes;
        if (lanes.Length == 0 || Vehicles.Length == 0)
        {
            return;
        }

        var lane = lanes[_draws.Next(lanes.Length)];
        var s = (float)_draws.NextDouble() * lane.Length;
        var pick = _draws.Next(Vehicles.Length);
        var at = lane.Start + (lane.Dir * s);
        var d = Flat(at - _player).Length();
        if (d < SpawnNear || d > SpawnFar || InSight(at) || InClearArea(at, 8f) || lane.Length - s < 4f)
        {
            return;
        }

        foreach (var o in Vehicles)
        {
            if (o.Active && Flat(o.Position - at).Length() < 14f)
            {
                return;
            }
        }

        for (var a = 1; a < _actors.Length; a++)
        {
            if (_actors[a].Present && Flat(_actors[a].Position - at).Length() < 25f)
            {
                return;
            }
        }

        for (var k = 0; k < Vehicles.Length; k++)
        {
            var v = Vehicles[(pick + k) % Vehicles.Length];
            if (v.Active)
            {
                continue;
            }

            v.Active = true;
            v.Lane = lane.Index;
            v.Connector = -1;
            v.S = s;
            v.Speed = v.Traits.TopSpeed * 0.6f;
            v.Next = Choose(lane);
            v.Reserved = false;
            v.Holding = -1;
            v.Shift = v.ShiftAim = 0f;
            v.BlockedFor = v.StoppedFor = v.HeldFor = 0f;
            v.Touching = false;
            v.Honked = false;
            v.Model.SetActive(true);
            Pose(v);
            ActiveVehicles++;
            return;
        }
    }

    private void Park(TrafficVehicle v)
    {
        if (v.Holding >= 0)
        {
            Network.Connectors[v.Holding].Holder = -1;
            v.Holding = -1;
        }

        v.Active = false;
        v.Reserved = false;
        v.Speed = 0f;
        v.Model.SetActive(false);
        v.Position = v.Parking;
        v.Root.Transform.Position = v.Parking;
        v.Solid.Transform.Position = v.Parking;
        ActiveVehicles--;
    }

    // Separating axes of two rectangles on the ground.
    internal static bool Overlaps(Vector3 pa, Vector3 fa, float la, float wa, Vector3 pb, Vector3 fb, float lb, float wb)
    {
        var d = Flat(pb - pa);
        Span<Vector3> axes = [fa, new Vector3(fa.Z, 0f, -fa.X), fb, new Vector3(fb.Z, 0f, -fb.X)];
        var sa = new Vector3(fa.Z, 0f, -fa.X);
        var sb = new Vector3(fb.Z, 0f, -fb.X);
        foreach (var axis in axes)
        {
            var ra = (la * MathF.Abs(Vector3.Dot(fa, axis))) + (wa * MathF.Abs(Vector3.Dot(sa, axis)));
            var rb = (lb * MathF.Abs(Vector3.Dot(fb, axis))) + (wb * MathF.Abs(Vector3.Dot(sb, axis)));
            if (MathF.Abs(Vector3.Dot(d, axis)) > ra + rb)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Finds the nearest thing in a vehicle's way within its look-ahead.</summary>
    private struct LeaderSearch : IGridVisitor
    {
        private readonly CityLife _life;
        private readonly TrafficVehicle _me;
        private readonly Vector3 _pos;
        private readonly Vector3 _dir;
        private readonly Vector3 _left;
        private readonly float _look;

        public float Gap;
        public float LeadSpeed;
        public float LeadLength;
        public float LeadSide;
        public bool LeadHeld;
        public int ActorIndex;
        public LeaderKind Kind;

        public LeaderSearch(CityLife life, TrafficVehicle me, Vector3 pos, Vector3 dir, float look)
        {
            _life = life;
            _me = me;
            _pos = pos;
            _dir = dir;
            _left = new Vector3(dir.Z, 0f, -dir.X);
            _look = look;
            Gap = float.PositiveInfinity;
            LeadSpeed = 0f;
            LeadLength = 0f;
            LeadSide = 0f;
            LeadHeld = false;
            ActorIndex = -1;
            Kind = LeaderKind.None;
        }

        public void Visit(int id)
        {
            var vehicles = _life.Vehicles;
            if (id < vehicles.Length)
            {
                var o = vehicles[id];
                if (ReferenceEquals(o, _me))
                {
                    return;
                }

                // Traffic the same way is followed; oncoming only counts while either is out in the other lane.
                var facing = Vector3.Dot(o.Forward, _me.Forward);
                var across = _me.Shift > 0.2f || o.Shift > 0.2f;
                if (facing < 0.3f && !(across && facing < -0.3f))
                {
                    return;
                }

                var before = Gap;
                Consider(o.Position, o.Forward, o.Traits.HalfLength, o.Traits.HalfWidth, o.Forward * o.Speed, LeaderKind.Vehicle);
                if (Gap < before)
                {
                    LeadHeld = o.HeldFor > 0f || o.Leader is LeaderKind.Player or LeaderKind.Other;
                }

                return;
            }

            var p = _life.People[id - vehicles.Length];
            if (p.OnRoad)
            {
                Consider(p.Position, p.Forward, 0.3f, 0.3f, Vector3.Zero, LeaderKind.Other);
            }
        }

        public bool Consider(Vector3 at, Vector3 forward, float halfLength, float halfWidth, Vector3 velocity, LeaderKind kind)
        {
            var to = new Vector3(at.X - _pos.X, 0f, at.Z - _pos.Z);
            var along = Vector3.Dot(to, _dir);
            if (along <= 0f || along > _look + halfLength)
            {
                return false;
            }

            var side = new Vector3(forward.Z, 0f, -forward.X);
            var reach = (halfLength * MathF.Abs(Vector3.Dot(forward, _dir))) + (halfWidth * MathF.Abs(Vector3.Dot(side, _dir)));
            var width = (halfLength * MathF.Abs(Vector3.Dot(forward, _left))) + (halfWidth * MathF.Abs(Vector3.Dot(side, _left)));
            var lateral = Vector3.Dot(to, _left);
            if (MathF.Abs(lateral) > _me.Traits.HalfWidth + width + SideMargin)
            {
                return false;
            }

            var gap = along - _me.Traits.HalfLength - reach;
            if (gap < Gap)
            {
                Gap = gap;
                LeadSpeed = MathF.Max(0f, Vector3.Dot(velocity, _dir));
                LeadLength = reach * 2f;
                // How far towards the road's middle (to the right) the obstacle reaches from this lane's line.
                LeadSide = -lateral + width;
                Kind = kind;
                ActorIndex = -1;
                return true;
            }

            return false;
        }

        public void Offer(float gap, float speed, LeaderKind kind)
        {
            if (gap < Gap)
            {
                Gap = gap;
                LeadSpeed = speed;
                Kind = kind;
                LeadLength = 0f;
                LeadSide = 0f;
            }
        }
    }

    /// <summary>Whether the other lane is free of traffic where a vehicle would drive round.</summary>
    private struct OncomingCheck : IGridVisitor
    {
        private readonly CityLife _life;
        private readonly TrafficVehicle _me;
        private readonly Lane _lane;
        private readonly float _aim;

        public bool Clear;

        public OncomingCheck(CityLife life, TrafficVehicle me, Lane lane, float aim)
        {
            _life = life;
            _me = me;
            _lane = lane;
            _aim = aim;
            Clear = true;
        }

        public void Visit(int id)
        {
            if (id < _life.Vehicles.Length && !ReferenceEquals(_life.Vehicles[id], _me))
            {
                var o = _life.Vehicles[id];
                Test(o.Position, o.Traits.HalfWidth);
            }
        }

        public void Test(Vector3 at, float halfWidth)
        {
            var to = at - _me.Position;
            var along = Vector3.Dot(to, _lane.Dir);
            // Towards the middle is the negative side of the lane's left.
            var right = -Vector3.Dot(to, _lane.Left);
            if (along > -6f && along < 45f && right > 1.2f && right < _aim + _me.Traits.HalfWidth + halfWidth + 2.5f)
            {
                Clear = false;
            }
        }
    }
}
