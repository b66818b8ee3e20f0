using System.Numerics;
using Rickshaw.Game.Traffic;
using Rickshaw.Platform;

namespace Rickshaw.Game.Autopilot;

/// <summary>
/// What the autopilot sees of the city's traffic and people ahead, as a driver does: the speed at
/// which it could still stop short of the nearest of them in its path. It drives the middle of the
/// road, so traffic keeping its lane passes beside it; what steps or turns into its path it brakes for.
/// </summary>
internal static class TrafficAhead
{
    // How far ahead it looks (metres), the braking it plans with (m/s²) and the gap it keeps (metres).
    private const float Look = 36f;
    private const float Braking = 4f;
    private const float Keep = 2.5f;
    private const float SideMargin = 0.35f;
    private const float HalfLength = 1.5f;
    private const float HalfWidth = 0.75f;
    private const float Squeeze = 2.5f;
    private const float Beside = 0.3f;

    private static Scene? _scene;
    private static CityLife? _life;

    static TrafficAhead() => RunState.Register(nameof(TrafficAhead), static () =>
    {
        _scene = null;
        _life = null;
    });

    /// <summary>
    /// Whether a vehicle of the traffic stands over the zone a stop is at: a careful driver lets it
    /// leave before pulling in. One holding short of the zone waits for the rickshaw to be done there,
    /// so it does not count (waiting on each other, neither would ever go).
    /// </summary>
    public static bool PlaceTaken(Vector3 place)
    {
        if (Life() is not { } life)
        {
            return false;
        }

        var half = Scenes.GameplayScene.ZoneSize / 2f;
        var at = place with { Y = 0f };
        foreach (var v in life.Vehicles)
        {
            if (v.Active && CityLife.Overlaps(v.Position, v.Forward, v.Traits.HalfLength, v.Traits.HalfWidth, at, Vector3.UnitZ, half, half))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The fastest the rickshaw may go now to stop short of what is in its way (infinity when the way is clear).</summary>
    public static float SafeSpeed(VehicleController vehicle)
    {
        var life = Life();
        if (life is null)
        {
            return float.PositiveInfinity;
        }

        var t = vehicle.Transform;
        var pos = t.Position with { Y = 0f };
        var f = t.Forward with { Y = 0f };
        if (f.LengthSquared() < 1e-6f)
        {
            return float.PositiveInfinity;
        }

        f = Vector3.Normalize(f);
        var left = new Vector3(f.Z, 0f, -f.X);
        var best = float.PositiveInfinity;
        foreach (var v in life.Vehicles)
        {
            if (v.Active)
            {
                // One edging over to the kerb to let the rickshaw by is taken where it is going.
                var at = v.Position;
                if (v.ShiftAim < 0f && v.Connector < 0)
                {
                    at -= life.Network.Lanes[v.Lane].Left * (v.ShiftAim - v.Shift);
                }

                var limit = Limit(pos, f, left, at, v.Forward, v.Traits.HalfLength, v.Traits.HalfWidth, v.Forward * v.Speed);

                // One that stands waiting for the rickshaw (behind it, or short of the place it is at), stopped by a bump with it or facing it head on
                // would wait for ever on a rickshaw waiting for it: the rickshaw edges on past it, as a
                // driver squeezes by, slowly enough for a nudge.
                if (v.Speed < 0.2f && (v.Leader is LeaderKind.Player or LeaderKind.KeepClear || v.HeldFor > 0f || Vector3.Dot(v.Forward, f) < -0.5f))
                {
                    limit = MathF.Max(limit, Squeeze);
                }
                best = MathF.Min(best, limit);
            }
        }

        foreach (var p in life.People)
        {
            // Someone already beside the rickshaw (pushed aside by it, stumbling on a zebra it stands
            // on) is not ahead of it: driving on frees them, waiting for them would wait for ever.
            if (p.Active && p.OnRoad && Vector3.Dot((p.Position - pos) with { Y = 0f }, f) > HalfLength + Beside)
            {
                best = MathF.Min(best, Limit(pos, f, left, p.Position, p.Forward, 0.3f, 0.3f, Vector3.Zero));
            }
        }

        return best;
    }

    private static float Limit(Vector3 pos, Vector3 f, Vector3 left, Vector3 at, Vector3 forward, float halfLength, float halfWidth, Vector3 velocity)
    {
        var to = at - pos;
        to.Y = 0f;
        var along = Vector3.Dot(to, f);
        if (along <= 0f || along > Look)
        {
            return float.PositiveInfinity;
        }

        var side = new Vector3(forward.Z, 0f, -forward.X);
        var width = (halfLength * MathF.Abs(Vector3.Dot(forward, left))) + (halfWidth * MathF.Abs(Vector3.Dot(side, left)));
        if (MathF.Abs(Vector3.Dot(to, left)) > HalfWidth + width + SideMargin)
        {
            return float.PositiveInfinity;
        }

        var reach = (halfLength * MathF.Abs(Vector3.Dot(forward, f))) + (halfWidth * MathF.Abs(Vector3.Dot(side, f)));
        var gap = along - HalfLength - reach - Keep;
        var lead = MathF.Max(0f, Vector3.Dot(velocity, f));
        return lead + MathF.Sqrt(2f * Braking * MathF.Max(0f, gap));
    }

    private static CityLife? Life()
    {
        var scene = SceneManager.ActiveScene;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _life = scene.FindObjectOfType<CityLife>();
        }

        return _life is { IsDestroyed: false } ? _life : null;
    }
}
