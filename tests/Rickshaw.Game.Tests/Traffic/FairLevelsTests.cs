using System.Numerics;
using Rickshaw.Game.Autopilot;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes;
using Rickshaw.Game.Tests.Autopilot;
using Rickshaw.Game.Traffic;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Traffic;

// Every level played by the autopilot through its traffic: no vehicle ever stands in the zone or on a
// passenger's way. Braking to a halt for a rickshaw that cuts in front of it there is safety, not
// standing: a vehicle stands when it has been still there for more than a second and a half.
public sealed class FairLevelsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void No_vehicle_stops_in_a_zone_or_on_a_passengers_way_in_any_level(int rickshaw)
    {
        using var run = new AutopilotRun(new AutopilotPlan(AutopilotPlan.AllLevels, rickshaw, UseNextLevelButton: false));
        var drive = run.BeforeFrame!;
        var faults = new List<string>();
        var still = new Dictionary<int, int>();
        var seen = 0;
        run.BeforeFrame = () =>
        {
            Check(faults, still, ref seen);
            drive();
        };

        run.PlayToTheEnd(maxRealSeconds: 2400f);

        Assert.True(run.Autopilot.AllCompleted, run.Summary());
        Assert.True(seen > 1000, $"only {seen} vehicle-frames near a zone: the check saw no traffic");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(10)));
    }

    // Frames still in the zone that make standing there (a second and a half).
    private const int Standing = 90;

    private static void Check(List<string> faults, Dictionary<int, int> still, ref int seen)
    {
        if (GameManager.Instance is not { } gm || SceneManager.ActiveScene.FindObjectOfType<CityLife>() is not { } life)
        {
            return;
        }

        var marker = gm.pickupPoint.Transform.Position;
        var zoneOn = gm.pickupPoint.ActiveInHierarchy && marker.Y > -10f;
        foreach (var v in life.Vehicles)
        {
            if (!v.Active)
            {
                continue;
            }

            if (zoneOn && Vector3.Distance(v.Position, marker with { Y = 0f }) < 30f)
            {
                seen++;
            }

            if (v.Speed > 0.05f)
            {
                still[v.Id] = 0;
                continue;
            }

            var half = GameplayScene.ZoneSize / 2f;
            if (zoneOn && MathF.Abs(v.Position.X - marker.X) < half && MathF.Abs(v.Position.Z - marker.Z) < half)
            {
                still[v.Id] = still.GetValueOrDefault(v.Id) + 1;
                if (still[v.Id] == Standing)
                {
                    faults.Add($"level {gm.levelIndex} at {Time.Now:F1} s: vehicle {v.Id} ({v.Kind}) stands in the zone at {v.Position}, leader {v.Leader}");
                }
            }
            else
            {
                still[v.Id] = 0;
            }

            foreach (var p in gm.Passenger)
            {
                if (p is { ActiveInHierarchy: true } && p.GetComponent<PathFollower>() is { IsMoving: true }
                    && CityLife.Overlaps(v.Position, v.Forward, v.Traits.HalfLength + 0.5f, v.Traits.HalfWidth + 0.5f, p.Transform.Position with { Y = 0f }, Vector3.UnitZ, 0.3f, 0.3f))
                {
                    faults.Add($"level {gm.levelIndex} at {Time.Now:F1} s: vehicle {v.Id} stands on {p.Name}'s way");
                }
            }
        }
    }
}
