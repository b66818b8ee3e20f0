using System.Numerics;

namespace Rickshaw.Game.Scenes;

/// <summary>What a scenery volume is to the driving camera.</summary>
public enum SceneryKind
{
    /// <summary>A wall, a car, a stall, a roof: the lens keeps out of it and the arm never looks through it.</summary>
    Solid,

    /// <summary>A post or a trunk: the lens keeps out of it, but it may pass between the lens and the rickshaw for a moment.</summary>
    Thin,

    /// <summary>Something hung overhead (an awning, a canopy, a tree's crown): solid, and the lens keeps further from its underside, which would fill the picture.</summary>
    Overhead,

    /// <summary>What the rickshaw drives on (a pavement, a kerb): the lens keeps out of it, but it hides nothing.</summary>
    Ground,
}

/// <summary>
/// The static scenery as the driving camera sees it: every solid box of the city and the few things
/// that are drawn but not solid for the rickshaw (roofs over the forecourts, gate beams), kept in a
/// grid over the ground so that a ray or a clearance test looks only at the boxes near it. Built
/// once with the city and shared by every load; it is never changed, so any thread may read it.
/// </summary>
public sealed class SceneryVolumes
{
    /// <summary>Side of a grid cell, metres.</summary>
    public const float CellSize = 8f;

    // A box at most this wide both ways is a post or a trunk.
    private const float ThinSide = 0.6f;

    // Boxes whose underside is at least this high hang over the street.
    private const float OverheadFrom = 2.2f;

    // Boxes whose top is at most this high are ground to walk or drive on.
    private const float GroundUpTo = 0.2f;

    private readonly Volume[] _volumes;
    private readonly int[] _cellStart;
    private readonly int[] _cellItems;
    private readonly float _minX;
    private readonly float _minZ;
    private readonly int _columns;
    private readonly int _rows;

    private SceneryVolumes(Volume[] volumes)
    {
        _volumes = volumes;
        if (volumes.Length == 0)
        {
            _cellStart = [0, 0];
            _cellItems = [];
            _columns = _rows = 1;
            return;
        }

        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var v in volumes)
        {
            minX = MathF.Min(minX, v.Center.X - v.Reach);
            minZ = MathF.Min(minZ, v.Center.Z - v.Reach);
            maxX = MathF.Max(maxX, v.Center.X + v.Reach);
            maxZ = MathF.Max(maxZ, v.Center.Z + v.Reach);
        }

        _minX = minX;
        _minZ = minZ;
        _columns = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / CellSize));
        _rows = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / CellSize));

        // Two passes: count each cell's boxes, then fill them in, so the lists are one flat array.
        var counts = new int[(_columns * _rows) + 1];
        for (var pass = 0; pass < 2; pass++)
        {
            var fill = pass == 1 ? new int[counts.Length] : null;
            if (fill is not null)
            {
                Array.Copy(counts, fill, counts.Length);
                _cellItems = new int[counts[^1]];
            }

            for (var i = 0; i < volumes.Length; i++)
            {
                var v = volumes[i];
                Cells(v.Center.X - v.Reach, v.Center.Z - v.Reach, v.Center.X + v.Reach, v.Center.Z + v.Reach, out var c0, out var r0, out var c1, out var r1);
                for (var r = r0; r <= r1; r++)
                {
                    for (var c = c0; c <= c1; c++)
                    {
                        var cell = (r * _columns) + c;
                        if (fill is null)
                        {
                            counts[cell + 1]++;
                        }
                        else
                        {
                            _cellItems![fill[cell]++] = i;
                        }
                    }
                }
            }

            if (fill is null)
            {
                for (var k = 1; k < counts.Length; k++)
                {
                    counts[k] += counts[k - 1];
                }
            }
        }

        _cellStart = counts;
        _cellItems ??= [];
    }

    /// <summary>No scenery at all (a scene without a city).</summary>
    public static SceneryVolumes Empty { get; } = new([]);

    /// <summary>How many boxes there are.</summary>
    public int Count => _volumes.Length;

    /// <summary>Adds to <paramref name="into"/> where each box of <paramref name="kind"/> stands: its centre.</summary>
    public void CentresOf(SceneryKind kind, List<Vector3> into)
    {
        foreach (ref readonly var v in _volumes.AsSpan())
        {
            if (v.Kind == kind)
            {
                into.Add(v.Center);
            }
        }
    }

    /// <summary>
    /// Builds the set from boxes (centre, size, turn about the vertical). Each is told apart by its
    /// shape: thin posts and trunks, things hung overhead, ground to drive on, and the rest solid.
    /// Boxes that lie wholly below the road (the land, the river bed) are left out.
    /// </summary>
    public static SceneryVolumes Build(IEnumerable<(Vector3 Center, Vector3 Size, float Yaw)> boxes)
    {
        var list = new List<Volume>();
        foreach (var (center, size, yaw) in boxes)
        {
            var half = Vector3.Abs(size) / 2f;
            var top = center.Y + half.Y;
            var bottom = center.Y - half.Y;
            if (top <= 0.01f)
            {
                continue;
            }

            var kind = top <= GroundUpTo ? SceneryKind.Ground
                : bottom >= OverheadFrom ? SceneryKind.Overhead
                : size.X <= ThinSide && size.Z <= ThinSide ? SceneryKind.Thin
                : SceneryKind.Solid;
            list.Add(new Volume(center, half, yaw, kind));
        }

        return new SceneryVolumes(list.ToArray());
    }

    /// <summary>
    /// The nearest point along the ray from <paramref name="origin"/> (unit <paramref name="direction"/>)
    /// within <paramref name="reach"/> where a sphere of <paramref name="radius"/> would touch a box
    /// (boxes hung overhead count <paramref name="headroom"/> more below them), skipping thin things
    /// and the ground unless asked. A box that the sphere already reaches at the origin is swept
    /// again with <paramref name="innerRadius"/> and no headroom, and passed over if even that one
    /// starts in it, as a ray from inside a box is.
    /// </summary>
    public bool SphereCast(Vector3 origin, Vector3 direction, float reach, float radius, float headroom, bool thin, bool ground, out float distance, float innerRadius = 0f)
    {
        distance = reach;
        var found = false;
        var end = origin + (direction * reach);
        var pad = radius + headroom;
        Cells(MathF.Min(origin.X, end.X) - pad, MathF.Min(origin.Z, end.Z) - pad, MathF.Max(origin.X, end.X) + pad, MathF.Max(origin.Z, end.Z) + pad, out var c0, out var r0, out var c1, out var r1);
        for (var r = r0; r <= r1; r++)
        {
            for (var c = c0; c <= c1; c++)
            {
                var cell = (r * _columns) + c;
                for (var k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                {
                    ref readonly var v = ref _volumes[_cellItems[k]];
                    if ((v.Kind == SceneryKind.Thin && !thin) || (v.Kind == SceneryKind.Ground && !ground))
                    {
                        continue;
                    }

                    var below = v.Kind == SceneryKind.Overhead ? headroom : 0f;
                    if (v.Enter(origin, direction, radius, below, distance, out var t, out var inside)
                        || (inside && innerRadius < radius && v.Enter(origin, direction, innerRadius, 0f, distance, out t, out _)))
                    {
                        distance = t;
                        found = true;
                    }
                }
            }
        }

        return found;
    }

    /// <summary>How far <paramref name="point"/> is from the nearest box (0 inside one), looking no further than <paramref name="within"/>; the nearest box's outward direction from the point comes with it.</summary>
    public float Clearance(Vector3 point, float within, out Vector3 away, out SceneryKind kind)
    {
        var best = within;
        away = Vector3.Zero;
        kind = SceneryKind.Solid;
        Cells(point.X - within, point.Z - within, point.X + within, point.Z + within, out var c0, out var r0, out var c1, out var r1);
        for (var r = r0; r <= r1; r++)
        {
            for (var c = c0; c <= c1; c++)
            {
                var cell = (r * _columns) + c;
                for (var k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                {
                    ref readonly var v = ref _volumes[_cellItems[k]];
                    var d = v.Distance(point, out var outward);
                    if (d < best)
                    {
                        best = d;
                        away = outward;
                        kind = v.Kind;
                    }
                }
            }
        }

        return best;
    }

    // The grid cells a rectangle on the ground covers, clamped to the grid.
    private void Cells(float x0, float z0, float x1, float z1, out int c0, out int r0, out int c1, out int r1)
    {
        c0 = Math.Clamp((int)MathF.Floor((x0 - _minX) / CellSize), 0, _columns - 1);
        c1 = Math.Clamp((int)MathF.Floor((x1 - _minX) / CellSize), 0, _columns - 1);
        r0 = Math.Clamp((int)MathF.Floor((z0 - _minZ) / CellSize), 0, _rows - 1);
        r1 = Math.Clamp((int)MathF.Floor((z1 - _minZ) / CellSize), 0, _rows - 1);
    }

    private readonly struct Volume
    {
        public readonly Vector3 Center;
        public readonly Vector3 Half;
        public readonly float Cos;
        public readonly float Sin;
        public readonly float Reach;
        public readonly SceneryKind Kind;

        public Volume(Vector3 center, Vector3 half, float yaw, SceneryKind kind)
        {
            Center = center;
            Half = half;
            Cos = MathF.Cos(yaw);
            Sin = MathF.Sin(yaw);
            Reach = new Vector2(half.X, half.Z).Length();
            Kind = kind;
        }

        // Into the box's own frame: it is turned by its yaw about the vertical through its centre.
        private Vector3 Local(Vector3 v) => new((Cos * v.X) - (Sin * v.Z), v.Y, (Sin * v.X) + (Cos * v.Z));

        private Vector3 World(Vector3 v) => new((Cos * v.X) + (Sin * v.Z), v.Y, (-Sin * v.X) + (Cos * v.Z));

        // Where the ray enters the box grown by `radius` each way (and `below` more downwards),
        // before `limit`; not when it starts inside. The grown box is a little larger than the
        // sphere's true sweep at its edges and corners, which errs on the safe side.
        public bool Enter(Vector3 origin, Vector3 direction, float radius, float below, float limit, out float t, out bool inside)
        {
            t = 0f;
            inside = false;
            var o = Local(origin - Center);
            var d = Local(direction);
            var half = Half + new Vector3(radius);
            var lo = -half - new Vector3(0, below, 0);
            var hi = half;
            var near = float.NegativeInfinity;
            var far = float.PositiveInfinity;
            for (var axis = 0; axis < 3; axis++)
            {
                var oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
                var da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
                var la = axis == 0 ? lo.X : axis == 1 ? lo.Y : lo.Z;
                var ha = axis == 0 ? hi.X : axis == 1 ? hi.Y : hi.Z;
                if (MathF.Abs(da) < 1e-9f)
                {
                    if (oa < la || oa > ha)
                    {
                        return false;
                    }

                    continue;
                }

                var t0 = (la - oa) / da;
                var t1 = (ha - oa) / da;
                if (t0 > t1)
                {
                    (t0, t1) = (t1, t0);
                }

                near = MathF.Max(near, t0);
                far = MathF.Min(far, t1);
                if (near > far)
                {
                    return false;
                }
            }

            inside = near <= 0f && far > 0f;
            if (near <= 0f || near >= limit)
            {
                return false;
            }

            t = near;
            return true;
        }

        public float Distance(Vector3 point, out Vector3 outward)
        {
            var p = Local(point - Center);
            var q = Vector3.Abs(p) - Half;
            var outside = Vector3.Max(q, Vector3.Zero);
            var length = outside.Length();
            if (length > 1e-6f)
            {
                outward = World(new Vector3(MathF.CopySign(outside.X, p.X), MathF.CopySign(outside.Y, p.Y), MathF.CopySign(outside.Z, p.Z)) / length);
                return length;
            }

            // Inside: out through the nearest face.
            var axis = q.X > q.Y && q.X > q.Z ? Vector3.UnitX * MathF.Sign(p.X) : q.Y > q.Z ? Vector3.UnitY * MathF.Sign(p.Y) : Vector3.UnitZ * MathF.Sign(p.Z);
            outward = World(axis);
            return 0f;
        }
    }
}
