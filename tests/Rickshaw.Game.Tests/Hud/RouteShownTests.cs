using System.Numerics;
using Rickshaw.Game.Scenes.Hud;
using Rickshaw.Game.Tests.Vehicle;

namespace Rickshaw.Game.Tests.Hud;

// The map's route is the one a driver would take: of the many equally short staircases through a
// grid of streets it picks the one with the fewest corners, as the rival and the autopilot drive,
// and it leaves the way the rickshaw faces without a U-turn where going round is about as short.
public sealed class RouteShownTests
{
    [Theory]
    // The race: the rival's own path has three corners.
    [InlineData(6, 3)]
    // The first level, from the start to the Park's gate: up the street and one turn.
    [InlineData(0, 1)]
    public void The_route_takes_the_fewest_corners(int level, int corners)
    {
        using var s = new MissionSession(level);
        var map = s.Engine.ActiveScene.FindObjectOfType<Minimap>()!;
        map.Refresh();

        Assert.True(map.HasTarget);
        Assert.True(Corners(map) <= corners, $"level {level}: the route bends {Corners(map)} times ({string.Join(" ", map.Route.Select(p => $"({p.X:0},{p.Z:0})"))})");
    }

    // Bends of more than 45° between the rickshaw and the target.
    private static int Corners(Minimap map)
    {
        var points = new List<Vector2> { new(map.Player.X, map.Player.Z) };
        points.AddRange(map.Route.Select(p => new Vector2(p.X, p.Z)));
        var n = 0;
        for (var i = 1; i < points.Count - 1; i++)
        {
            var a = points[i] - points[i - 1];
            var b = points[i + 1] - points[i];
            if (a.LengthSquared() > 1f && b.LengthSquared() > 1f && Vector2.Dot(Vector2.Normalize(a), Vector2.Normalize(b)) < MathF.Cos(MathF.PI / 4))
            {
                n++;
            }
        }

        return n;
    }
}
