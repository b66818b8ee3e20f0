using System.Numerics;
using Rickshaw.Game.Scenes.Models;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes.City;

// The kerbside: street lights, street trees and parked cars, placed so that the rickshaw can
// never be wedged among them. Posts and trunks have slim colliders; no gap between two of them, or
// between one and a wall, is narrower than the rickshaw plus a metre; and no car is parked in a
// junction's mouth, at a corner or beside a post. The awnings and the trees' crowns are solid too,
// high above the rickshaw's roof, so that the chase camera keeps out of them.
internal sealed partial class CityBuilder
{
    /// <summary>The narrowest gap left open between two kerbside obstacles or an obstacle and a wall: the rickshaw's width and a metre.</summary>
    public const float NarrowestGap = 1.3f + 1f;

    /// <summary>Side of a street light's collider.</summary>
    public const float PostSize = 0.3f;

    /// <summary>Side of a tree trunk's collider, for a tree of size 1.</summary>
    public const float TrunkSize = 0.36f;

    // A tree of size 1's leaves: how far they reach from the trunk, and from and to what height.
    private const float CrownReach = 2.1f;
    private const float CrownBottom = 2.6f;
    private const float CrownTop = 5.0f;

    // Street lights stand this far in from the kerb's edge, street trees this far.
    private const float PostIn = 0.7f;
    private const float TreeIn = 1.0f;

    // Junction mouths and corners: no car is parked closer than this to a crossing's centre.
    private const float CornerClear = 17f;

    // The foot of every street light and street tree, for the parked cars to keep clear of.
    private readonly List<Vector2> _kerbPosts = new();

    // Street lights and trees on the pavement round every block, where no level needs the kerb.
    private void StreetFurniture(Block b)
    {
        var sides = new (Vector3 A, Vector3 B, Vector3 Road)[]
        {
            (new Vector3(b.MinX, Kerb, b.MaxZ), new Vector3(b.MaxX, Kerb, b.MaxZ), Vector3.UnitZ),
            (new Vector3(b.MinX, Kerb, b.MinZ), new Vector3(b.MaxX, Kerb, b.MinZ), -Vector3.UnitZ),
            (new Vector3(b.MinX, Kerb, b.MinZ), new Vector3(b.MinX, Kerb, b.MaxZ), -Vector3.UnitX),
            (new Vector3(b.MaxX, Kerb, b.MinZ), new Vector3(b.MaxX, Kerb, b.MaxZ), Vector3.UnitX),
        };
        var (nw, ne, sw, se) = Notches(b);
        var notch = MathF.Max(MathF.Max(nw, ne), MathF.Max(sw, se));
        var trees = b.Kind is BlockKind.Houses or BlockKind.Garden or BlockKind.Park or BlockKind.School or BlockKind.Hospital;
        foreach (var (edgeA, edgeB, road) in sides)
        {
            var a = edgeA - road * PostIn;
            var length = Vector3.Distance(edgeA, edgeB);
            var dir = (edgeB - edgeA) / length;
            for (var s = 9f; s < length - 8f; s += 13f)
            {
                var p = a + dir * s;
                if (!Clear(p.X, p.Z) || (notch > 0 && !OutsideNotches(b, p.X - 1, p.Z - 1, p.X + 1, p.Z + 1)))
                {
                    continue;
                }

                var slot = (int)(s / 13f);
                if (slot % 2 == 0)
                {
                    // Thinner than a pixel from afar: only the near look has the street lights.
                    Props.LampPole(_mesh.Street(p, far: false), p, road);
                    Props.LampHead(_mesh.Street(p, far: false, lit: false), p, road);
                    Solid("LampPost", p + new Vector3(0, 2f, 0), new Vector3(PostSize, 4f, PostSize));
                    _kerbPosts.Add(new Vector2(p.X, p.Z));
                }
                else if (trees && _kerbDraws.Next(10) < 7)
                {
                    var t = p - road * (TreeIn - PostIn);
                    var leaves = _kerbDraws.Next(3) == 0 ? Props.Gulmohar : Props.Neem;
                    var size = _kerbDraws.Range(0.9f, 1.25f);
                    Tree(t, leaves, size);
                    Solid("StreetTree", t + new Vector3(0, 1.5f, 0), new Vector3(TrunkSize * size, 3f, TrunkSize * size));
                    CrownSolid(t, size);
                    _kerbPosts.Add(new Vector2(t.X, t.Z));
                }
            }
        }
    }

    // A tree's crown, for the camera: the box round the leaves as Props.Tree draws them (the lower
    // crown 2.1 m across each way from the trunk and from 2.6 m up, the upper one to 5 m, for a tree
    // of size 1), so that a lens kept out of it is never among the leaves. Its underside is well
    // above the rickshaw's roof.
    private void CrownSolid(Vector3 foot, float size)
    {
        var side = 2f * CrownReach * size;
        Solid("TreeCrown", foot + new Vector3(0, (CrownBottom + CrownTop) / 2 * size, 0), new Vector3(side, (CrownTop - CrownBottom) * size, side));
    }

    // A bench as Props.Bench draws it (seat, back and legs in one box): low and slick, so that a
    // rickshaw that meets one scrapes along it.
    private void BenchSolid(Vector3 foot, float yaw) =>
        Solid("Bench", foot + new Vector3(0, 0.475f, 0), new Vector3(1.8f, 0.95f, 0.5f), yaw);

    // An awning over a shop front, for the camera: flat, from 2.7 m up, `foot` its middle at the wall's foot plus its reach.
    private void AwningSolid(Vector3 middle, Vector3 normal, float width)
    {
        var yaw = MathF.Atan2(normal.X, normal.Z);
        Solid("Awning", middle + new Vector3(0, 2.85f, 0), new Vector3(width, 0.5f, 1.5f), yaw);
    }

    // Cars parked along the kerbs, away from crossings, the roundabouts and every level's points.
    private void ParkedCars()
    {
        var offset = _city.HalfRoad - 1.2f;
        foreach (var street in _city.Streets())
        {
            Kerbside(street.From, street.To, offset);
        }
    }

    private void Kerbside(Vector2 a, Vector2 b, float offset)
    {
        var dir = Vector2.Normalize(b - a);
        var normal = new Vector2(-dir.Y, dir.X);
        var length = Vector2.Distance(a, b);
        var ra = _city.RoundaboutAt(a.X, a.Y);
        var rb = _city.RoundaboutAt(b.X, b.Y);
        var start = ra is { } r1 ? _city.RingOuter(r1) + 10f : CornerClear;
        var end = rb is { } r2 ? _city.RingOuter(r2) + 10f : CornerClear;
        foreach (var side in new[] { -1f, 1f })
        {
            for (var s = start; s < length - end; s += _kerbDraws.Range(7f, 16f))
            {
                if (_kerbDraws.Next(10) >= 3)
                {
                    continue;
                }

                var p = a + dir * s + normal * (side * offset);
                if (!Clear(p.X, p.Y, 3f) || BesidePost(p, dir))
                {
                    continue;
                }

                var yaw = MathF.Atan2(dir.X, dir.Y) + (side > 0 ? MathF.PI : 0f) + _kerbDraws.Range(-0.04f, 0.04f);
                var world = Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw)) * Matrix4x4.CreateTranslation(p.X, 0, p.Y);
                var style = _kerbDraws.Next(5) switch { 0 => CarStyle.Taxi, 1 or 2 => CarStyle.Sedan, _ => CarStyle.Hatchback };
                var paint = _kerbDraws.Pick(CityPalette.CarPaint);
                var at = new Vector3(p.X, 0, p.Y);
                CarModel.Add(_mesh.Street(at, far: false), world, paint, style);
                CarModel.AddFar(_mesh.Street(at, far: true), world, paint, style);
                Solid("ParkedCar", new Vector3(p.X, 0.75f, p.Y), new Vector3(CarModel.Width, 1.5f, CarModel.Length), yaw);
                s += CarModel.Length;
            }
        }
    }

    // A car parked at `p` along `dir` would leave a gap narrower than the rickshaw to a post or
    // trunk on the pavement beside it (the kerb is low enough to drive up).
    private bool BesidePost(Vector2 p, Vector2 dir)
    {
        var normal = new Vector2(-dir.Y, dir.X);
        foreach (var post in _kerbPosts)
        {
            var d = post - p;
            var along = MathF.Abs(Vector2.Dot(d, dir)) - (CarModel.Length / 2);
            var across = MathF.Abs(Vector2.Dot(d, normal)) - (CarModel.Width / 2);
            if (across > NarrowestGap + 1f)
            {
                continue;
            }

            var gap = along <= 0f ? across : MathF.Sqrt((along * along) + (MathF.Max(0f, across) * MathF.Max(0f, across)));
            if (gap < NarrowestGap)
            {
                return true;
            }
        }

        return false;
    }
}
