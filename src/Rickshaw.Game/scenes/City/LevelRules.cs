using System.Globalization;
using Rickshaw.Game.Level;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes.City;

/// <summary>
/// The rules the levels' points and texts must keep for the missions to play: markers on a road the
/// rickshaw can reach, passengers waiting on the pavement beside their pick-up, each marker far from
/// the one before (the rickshaw must leave the old zone when the marker moves) and instructions the
/// typewriter hands the wheel over at. What a level visits and who boards where is read from its
/// script.
/// </summary>
internal static class LevelRules
{
    /// <summary>A marker moves on at least this far, well beyond the zone's half size plus the rickshaw's length.</summary>
    public const float MinStep = 40f;

    /// <summary>A passenger waits at most this far from the centre of their pick-up zone.</summary>
    public const float MaxWalk = 9f;

    /// <summary>The marker positions a level visits, in the order of its script.</summary>
    public static List<int> MarkerOrder(LevelInfo level)
    {
        var order = new List<int>();
        foreach (var step in ScriptOrder(level))
        {
            if (step.Verb is StepVerb.Marker or StepVerb.Target)
            {
                order.Add(step.Place);
            }
        }

        return order;
    }

    /// <summary>Where passengers board: the marker position the script has put down when it waits for them, and who.</summary>
    public static List<(int Marker, int[] Slots)> Pickups(LevelInfo level)
    {
        var pickups = new List<(int, int[])>();
        var marker = -1;
        foreach (var step in ScriptOrder(level))
        {
            switch (step.Verb)
            {
                case StepVerb.Marker or StepVerb.Target:
                    marker = step.Place;
                    break;
                case StepVerb.Walk or StepVerb.AwaitBoarding when marker >= 0:
                    pickups.Add((marker, step.Slots));
                    break;
            }
        }

        return pickups;
    }

    /// <summary>Every level's pick-ups.</summary>
    public static List<(int Marker, int[] Slots)> Pickups(LevelPlan plan)
    {
        var all = new List<(int, int[])>();
        foreach (var level in plan.Levels)
        {
            all.AddRange(Pickups(level));
        }

        return all;
    }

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
            OnRoad(d.Spot, d.Name);
            var named = city.BlocksNamed(d.Place).ToList();
            if (named.Count > 0 && named.Min(b => b.DistanceTo(d.Spot.X, d.Spot.Z)) > city.RoadWidth + 2)
            {
                faults.Add($"{d.Name} is not beside the {d.Place}");
            }
        }

        OnRoad(plan.PoliceStart, "police start");
        OnRoad(plan.PolicePatrol, "police patrol point");
        OnRoad(plan.RivalStart, "rival start");
        for (var i = 0; i < plan.RivalPath.Length; i++)
        {
            OnRoad(new Spot(plan.RivalPath[i].X, plan.RivalPath[i].Y, 0), $"rival path point {i}");
        }

        foreach (var (marker, slots) in Pickups(plan))
        {
            var m = plan.Destinations[marker];
            foreach (var slot in slots)
            {
                var passenger = plan.Passengers[slot];
                var p = passenger.Spot;
                var toRoad = graph.DistanceToRoad(p.At());
                if (toRoad < city.HalfRoad + 0.5f || toRoad > city.HalfRoad + city.PavementWidth)
                {
                    faults.Add($"{passenger.Entry} at ({F(p.X)}, {F(p.Z)}) does not wait on a pavement");
                }

                if (p.DistanceTo(m.Spot) > MaxWalk)
                {
                    faults.Add($"{passenger.Entry} waits {F(p.DistanceTo(m.Spot))} m from the pick-up, {m.Name}, more than {MaxWalk} m");
                }
            }
        }

        foreach (var level in plan.Levels)
        {
            var order = MarkerOrder(level);
            if (order.Count == 0)
            {
                faults.Add($"level {level.Index}: the script never puts the marker down, so no stage can be reached");
                continue;
            }

            var first = plan.Destinations[order[0]];
            if (level.Spawn.DistanceTo(first.Spot) <= MinStep)
            {
                faults.Add($"level {level.Index} spawn is only {F(level.Spawn.DistanceTo(first.Spot))} m from {first.Name}");
            }

            for (var k = 1; k < order.Count; k++)
            {
                var before = plan.Destinations[order[k - 1]];
                var next = plan.Destinations[order[k]];
                var d = before.Spot.DistanceTo(next.Spot);
                if (d <= MinStep)
                {
                    faults.Add($"{next.Name} is only {F(d)} m from {before.Name} before it");
                }
            }

            CheckTexts(plan, level, faults);
            CheckStages(level, faults);
        }

        CheckInstructions(plan, faults);
        return faults;
    }

    /// <summary>The destinations a passenger is taken to: each marker position that follows a pick-up in its level.</summary>
    public static HashSet<int> DropOffs(LevelPlan plan)
    {
        var dropOffs = new HashSet<int>();
        foreach (var level in plan.Levels)
        {
            var order = MarkerOrder(level);
            var pickups = Pickups(level);
            for (var k = 1; k < order.Count; k++)
            {
                if (pickups.Exists(p => p.Marker == order[k - 1]))
                {
                    dropOffs.Add(order[k]);
                }
            }
        }

        return dropOffs;
    }

    // Opening, late start, then the stages: the order in which a level's steps first run.
    private static IEnumerable<LevelStep> ScriptOrder(LevelInfo level)
    {
        var script = level.Script;
        foreach (var step in script.Opening)
        {
            yield return step;
        }

        foreach (var step in script.LateStart)
        {
            yield return step;
        }

        foreach (var stage in script.Stages)
        {
            foreach (var step in stage.Every.Concat(stage.WhenFull).Concat(stage.Steps))
            {
                yield return step;
            }
        }
    }

    // The instruction after a pick-up is shown whole, not typed: a full stop would hand the wheel
    // over again and a comma would wipe it, so it has neither, and it names where to go.
    private static void CheckInstructions(LevelPlan plan, List<string> faults)
    {
        var dropOffs = DropOffs(plan);
        foreach (var d in plan.Destinations)
        {
            var text = d.Instruction;
            if (!dropOffs.Contains(d.Index))
            {
                if (text is not null)
                {
                    faults.Add($"{d.Name}: instruction \"{text}\" is never shown; no passenger is taken there");
                }

                continue;
            }

            if (string.IsNullOrWhiteSpace(text))
            {
                faults.Add($"{d.Name}: instruction is missing; it is a drop-off and the player must be told to go to the {d.Place}");
            }
            else if (text.IndexOfAny(['.', ',']) >= 0)
            {
                faults.Add($"{d.Name}: instruction must have no full stop or comma: \"{text}\"");
            }
            else if (!text.Contains(d.Place, StringComparison.OrdinalIgnoreCase))
            {
                faults.Add($"{d.Name}: instruction does not name the place, {d.Place}: \"{text}\"");
            }
        }
    }

    // The player gets the wheel at each full stop and the line is wiped at each comma, so the
    // opening's instruction is one sentence that ends in its only full stop and has no comma. A text
    // typed at a stage opens with a short phrase and a comma that clears the instruction before it;
    // the closing line of a stage that completes the level must not hand the wheel back (the race
    // would offer its start button again after the finish), any other must.
    private static void CheckTexts(LevelPlan plan, LevelInfo level, List<string> faults)
    {
        var at = $"level {level.Index}";
        var opening = Array.Find(level.Script.Opening, s => s.Verb == StepVerb.Type);
        if (opening is null)
        {
            faults.Add($"{at}: opening types no instruction, so the player never gets the wheel");
        }
        else
        {
            var text = plan.SubObjectives[opening.Text];
            if (!OneSentence(text))
            {
                faults.Add($"{at}: opening: \"{text}\" must end in its only full stop");
            }

            if (text.Contains(','))
            {
                faults.Add($"{at}: opening: \"{text}\" has a comma, which would wipe it half typed");
            }

            var order = MarkerOrder(level);
            if (order.Count > 0 && !text.Contains(plan.Destinations[order[0]].Place, StringComparison.OrdinalIgnoreCase))
            {
                faults.Add($"{at}: opening: \"{text}\" does not name the place of its first marker, {plan.Destinations[order[0]].Place}");
            }
        }

        for (var i = 0; i < level.Script.Stages.Length; i++)
        {
            var stage = level.Script.Stages[i];
            var completes = Array.Exists(stage.Steps, s => s.Verb == StepVerb.Complete);
            foreach (var step in stage.Steps)
            {
                if (step.Verb != StepVerb.Type)
                {
                    continue;
                }

                var text = plan.SubObjectives[step.Text];
                var comma = text.IndexOf(',');
                if (comma < 0 || comma > 20)
                {
                    faults.Add($"{at}: stages[{i}]: \"{text}\" must open with a short phrase and a comma that clears the instruction before it");
                }

                if (completes && text.Contains('.'))
                {
                    faults.Add($"{at}: stages[{i}]: \"{text}\" closes the level and must have no full stop");
                }
                else if (!completes && !OneSentence(text))
                {
                    faults.Add($"{at}: stages[{i}]: \"{text}\" must end in its only full stop");
                }
            }
        }
    }

    // A stage after one that never raises the mission stage can never be reached, and a level whose
    // last stage never completes it can never be won.
    private static void CheckStages(LevelInfo level, List<string> faults)
    {
        var stages = level.Script.Stages;
        for (var i = 0; i + 1 < stages.Length; i++)
        {
            if (!Array.Exists(stages[i].Steps, s => s.Verb == StepVerb.NextStage))
            {
                faults.Add($"level {level.Index}: stages[{i + 1}] can never be reached: stages[{i}] has no nextStage");
            }
        }

        if (stages.Length > 0 && !Array.Exists(stages[^1].Steps, s => s.Verb == StepVerb.Complete))
        {
            faults.Add($"level {level.Index}: stages[{stages.Length - 1}], the last, never completes the level");
        }
    }

    private static bool OneSentence(string text) => text.EndsWith('.') && text.IndexOf('.') == text.Length - 1;

    private static string F(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);
}
