/*
 * Drives either rickshaw along a city street with only W held and records how far it strays
 * sideways and how far its nose turns. The largest values are gathered while the session steps and
 * are checked once the distance is covered.
 */
using System.Numerics;
using Rickshaw.Game.Scenes.City;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Vehicle;

// The rickshaw on the city's real streets, not the flat test road: W alone keeps it straight.
public sealed class CityDrivingTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void W_alone_along_a_street_keeps_to_its_line(int rickshaw)
    {
        using var s = new MissionSession(2, rickshaw);
        var roads = SceneManager.ActiveScene.Find("City")!.GetComponent<CityMap>()!.Graph!;
        var t = s.Rickshaw.Transform;
        roads.NearestEdge(t.Position, out var a, out var b, out _);

        // From the middle of a long street, along it, off to one side of its centre line.
        var (from, to) = Vector3.Distance(t.Position, roads[a]) > Vector3.Distance(t.Position, roads[b]) ? (roads[b], roads[a]) : (roads[a], roads[b]);
        var dir = Vector3.Normalize((to - from) with { Y = 0 });
        // Points right of the direction of travel: heading +Z gives +X. Both the starting offset
        // and the drift are measured along it.
        var side = Vector3.Cross(Vector3.UnitY, dir);
        t.Position = from + (dir * 8f) + (side * 2.5f) + new Vector3(0, 0.05f, 0);
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
        s.Vehicle.Halt();
        s.Vehicle.inputEnabled = true;
        s.KeepPoliceAway();
        s.Steps(60);
        var start = t.Position;
        var keys = (ScriptedInputBackend)s.Engine.Input.Backend;
        keys.State.Keys[(int)Key.W] = true;

        var sideways = 0f;
        var heading = 0f;
        // The start is 8 m in, so taking off 20 m leaves 12 m before the far end: a 90 m street is
        // driven for 70 m, and one over 120 m for 100 m.
        var length = MathF.Min(100f, Vector3.Distance(from, to) - 20f);
        // The stop condition also does the measuring, so the maxima cover the whole drive and not
        // just its end.
        s.StepsUntil(
            () =>
            {
                var d = t.Position - start;
                sideways = MathF.Max(sideways, MathF.Abs(Vector3.Dot(d, side)));
                // The sine of the angle off the street comes from the forward vector's sideways
                // part; the clamp keeps rounding past 1 from giving NaN.
                heading = MathF.Max(heading, MathF.Abs(MathF.Asin(Math.Clamp(Vector3.Dot(t.Forward, side), -1f, 1f))) * 180f / MathF.PI);
                return Vector3.Dot(d, dir) >= length;
            },
            60 * 30);

        Assert.True(sideways <= 0.3f, $"{sideways:F3} m sideways over {length:F0} m");
        Assert.True(heading <= 1f, $"{heading:F2}° of heading over {length:F0} m");
    }
}
