using System.Globalization;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes.City;

/// <summary>
/// The rules the levels' points and texts must keep for the missions to play: markers on a road the
/// rickshaw can reach, passengers waiting on the pavement beside their pick-up, each marker far from
/// the one before (the rickshaw must leave the old zone when the marker moves) and instructions the
/// typewriter hands the wheel over at.
/// </summary>
internal static class LevelRules
{
    /// <summary>A marker moves on at least this far, well beyond the zone's half size plus the rickshaw's length.</summary>
    public const float MinStep = 40f;

    /// <summary>A passenger waits at most this far from the centre of their pick-up zone.</summary>
    public const float MaxWalk = 9f;

    /// <summary>The marker positions each level visits, in the order of its stages.</summary>
    public static readonly int[][] MarkerOrder =
    [
        [0, 1], [2, 3], [4, 5], [6, 7], [9, 10], [11, 12], [13], [14, 15, 16, 17], [18, 19], [20, 21],
    ];

    /// <summary>Pick-up marker → the passenger slots that board there.</summary>
    public static readonly (int Marker, int[] Slots)[] Pickups =
    [
        (0, [0]), (2, [1]), (4, [2]), (6, [3]), (9, [4]), (11, [5]), (14, [6]), (16, [7]), (18, [8, 9]), (20, [10]),
    ];

    /// <summary>The instruction each level's opening types.</summary>
    public static readonly int[] OpeningText = [0, 2, 3, 4, 5, 6, 7, 8, 10, 11];

    /// <summary>Texts typed at a drop-off, onto the instruction still on screen.</summary>
    public static readonly int[] DropOffText = [1, 9];

    /// <summary>Every rule broken, one line each naming the entry; empty when the content is sound.</summary>
    public static List<string> Check(LevelPlan plan, CityPlan city, RoadGraph graph)
    {
        var faults = new List<string>();
        var anchor = graph.Nearest(plan.Levels[0].Spawn.At());

        void OnRoad(Spot s, string what)
        {
            var d = graph.DistanceToRoad(s.At());
            if (d > city.HalfRoad)
            {
                faults.Add($"{what} at ({F(s.X)}, {F(s.Z)}) is {F(d)} m from the road's centre line, off the carriageway");
            }
            else if (!graph.IsReachable(anchor, graph.Nearest(s.At())))
            {
                faults.Add($"{what} at ({F(s.X)}, {F(s.Z)}) cannot be reached by road");
            }
        }

        foreach (var l in plan.Levels)
        {
            OnRoad(l.Spawn, $"level {l.Index} spawn");
        }

        foreach (var d in plan.Destinations)
        {
            OnRoad(d.Spot, $"destination {d.Index}");
            var named = city.BlocksNamed(d.Place).ToList();
            if (named.Count > 0 && named.Min(b => b.DistanceTo(d.Spot.X, d.Spot.Z)) > city.RoadWidth + 2)
            {
                faults.Add($"destination {d.Index} is not beside the {d.Place}");
            }
        }

        OnRoad(plan.PoliceStart, "police start");
        OnRoad(plan.PolicePatrol, "police patrol point");
        OnRoad(plan.RivalStart, "rival start");
        for (var i = 0; i < plan.RivalPath.Length; i++)
        {
            OnRoad(new Spot(plan.RivalPath[i].X, plan.RivalPath[i].Y, 0), $"rival path point {i}");
        }

        foreach (var (marker, slots) in Pickups)
        {
            var m = plan.Destinations[marker].Spot;
            foreach (var slot in slots)
            {
                var p = plan.Passengers[slot].Spot;
                var toRoad = graph.DistanceToRoad(p.At());
                if (toRoad < city.HalfRoad + 0.5f || toRoad > city.HalfRoad + city.PavementWidth)
                {
                    faults.Add($"passenger {slot} at ({F(p.X)}, {F(p.Z)}) does not wait on a pavement");
                }

                if (p.DistanceTo(m) > MaxWalk)
                {
                    faults.Add($"passenger {slot} waits {F(p.DistanceTo(m))} m from pick-up destination {marker}, more than {MaxWalk} m");
                }
            }
        }

        for (var level = 0; level < MarkerOrder.Length; level++)
        {
            var order = MarkerOrder[level];
            var first = plan.Destinations[order[0]].Spot;
            if (plan.Levels[level].Spawn.DistanceTo(first) <= MinStep)
            {
                faults.Add($"level {level} spawn is only {F(plan.Levels[level].Spawn.DistanceTo(first))} m from destination {order[0]}");
            }

            for (var k = 1; k < order.Length; k++)
            {
                var d = plan.Destinations[order[k - 1]].Spot.DistanceTo(plan.Destinations[order[k]].Spot);
                if (d <= MinStep)
                {
                    faults.Add($"level {level}: destination {order[k]} is only {F(d)} m from destination {order[k - 1]} before it");
                }
            }
        }

        CheckTexts(plan, faults);
        CheckInstructions(plan, faults);
        return faults;
    }

    /// <summary>The destinations a passenger is taken to: each marker that follows a pick-up in its level.</summary>
    public static IEnumerable<int> DropOffs()
    {
        foreach (var order in MarkerOrder)
        {
            for (var k = 1; k < order.Length; k++)
            {
                if (Array.Exists(Pickups, p => p.Marker == order[k - 1]))
                {
                    yield return order[k];
                }
            }
        }
    }

    // The instruction after a pick-up is shown whole, not typed: a full stop would hand the wheel
    // over again and a comma would wipe it, so it has neither, and it names where to go.
    private static void CheckInstructions(LevelPlan plan, List<string> faults)
    {
        var dropOffs = DropOffs().ToHashSet();
        foreach (var d in plan.Destinations)
        {
            var text = d.Instruction;
            if (!dropOffs.Contains(d.Index))
            {
                if (text is not null)
                {
                    faults.Add($"destination {d.Index}: instruction \"{text}\" is never shown; no passenger is taken to this destination");
                }

                continue;
            }

            if (string.IsNullOrWhiteSpace(text))
            {
                faults.Add($"destination {d.Index}: instruction is missing; it is a drop-off and the player must be told to go to the {d.Place}");
            }
            else if (text.IndexOfAny(['.', ',']) >= 0)
            {
                faults.Add($"destination {d.Index}: instruction must have no full stop or comma: \"{text}\"");
            }
            else if (!text.Contains(d.Place, StringComparison.OrdinalIgnoreCase))
            {
                faults.Add($"destination {d.Index}: instruction does not name the place, {d.Place}: \"{text}\"");
            }
        }
    }

    private static void CheckTexts(LevelPlan plan, List<string> faults)
    {
        for (var level = 0; level < OpeningText.Length; level++)
        {
            var s = OpeningText[level];
            var text = plan.SubObjectives[s];
            // The player gets the wheel at each full stop and the line is wiped at each comma, so an
            // instruction is one sentence that ends in its only full stop and has no comma.
            if (!text.EndsWith('.') || text.IndexOf('.') != text.Length - 1)
            {
                faults.Add($"subObjectives[{s}] must end in its only full stop: \"{text}\"");
            }

            if (text.Contains(','))
            {
                faults.Add($"subObjectives[{s}] has a comma, which would wipe it half typed: \"{text}\"");
            }

            var place = plan.Destinations[LevelRules.MarkerOrder[level][0]].Place;
            if (!text.Contains(place, StringComparison.OrdinalIgnoreCase))
            {
                faults.Add($"subObjectives[{s}] does not name the place of its first marker, {place}: \"{text}\"");
            }
        }

        foreach (var s in DropOffText)
        {
            var text = plan.SubObjectives[s];
            var comma = text.IndexOf(',');
            if (comma < 0 || comma > 20)
            {
                faults.Add($"subObjectives[{s}] must open with a short phrase and a comma that clears the instruction before it: \"{text}\"");
            }
        }

        // The second instruction of the two-fare level hands the wheel back; the closing line of every
        // level must not, or the race would offer its start button again after the finish.
        var second = plan.SubObjectives[9];
        if (!second.EndsWith('.') || second.IndexOf('.') != second.Length - 1)
        {
            faults.Add($"subObjectives[9] must end in its only full stop: \"{second}\"");
        }

        if (plan.SubObjectives[1].Contains('.'))
        {
            faults.Add($"subObjectives[1] must have no full stop: \"{plan.SubObjectives[1]}\"");
        }
    }

    private static string F(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);
}
