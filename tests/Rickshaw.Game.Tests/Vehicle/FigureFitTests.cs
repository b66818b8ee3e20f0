using System.Numerics;
using Rickshaw.Game.Scenes;
using Rickshaw.Game.Scenes.Models;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Vehicle;

// The people in the rickshaw fit its cabin: no head or body comes through the canopy, riding or
// stepping in and out, and no rider's shoulder or arm through its sides.
public sealed class FigureFitTests
{
    // The cabin as the rickshaw's own meshes make it, in the rickshaw's frame.
    private sealed class Cabin
    {
        public Cabin(GameObject rickshaw)
        {
            var canopy = rickshaw.FindChild("Canopy")!.GetComponent<MeshRenderer>()!;
            var m = canopy.Transform.LocalToWorld * Inverse(rickshaw);
            var points = canopy.Mesh!.Positions.Select(p => Vector3.Transform(p, m)).ToList();
            var top = points.Max(p => p.Y);

            // The roof: everything of the canopy within a hand's breadth of its top.
            var roof = points.Where(p => p.Y > top - 0.15f).ToList();
            Underside = roof.Min(p => p.Y);
            RoofX = roof.Max(p => MathF.Abs(p.X));
            RoofZ = (roof.Min(p => p.Z), roof.Max(p => p.Z));

            // The sides: the pillars and panels round the passengers' tub, inside face.
            Inside = points.Where(p => MathF.Abs(p.X) > 0.5f && p.Y > 1f && p.Y < Underside - 0.1f && p.Z < -0.3f).Min(p => MathF.Abs(p.X));
        }

        public float Underside { get; }

        public float RoofX { get; }

        public (float Min, float Max) RoofZ { get; }

        public float Inside { get; }

        // What of the figure (one of the rickshaw's riders when `riding`) goes through the cabin, or null.
        public string? Fault(GameObject figure, GameObject rickshaw, bool riding)
        {
            var renderers = new List<MeshRenderer>();
            figure.GetComponentsInChildren(renderers);
            var into = Inverse(rickshaw);
            foreach (var r in renderers)
            {
                if (!r.GameObject.ActiveInHierarchy)
                {
                    continue;
                }

                var m = r.Transform.LocalToWorld * into;
                foreach (var p in r.Mesh!.Positions)
                {
                    var v = Vector3.Transform(p, m);
                    var underRoof = MathF.Abs(v.X) <= RoofX && v.Z >= RoofZ.Min && v.Z <= RoofZ.Max;
                    if (underRoof && v.Y > Underside)
                    {
                        return $"{figure.Name}'s {r.GameObject.Name} is {v.Y - Underside:F2} m through the roof at ({v.X:F2}, {v.Z:F2})";
                    }

                    if (riding && v.Z < -0.3f && v.Y > 0.9f && MathF.Abs(v.X) > Inside)
                    {
                        return $"{figure.Name}'s {r.GameObject.Name} is {MathF.Abs(v.X) - Inside:F2} m through the cabin's side";
                    }
                }
            }

            return null;
        }

        private static Matrix4x4 Inverse(GameObject o)
        {
            Matrix4x4.Invert(o.Transform.LocalToWorld, out var inverse);
            return inverse;
        }
    }

    [Fact]
    public void The_rivals_driver_sits_under_his_own_canopy()
    {
        using var s = new MissionSession(6);
        var rival = s.Gm.RacingRickShaw;
        rival.SetActive(true);
        s.Frames(2);
        var driver = rival.FindChild("RivalDriver")!;
        Assert.Null(new Cabin(rival).Fault(driver, rival, riding: true));
    }

    private static bool Rides(Transform t, Transform car)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            if (p == car)
            {
                return true;
            }
        }

        return false;
    }

    public static TheoryData<int, int> Fares()
    {
        var data = new TheoryData<int, int>();
        foreach (var level in new[] { 0, 2, 4, 5, 7, 8, 9 })
        {
            for (var r = 0; r < RickshawModel.Count; r++)
            {
                data.Add(level, r);
            }
        }

        return data;
    }

    // Every figure of the level in or by the rickshaw, every frame of the fare: the driver at the
    // handlebar, each passenger walking up, stepping in, riding (the couple side by side, the bride
    // as her riding figure, the injured man) and stepping out at the drop-off.
    [Theory]
    [MemberData(nameof(Fares))]
    public void No_one_comes_through_the_canopy_riding_or_getting_in_and_out(int level, int rickshaw)
    {
        using var s = new MissionSession(level, rickshaw);
        var cabin = new Cabin(s.Rickshaw);
        var faults = new List<string>();
        var checkedRiders = new HashSet<string>();
        var checkedWalkers = new HashSet<string>();
        void Check()
        {
            var car = s.Rickshaw;
            var figures = s.Gm.Passenger.Append(s.Gm.RickShawDriver).Append(s.Gm.WeddingWomanSecond);
            foreach (var figure in figures)
            {
                if (!figure.ActiveInHierarchy || Vector3.Distance(figure.Transform.Position, car.Transform.Position) > 4f)
                {
                    continue;
                }

                var riding = Rides(figure.Transform, car.Transform) && figure.GetComponent<PathFollower>() is not { IsMoving: true };
                (riding ? checkedRiders : checkedWalkers).Add(figure.Name);
                if (cabin.Fault(figure, car, riding) is { } fault && faults.Count < 5)
                {
                    faults.Add($"{Time.Now:F2} s: {fault}");
                }
            }
        }

        // The fuel level's fare calls only after a while.
        s.RunUntil(() => s.Gm.Passenger.Any(p => p.ActiveInHierarchy), 40f);
        while (!s.Gm.levelCompleted)
        {
            // To the marker and through the stage; then the boarding, if the stage sent anyone walking.
            s.FillAndAct();
            s.RunUntil(() =>
            {
                Check();
                return !s.Gm.PassengerWalkingUp;
            }, 60f);
            for (var i = 0; i < 60; i++)
            {
                s.Frames();
                Check();
            }
        }

        // The drop-off: out of the seat and away.
        for (var i = 0; i < 4 * 60; i++)
        {
            s.Frames();
            Check();
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.Contains("RickShawDriver", checkedRiders);
        Assert.True(checkedWalkers.Count > 0 && checkedRiders.Count > 1, $"riders {string.Join(", ", checkedRiders)}; walkers {string.Join(", ", checkedWalkers)}");
    }
}
