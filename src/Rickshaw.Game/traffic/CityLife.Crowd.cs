using System.Numerics;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes.City;
using Rickshaw.Platform;

namespace Rickshaw.Game.Traffic;

// People on the pavements: walking round their block, browsing at the shop fronts, crossing at the
// zebras when the road is clear, stepping aside for a horn or a rickshaw coming at them.
public sealed partial class CityLife
{
    private const float WalkSpeed = 1.3f;
    private const float HurrySpeed = 2.8f;

    // The walking line lies this far in from the kerb, clear of the lamp posts and the trees.
    private const float PavementLine = 2.4f;

    // The horn is heard this far; a rickshaw this near and this fast coming at someone is seen.
    private const float HornReach = 15f;
    private const float SeenReach = 10f;
    private const float SeenSpeed = 3f;

    // What a bump with a person costs the rickshaw: it keeps this much of its speed (a soft post).
    private const float SoftPostKeep = 0.45f;

    private (float X, float Z)[] _zebras = [];
    private Block[] _blocks = [];

    internal Block[] Blocks => _blocks;

    /// <summary>How many times the rickshaw brushed someone aside.</summary>
    public int Stumbles { get; private set; }

    /// <summary>The horn sounded at <paramref name="at"/>: those near step aside or hurry across.</summary>
    public void HearHorn(Vector3 at)
    {
        foreach (var p in People)
        {
            if (p.Active && Flat(p.Position - at).Length() <= HornReach)
            {
                Startle(p);
            }
        }
    }

    private void PrepareCrowd()
    {
        if (City is null)
        {
            return;
        }

        _zebras = Zebras.Crossings(City).ToArray();
        _blocks = City.AllBlocks().ToArray();
    }

    private void Startle(Pedestrian p)
    {
        switch (p.Mode)
        {
            case WalkMode.Cross:
                p.Hurry = true;
                break;
            case WalkMode.Stumble:
                break;
            default:
                // Back from the kerb, towards the shop fronts, for a moment.
                p.AsideFor = 2.5f;
                if (p.Mode == WalkMode.Browse)
                {
                    p.Mode = WalkMode.Walk;
                }

                break;
        }
    }

    private void Walk(Pedestrian p, float dt)
    {
        Seen(p);
        switch (p.Mode)
        {
            case WalkMode.Walk:
                WalkPavement(p, dt);
                break;
            case WalkMode.Browse:
                p.Timer -= dt;
                p.Speed = 0f;
                if (p.Timer <= 0f)
                {
                    p.Mode = WalkMode.Walk;
                }

                break;
            case WalkMode.Wait:
                p.Speed = 0f;
                if (RoadClear(p.From, p.To))
                {
                    p.Mode = WalkMode.Cross;
                    p.OnRoad = true;
                    p.CrossT = 0f;
                }
                else if ((p.Timer -= dt) <= 0f)
                {
                    // Tired of waiting: walk on along this pavement instead.
                    p.Mode = WalkMode.Walk;
                    p.Way = -p.Way;
                }

                break;
            case WalkMode.Cross:
                Cross(p, dt);
                break;
            case WalkMode.Stumble:
                p.Timer -= dt;
                p.Speed = 0f;
                if (p.Timer <= 0f)
                {
                    p.Mode = p.OnRoad ? WalkMode.Cross : WalkMode.Walk;
                }

                break;
        }

        p.AsideFor -= dt;
        var aim = p.AsideFor > 0f ? 1.2f : 0f;
        p.Aside = p.Aside < aim ? MathF.Min(aim, p.Aside + (2f * dt)) : MathF.Max(aim, p.Aside - (1f * dt));
        if (!p.OnRoad)
        {
            PlaceOnPavement(p);
        }

        Brush(p);
        PoseFigure(p);
    }

    private void WalkPavement(Pedestrian p, float dt)
    {
        var block = _blocks[p.Block];
        var loop = Loop(block, out var w, out var h);
        p.Speed = WalkSpeed;
        var next = p.Along + (p.Way * p.Speed * dt);

        // Never into a kept-clear place (a zone, a passenger's way): turn back before it.
        var ahead = LoopPoint(block, Wrap(next + (p.Way * 1.5f), loop), w, h, 0f);
        if (InClearArea(ahead, 1f))
        {
            p.Way = -p.Way;
            return;
        }

        var before = p.Along;
        p.Along = Wrap(next, loop);
        if ((p.Timer -= dt) <= 0f)
        {
            p.Timer = 6f + ((float)_draws.NextDouble() * 14f);
            if (_draws.Next(3) == 0)
            {
                p.Mode = WalkMode.Browse;
                p.Timer = 2f + ((float)_draws.NextDouble() * 4f);
                return;
            }
        }

        // Passing a corner: a zebra there may take them over to the next block.
        var corner = CornerPassed(before, p.Along, p.Way, w, h);
        if (corner >= 0 && _draws.Next(2) == 0)
        {
            StartCrossing(p, block, corner);
        }
    }

    // Corners round the loop: 0 south-west (at 0), 1 south-east (w), 2 north-east (w+h), 3 north-west (2w+h).
    private static int CornerPassed(float before, float after, int way, float w, float h)
    {
        Span<float> at = [0f, w, w + h, (2f * w) + h];
        for (var k = 0; k < 4; k++)
        {
            var c = at[k];
            var crossed = way > 0
                ? (before < c && after >= c) || (before > after && (c >= before || c <= after))
                : (before > c && after <= c) || (before < after && (c <= before || c >= after));
            if (crossed && !(k == 0 && before == after))
            {
                return k;
            }
        }

        return -1;
    }

    private void StartCrossing(Pedestrian p, Block block, int corner)
    {
        var city = City!;
        var hr = city.HalfRoad;
        var (sx, sz) = corner switch
        {
            0 => (-1f, -1f),
            1 => (1f, -1f),
            2 => (1f, 1f),
            _ => (-1f, 1f),
        };
        var cx = (sx < 0 ? block.MinX : block.MaxX) + (sx * hr);
        var cz = (sz < 0 ? block.MinZ : block.MaxZ) + (sz * hr);
        if (!HasZebra(cx, cz))
        {
            return;
        }

        // One of the two zebras beside this corner: across the street along x, or the one along z.
        var offset = Zebras.Offset(city);
        var alongX = _draws.Next(2) == 0;
        var edge = hr + 0.8f;
        Vector3 from, to;
        if (alongX)
        {
            var z = cz - (sz * offset);
            from = new Vector3(cx - (sx * edge), 0f, z);
            to = new Vector3(cx + (sx * edge), 0f, z);
        }
        else
        {
            var x = cx - (sx * offset);
            from = new Vector3(x, 0f, cz - (sz * edge));
            to = new Vector3(x, 0f, cz + (sz * edge));
        }

        var far = BlockAt(to + (Vector3.Normalize(to - from) * 3f));
        if (far < 0 || InClearArea(from, 2f) || InClearArea(to, 2f))
        {
            return;
        }

        p.From = from;
        p.To = to;
        p.FarBlock = far;
        p.Mode = WalkMode.Wait;
        p.Timer = 25f;
        p.Hurry = false;
        p.Position = from;
        p.Forward = Vector3.Normalize(to - from);
    }

    private void Cross(Pedestrian p, float dt)
    {
        p.Speed = p.Hurry ? HurrySpeed : WalkSpeed;
        var length = Flat(p.To - p.From).Length();
        p.CrossT += p.Speed * dt / MathF.Max(0.5f, length);
        p.Forward = Vector3.Normalize(p.To - p.From);
        p.Position = PortableMath.Lerp(p.From, p.To, MathF.Min(1f, p.CrossT));
        if (p.CrossT < 1f)
        {
            return;
        }

        p.OnRoad = false;
        p.Hurry = false;
        p.Mode = WalkMode.Walk;
        p.Block = p.FarBlock;
        p.Along = NearestAlong(_blocks[p.Block], p.To);
    }

    // A gap: no vehicle on the crossing or coming at it (one waiting at its stop line is no danger:
    // it waits for whoever is on the zebra), and the rickshaw not bearing down on it.
    private bool RoadClear(Vector3 from, Vector3 to)
    {
        var mid = (from + to) / 2f;
        foreach (var v in Vehicles)
        {
            if (!v.Active)
            {
                continue;
            }

            var to2 = Flat(mid - v.Position);
            var d = to2.Length();
            var coming = Vector3.Dot(to2, v.Forward) > 0f;
            if (d < v.Traits.HalfLength + 4f || (d < 30f && coming && v.Speed > 0.5f))
            {
                return false;
            }
        }

        ref var r = ref _actors[0];
        if (r.Present)
        {
            var to2 = Flat(mid - r.Position);
            var d = to2.Length();
            if (d < 7f || (d < 30f && Vector3.Dot(to2, r.Velocity) > 0f && r.Velocity.Length() > 2f))
            {
                return false;
            }
        }

        return true;
    }

    // The rickshaw coming at someone: they step aside (or hurry) as for the horn.
    private void Seen(Pedestrian p)
    {
        ref var r = ref _actors[0];
        if (!r.Present || p.AsideFor > 0f || p.Hurry)
        {
            return;
        }

        var to = Flat(p.Position - r.Position);
        var speed = Vector3.Dot(r.Velocity, r.Forward);
        if (speed < SeenSpeed || to.Length() > SeenReach)
        {
            return;
        }

        var along = Vector3.Dot(to, r.Forward);
        var side = MathF.Abs(Vector3.Dot(to, new Vector3(r.Forward.Z, 0f, -r.Forward.X)));
        if (along > 0f && side < 2.5f)
        {
            Startle(p);
        }
    }

    // Contact with the rickshaw: pushed out of its way with a stumble, never under it; the rickshaw loses its speed.
    private void Brush(Pedestrian p)
    {
        ref var r = ref _actors[0];
        if (!r.Present)
        {
            return;
        }

        if (!Overlaps(r.Position, r.Forward, r.HalfLength + 0.1f, r.HalfWidth + 0.1f, p.Position, p.Forward, 0.25f, 0.25f))
        {
            return;
        }

        var side = new Vector3(r.Forward.Z, 0f, -r.Forward.X);
        var to = Flat(p.Position - r.Position);
        var sign = Vector3.Dot(to, side) >= 0f ? 1f : -1f;
        var lateral = MathF.Abs(Vector3.Dot(to, side));
        var along = Vector3.Dot(to, r.Forward);
        var push = (r.HalfWidth + 0.45f) - lateral;
        p.Position += side * (sign * MathF.Max(0f, push));
        p.Position.Y = 0f;
        if (p.OnRoad)
        {
            // Keep to the crossing's line, just moved along it out of the way.
            var dir = Vector3.Normalize(p.To - p.From);
            var t = Vector3.Dot(p.Position - p.From, dir) / MathF.Max(0.5f, Flat(p.To - p.From).Length());
            p.CrossT = Math.Clamp(t, 0f, 1f);
        }
        else
        {
            p.Along = NearestAlong(_blocks[p.Block], p.Position);
            p.AsideFor = 3f;
        }

        _ = along;
        if (p.Mode != WalkMode.Stumble)
        {
            p.Mode = WalkMode.Stumble;
            p.Timer = 1.2f;
            p.Stumbles++;
            Stumbles++;
            if (r.Body is { IsDestroyed: false } body)
            {
                var v = body.Velocity;
                body.Velocity = new Vector3(v.X * SoftPostKeep, v.Y, v.Z * SoftPostKeep);

                // The passenger feels the speed the brush took off, as a bump.
                GameManager.Instance?.Ride?.Bump(new Vector3(v.X, 0f, v.Z).Length() * (1f - SoftPostKeep));
            }
        }
    }

    private void PlaceOnPavement(Pedestrian p)
    {
        var block = _blocks[p.Block];
        Loop(block, out var w, out var h);
        var at = LoopPoint(block, p.Along, w, h, p.Aside);
        var ahead = LoopPoint(block, Wrap(p.Along + (p.Way * 0.5f), (2f * w) + (2f * h)), w, h, p.Aside);
        var f = Flat(ahead - at);
        if (p.Mode == WalkMode.Browse)
        {
            // Facing the shop front.
            f = Flat(new Vector3(block.Center.X, 0f, block.Center.Y) - at);
        }

        if (p.Mode != WalkMode.Wait && p.Mode != WalkMode.Stumble)
        {
            p.Position = at;
        }

        if (f.LengthSquared() > 1e-4f && p.Mode != WalkMode.Wait)
        {
            p.Forward = Vector3.Normalize(f);
        }
    }

    private void PoseFigure(Pedestrian p)
    {
        var t = p.Root.Transform;
        var y = p.OnRoad ? 0f : CityBuilder.Kerb;
        t.Position = new Vector3(p.Position.X, y, p.Position.Z);
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(p.Forward.X, p.Forward.Z));
        t.Rotation = p.Mode == WalkMode.Stumble ? yaw * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f * MathF.Sin(p.Timer * 9f)) : yaw;
        p.Animator?.SetBool("IsWalking", p.Speed > 0.1f);
    }

    private void TrySpawnPerson()
    {
        if (_blocks.Length == 0 || People.Length == 0)
        {
            return;
        }

        var b = _draws.Next(_blocks.Length);
        var block = _blocks[b];
        var loop = Loop(block, out var w, out var h);
        var along = (float)_draws.NextDouble() * loop;
        var pick = _draws.Next(People.Length);
        var at = LoopPoint(block, along, w, h, 0f);
        var d = Flat(at - _player).Length();
        if (d < 30f || d > SpawnFar - 15f || InSight(at) || InClearArea(at, 3f))
        {
            return;
        }

        for (var k = 0; k < People.Length; k++)
        {
            var p = People[(pick + k) % People.Length];
            if (p.Active)
            {
                continue;
            }

            p.Active = true;
            p.Block = b;
            p.Along = along;
            p.Way = _draws.Next(2) == 0 ? 1 : -1;
            p.Mode = WalkMode.Walk;
            p.Timer = 3f + ((float)_draws.NextDouble() * 10f);
            p.Aside = p.AsideFor = 0f;
            p.OnRoad = p.Hurry = false;
            p.Root.SetActive(true);
            PlaceOnPavement(p);
            PoseFigure(p);
            ActivePeople++;
            return;
        }
    }

    private void Park(Pedestrian p)
    {
        p.Active = false;
        p.OnRoad = false;
        p.Root.SetActive(false);
        p.Position = p.Parking;
        ActivePeople--;
    }

    private bool HasZebra(float x, float z)
    {
        foreach (var (zx, zz) in _zebras)
        {
            if (MathF.Abs(zx - x) < 1f && MathF.Abs(zz - z) < 1f)
            {
                return true;
            }
        }

        return false;
    }

    internal int BlockAt(Vector3 at)
    {
        for (var i = 0; i < _blocks.Length; i++)
        {
            if (_blocks[i].DistanceTo(at.X, at.Z) <= 0.01f)
            {
                return i;
            }
        }

        return -1;
    }

    private static float Loop(Block b, out float w, out float h)
    {
        w = b.MaxX - b.MinX - (2f * PavementLine);
        h = b.MaxZ - b.MinZ - (2f * PavementLine);
        return (2f * w) + (2f * h);
    }

    private static float Wrap(float a, float loop)
    {
        a %= loop;
        return a < 0f ? a + loop : a;
    }

    // A point of a block's walking loop, anticlockwise seen from above from its south-west corner;
    // inwards (towards the shop fronts) by the given amount.
    private static Vector3 LoopPoint(Block b, float along, float w, float h, float inward)
    {
        var x0 = b.MinX + PavementLine + inward;
        var z0 = b.MinZ + PavementLine + inward;
        var x1 = b.MaxX - PavementLine - inward;
        var z1 = b.MaxZ - PavementLine - inward;
        if (along < w)
        {
            return new Vector3(PortableMath.Lerp(x0, x1, along / w), 0f, z0);
        }

        along -= w;
        if (along < h)
        {
            return new Vector3(x1, 0f, PortableMath.Lerp(z0, z1, along / h));
        }

        along -= h;
        if (along < w)
        {
            return new Vector3(PortableMath.Lerp(x1, x0, along / w), 0f, z1);
        }

        along -= w;
        return new Vector3(x0, 0f, PortableMath.Lerp(z1, z0, Math.Clamp(along / h, 0f, 1f)));
    }

    internal static float NearestAlong(Block b, Vector3 at)
    {
        var loop = Loop(b, out var w, out var h);
        var x0 = b.MinX + PavementLine;
        var z0 = b.MinZ + PavementLine;
        var x1 = b.MaxX - PavementLine;
        var z1 = b.MaxZ - PavementLine;
        var px = Math.Clamp(at.X, x0, x1);
        var pz = Math.Clamp(at.Z, z0, z1);
        Span<float> d = [MathF.Abs(pz - z0), MathF.Abs(px - x1), MathF.Abs(pz - z1), MathF.Abs(px - x0)];
        var side = 0;
        for (var k = 1; k < 4; k++)
        {
            if (d[k] < d[side])
            {
                side = k;
            }
        }

        var a = side switch
        {
            0 => px - x0,
            1 => w + (pz - z0),
            2 => w + h + (x1 - px),
            _ => (2f * w) + h + (z1 - pz),
        };
        return Wrap(a, loop);
    }
}
