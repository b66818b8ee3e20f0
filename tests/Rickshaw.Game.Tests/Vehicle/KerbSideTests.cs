using System.Numerics;
using Rickshaw.Game.Scenes.City;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Vehicle;

// Passengers get out on the kerb's side, onto the pavement, never into the traffic.
public sealed class KerbSideTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(1, true)]
    public void A_passenger_steps_out_towards_the_kerb_whichever_way_the_rickshaw_faces(int rickshaw, bool turned)
    {
        using var s = new MissionSession(2, rickshaw);
        s.FillAndAct();
        s.Board(2);

        // Pulled up along the kerb nearest the drop-off, facing along the street one way or the other.
        var map = SceneManager.ActiveScene.Find("City")!.GetComponent<CityMap>()!;
        var marker = s.Gm.pickupPoint.Transform.Position;
        map.Graph.NearestEdge(marker, out var a, out var b, out var along);
        var centre = Vector3.Lerp(map.Graph[a], map.Graph[b], along);
        var dir = Vector3.Normalize((map.Graph[b] - map.Graph[a]) with { Y = 0 });
        var toKerb = new Vector3(-dir.Z, 0, dir.X);
        if (Vector3.Dot(marker - centre, toKerb) < 0f)
        {
            toKerb = -toKerb;
        }

        var heading = turned ? -dir : dir;
        var at = centre + (toKerb * (map.HalfRoadWidth - 1.3f));
        s.Place(at with { Y = s.Rickshaw.Transform.Position.Y });
        s.Rickshaw.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(heading.X, heading.Z));
        s.StepsUntil(() => s.Gm.levelCompleted, 450);

        // Out of the seat and away: never a step towards the traffic, and off on the kerb's side.
        var rick = s.Rickshaw.Transform.Position;
        var worst = float.PositiveInfinity;
        s.RunUntil(() =>
        {
            var side = Vector3.Dot(s.Slot(2).Transform.Position - rick, toKerb);
            if (s.Path(2).IsMoving)
            {
                worst = MathF.Min(worst, side);
            }

            return side > 1.6f;
        }, 8f, "the passenger stepping out onto the kerb's side");
        Assert.True(worst > -0.2f, $"the passenger stepped {-worst:F2} m towards the traffic");
    }
}
