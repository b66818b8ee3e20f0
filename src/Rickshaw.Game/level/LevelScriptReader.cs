/*
 * Turns the text lines of one level entry into a LevelScript that can be run without looking at
 * the text again. Read is the entry point: it passes each list of lines to Steps, which calls Step
 * line by line, and Step resolves verbs, passengers, places, texts and numbers. Passenger and
 * place ids become indexes through the two dictionaries given to the constructor, and typed texts
 * become indexes into a list that the reader extends as it goes. Reading stops at the first
 * problem, which Fault turns into an exception carrying the file, the level and the position in
 * the entry. LevelSteps carries out the result later, so the two must agree on verbs, flags and
 * value names.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using Rickshaw.Platform;
using Rickshaw.Game.Scenes.City;
using Rickshaw.Game.Vehicle;

namespace Rickshaw.Game.Level;

/// <summary>
/// Reads a level's script from its file entry: each step is a line, "verb" or "verb argument"
/// ("show police", "target bazaar", "type Pick up Ravi at the Park gate.", "after 1.5 DropPass_1").
/// A step that names nothing the level has is named in the error, with the level and the list it is in.
/// </summary>
internal sealed class LevelScriptReader
{
    /// <summary>
    /// Verbs match by exact case. A new verb needs an entry here, a case in Step if it takes an
    /// argument (the default case refuses one), and a case in LevelSteps.Run, whose switch passes
    /// over a verb it doesn't list without an error.
    /// </summary>
    private static readonly Dictionary<string, StepVerb> Verbs = new(StringComparer.Ordinal)
    {
        ["placeRickshaw"] = StepVerb.PlaceRickshaw,
        ["turnRickshaw"] = StepVerb.TurnRickshaw,
        ["seatDriver"] = StepVerb.SeatDriver,
        ["show"] = StepVerb.Show,
        ["hide"] = StepVerb.Hide,
        ["stopPolice"] = StepVerb.StopPolice,
        ["holdRival"] = StepVerb.HoldRival,
        ["marker"] = StepVerb.Marker,
        ["target"] = StepVerb.Target,
        ["markerOn"] = StepVerb.MarkerOn,
        ["markerOff"] = StepVerb.MarkerOff,
        ["passenger"] = StepVerb.Passenger,
        ["single"] = StepVerb.Single,
        ["keepAnimator"] = StepVerb.KeepAnimator,
        ["type"] = StepVerb.Type,
        ["countdown"] = StepVerb.Countdown,
        ["fuel"] = StepVerb.Fuel,
        ["lateStart"] = StepVerb.LateStart,
        ["reach"] = StepVerb.Reach,
        ["walk"] = StepVerb.Walk,
        ["startPath"] = StepVerb.StartPath,
        ["animate"] = StepVerb.Animate,
        ["awaitBoarding"] = StepVerb.AwaitBoarding,
        ["cutScene"] = StepVerb.CutScene,
        ["nextStage"] = StepVerb.NextStage,
        ["complete"] = StepVerb.Complete,
        ["closeBar"] = StepVerb.CloseBar,
        ["after"] = StepVerb.After,
        ["getOut"] = StepVerb.GetOut,
        ["set"] = StepVerb.Set,
        ["log"] = StepVerb.Log,
        ["logValue"] = StepVerb.LogValue,
        ["ringPhone"] = StepVerb.RingPhone,
        ["inputOn"] = StepVerb.InputOn,
        ["inputOff"] = StepVerb.InputOff,
        ["phoneUnanswered"] = StepVerb.PhoneUnanswered,
    };

    /// <summary>
    /// Words that stand for fixed objects of the level. Passengers aren't listed, because their ids
    /// differ by level and are looked up in the cast when a word isn't found here.
    /// </summary>
    private static readonly Dictionary<string, LevelThing> Things = new(StringComparer.Ordinal)
    {
        ["police"] = LevelThing.Police,
        ["chaseHud"] = LevelThing.ChaseHud,
        ["objectiveArea"] = LevelThing.ObjectiveArea,
        ["timer"] = LevelThing.Timer,
        ["fuelPanel"] = LevelThing.FuelPanel,
        ["rival"] = LevelThing.Rival,
        ["wreck"] = LevelThing.Wreck,
        ["winSound"] = LevelThing.WinSound,
        ["canvas2"] = LevelThing.Canvas2,
        ["phone"] = LevelThing.Phone,
        ["nextButton"] = LevelThing.NextButton,
        ["winNote"] = LevelThing.WinNote,
        ["fillBar"] = LevelThing.FillBar,
        ["chaseWarning"] = LevelThing.ChaseWarning,
        ["marker"] = LevelThing.Marker,
    };

    /// <summary>The one-shot flags a stage can test, as the rickshaw's trigger logic names them.</summary>
    public static readonly string[] OnceFlags = ["PlayOneTime", "PlayOneTime2", "PlayOneTime3", "PlayOneTime4"];

    private readonly string _file;
    private readonly string _level;
    /// <summary>
    /// Place id to index; LevelSteps uses the index on the controller's destinationPositions, so
    /// both must keep the same order.
    /// </summary>
    private readonly IReadOnlyDictionary<string, int> _places;
    /// <summary>
    /// Passenger id to slot; LevelSteps uses the slot on the controller's Passenger and
    /// PassengerAnimator.
    /// </summary>
    private readonly IReadOnlyDictionary<string, int> _cast;
    /// <summary>
    /// The caller's own list, not a copy: Intern appends to it while steps are read, so the caller
    /// sees the added texts.
    /// </summary>
    private readonly List<string> _texts;

    public LevelScriptReader(string file, string level, IReadOnlyDictionary<string, int> places, IReadOnlyDictionary<string, int> cast, List<string> texts)
    {
        _file = file;
        _level = level;
        _places = places;
        _cast = cast;
        _texts = texts;
    }

    /// <summary>True when <paramref name="name"/> is in the operation table of <paramref name="type"/>: an operation the level may call by name.</summary>
    public static bool IsOperation(Type type, string name)
    {
        // Content is read before any level controller or rickshaw is made; their static
        // constructors fill their tables.
        RuntimeHelpers.RunClassConstructor(typeof(GameManager).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(RickShawCollisions).TypeHandle);
        return Operations.Exists(type, name);
    }

    /// <summary>True when <paramref name="name"/> is an operation of <paramref name="type"/> a path's arrival can call: with no argument, or with the arriving object.</summary>
    public static bool IsArrival(Type type, string name)
    {
        // Running a static constructor that has already run does nothing, so asking again for each
        // name is harmless.
        RuntimeHelpers.RunClassConstructor(typeof(GameManager).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(RickShawCollisions).TypeHandle);
        return Operations.FindArrival(type, name) is not null;
    }

    /// <summary>The level's script; throws <see cref="ContentException"/> naming the step at fault.</summary>
    public LevelScript Read(LevelEntry e)
    {
        // A level without a countdown passes; one that gives 0 or less is refused before any step
        // is read.
        if (e.Countdown is { } seconds && seconds <= 0)
        {
            throw Fault("countdown", $"must be more than 0 seconds, not {seconds}");
        }

        // The opening and the late start are read with stage false, so their delayed calls are
        // checked against the level controller and steps that belong to a stage are refused.
        var opening = Steps(e.Opening, "opening", required: true, stage: false);
        var late = e.LateStart is { } l ? Steps(l.Steps, "lateStart.steps", required: true, stage: false) : [];
        var every = Steps(e.EveryStay, "everyStay", required: false, stage: true);
        // Missing stages give an empty array here, so the length can be taken before the check
        // below reports them.
        var stages = new StageScript[e.Stages?.Length ?? 0];
        if (e.Stages is null || e.Stages.Length == 0)
        {
            throw Fault("stages", "is missing: a level needs at least one stage");
        }

        for (var i = 0; i < stages.Length; i++)
        {
            var s = e.Stages[i] ?? throw Fault($"stages[{i}]", "is empty");
            var once = s.Once ?? throw Fault($"stages[{i}].once", "is missing");
            // The flag is matched by exact case, so "playOneTime" is refused and the error lists
            // the accepted names.
            if (Array.IndexOf(OnceFlags, once) < 0)
            {
                throw Fault($"stages[{i}].once", $"\"{once}\" is no one-shot flag; flags: {string.Join(", ", OnceFlags)}");
            }

            // A stage that doesn't say whether it needs the full bar is taken to need it. Only the
            // steps list must be present; the other two become empty lists when left out.
            stages[i] = new StageScript(
                Steps(s.Every, $"stages[{i}].every", required: false, stage: true),
                Steps(s.WhenFull, $"stages[{i}].whenFull", required: false, stage: true),
                s.NeedsFull ?? true,
                once,
                Steps(s.Steps, $"stages[{i}].steps", required: true, stage: true));
        }

        // The late start's delay is checked while the script is built: with a lateStart entry, a
        // missing or negative delay is a fault, and without one the delay is 0 and never asked
        // for.
        var script = new LevelScript
        {
            Countdown = e.Countdown,
            Opening = opening,
            LateStartAfter = e.LateStart is { } ls ? (ls.After is { } after && after >= 0 ? after : throw Fault("lateStart.after", "must be 0 or more seconds")) : 0f,
            LateStart = late,
            EveryStay = every,
            Stages = stages,
            Features = Features(e.Features),
        };

        // The countdown step carries no number of its own; LevelSteps takes it from the script, so
        // an opening that uses the step depends on the level's value.
        if (script.Countdown is null && Array.Exists(opening, s => s.Verb == StepVerb.Countdown))
        {
            throw Fault("opening", "starts the countdown, but the level gives no countdown");
        }

        // Likewise, the late start step only schedules a call with the script's delay, so an
        // opening that uses it needs the entry that gives the delay and the steps.
        if (e.LateStart is null && Array.Exists(opening, s => s.Verb == StepVerb.LateStart))
        {
            throw Fault("opening", "schedules the late start, but the level gives no lateStart");
        }

        return script;
    }

    /// <summary>
    /// Fills in what the entry leaves out: switches become false, pairs become empty arrays, and
    /// Injured becomes -1, which can't be confused with slot 0. A pair that is given must hold
    /// exactly two ids, and their order is kept, since the first and second have different roles.
    /// </summary>
    private LevelFeatures Features(FeaturesEntry? f)
    {
        if (f is null)
        {
            return new LevelFeatures();
        }

        return new LevelFeatures
        {
            Chase = f.Chase is { } chase ? new ChaseFeature(chase.Warning ?? false) : null,
            Race = f.Race ?? false,
            EmptyTankFails = f.EmptyTankFails ?? false,
            StartOnCutScene = f.StartOnCutScene ?? false,
            Couple = f.Couple is { } couple ? (couple.Length == 2 ? Array.ConvertAll(couple, id => Passenger(id, "features.couple")) : throw Fault("features.couple", "names two passengers, the groom and the bride")) : [],
            Injured = f.Injured is { } injured ? Passenger(injured, "features.injured") : -1,
            SecondCall = f.SecondCall is { } call ? (call.Length == 2 ? Array.ConvertAll(call, id => Passenger(id, "features.secondCall")) : throw Fault("features.secondCall", "names two passengers, the first fare and the second")) : [],
        };
    }

    /// <summary>
    /// Reads one list. Being required concerns only a list that is absent: one that is present with
    /// no lines gives no steps. The index joins the list's name in errors, as in
    /// "stages[0].steps[2]".
    /// </summary>
    private LevelStep[] Steps(string[]? lines, string list, bool required, bool stage)
    {
        if (lines is null)
        {
            return required ? throw Fault(list, "is missing") : [];
        }

        var steps = new LevelStep[lines.Length];
        for (var i = 0; i < lines.Length; i++)
        {
            steps[i] = Step(lines[i] ?? throw Fault($"{list}[{i}]", "is empty"), $"{list}[{i}]", stage);
        }

        return steps;
    }

    /// <summary>
    /// Splits at the first space: "after 1.5 DropPass_1" gives the word "after" and the rest "1.5
    /// DropPass_1", which each verb then takes apart in its own way. A blank line gives an empty
    /// word and fails the verb lookup.
    /// </summary>
    private LevelStep Step(string line, string where, bool stage)
    {
        var text = line.Trim();
        var space = text.IndexOf(' ', StringComparison.Ordinal);
        var word = space < 0 ? text : text[..space];
        var rest = space < 0 ? "" : text[(space + 1)..].Trim();
        if (!Verbs.TryGetValue(word, out var verb))
        {
            throw Fault(where, $"\"{line}\": \"{word}\" is no step; steps: {string.Join(", ", Verbs.Keys)}");
        }

        // The step keeps the line as written; each case below returns a copy with just the fields
        // its verb uses.
        var step = new LevelStep(verb, line);
        switch (verb)
        {
            case StepVerb.Show:
            case StepVerb.Hide:
            case StepVerb.MarkerOn:
            case StepVerb.MarkerOff:
                // The fixed words win over passenger ids, so a passenger named "police" couldn't
                // be shown by this step. "marker" counts as a fixed word only for markerOn and
                // markerOff; after show or hide it is looked up as a passenger id.
                return Things.TryGetValue(rest, out var thing) && (thing != LevelThing.Marker || verb is StepVerb.MarkerOn or StepVerb.MarkerOff)
                    ? step with { Thing = thing }
                    : step with { Thing = LevelThing.Passenger, Slots = [Passenger(rest, where)] };
            case StepVerb.Marker:
            case StepVerb.Target:
                return step with { Place = Place(rest, where) };
            case StepVerb.Passenger:
            case StepVerb.Single:
            case StepVerb.KeepAnimator:
            case StepVerb.Walk:
            case StepVerb.StartPath:
                return step with { Slots = [Passenger(rest, where)] };
            case StepVerb.AwaitBoarding:
                // Takes one or more ids, and dropping empty entries lets extra spaces between them
                // pass.
                var ids = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return ids.Length > 0 ? step with { Slots = Array.ConvertAll(ids, id => Passenger(id, where)) } : throw Fault(where, $"\"{line}\" names no passenger");
            case StepVerb.Animate:
                var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // The flag must be exactly "true" or "false" in lower case, which lets the
                // comparison below stand in for parsing. The parameter's name is passed on
                // unchecked.
                if (parts.Length != 3 || parts[2] is not ("true" or "false"))
                {
                    throw Fault(where, $"\"{line}\" must read \"animate PASSENGER PARAMETER true|false\"");
                }

                return step with { Slots = [Passenger(parts[0], where)], Name = parts[1], Flag = parts[2] == "true" };
            case StepVerb.Type:
                // The step holds an index, not the text; LevelSteps uses it on the controller's
                // SubObjectiveParameterSting.
                return rest.Length > 0 ? step with { Text = Intern(rest) } : throw Fault(where, $"\"{line}\" types no text");
            case StepVerb.Fuel:
                // The invariant culture makes "12.5" read the same on every machine, whatever its
                // decimal sign. Both ends, 0 and 100, are allowed.
                return float.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out var fuel) && fuel is >= 0f and <= 100f
                    ? step with { Value = fuel }
                    : throw Fault(where, $"\"{line}\": the fuel must be a number from 0 to 100");
            case StepVerb.After:
                // Splits into two parts at most, so whatever follows the seconds is taken whole as
                // the operation's name: "1.5 DropPass_1" gives 1.5 and "DropPass_1".
                var after = rest.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries);
                if (after.Length != 2 || !float.TryParse(after[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var delay) || delay < 0)
                {
                    throw Fault(where, $"\"{line}\" must read \"after SECONDS OPERATION\"");
                }

                // Must name the type of the runner that LevelSteps.Run is given for the same list,
                // because the operation is later called on that runner by name.
                var runner = stage ? typeof(RickShawCollisions) : typeof(GameManager);
                return IsOperation(runner, after[1])
                    ? step with { Value = delay, Name = after[1] }
                    : throw Fault(where, $"\"{line}\": {after[1]} is no operation of the {(stage ? "rickshaw" : "level controller")}");
            case StepVerb.GetOut:
                var getOut = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // Getting out goes through the rickshaw's trigger logic, which LevelSteps uses
                // here without a null check, so the step is refused outside a stage.
                if (!stage)
                {
                    throw Fault(where, $"\"{line}\" belongs in a stage, not in the opening");
                }

                return getOut.Length == 2 && float.TryParse(getOut[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var wait) && wait >= 0
                    ? step with { Value = wait, Slots = [Passenger(getOut[1], where)] }
                    : throw Fault(where, $"\"{line}\" must read \"getOut SECONDS PASSENGER\"");
            case StepVerb.Set:
                // The accepted names live in LevelSteps, beside the code that acts on them, so the
                // error message lists just what can be run.
                return Array.IndexOf(LevelSteps.Flags, rest) >= 0 ? step with { Name = rest } : throw Fault(where, $"\"{line}\": no flag \"{rest}\"; flags: {string.Join(", ", LevelSteps.Flags)}");
            case StepVerb.Log:
                return rest.Length > 0 ? step with { Name = rest } : throw Fault(where, $"\"{line}\" logs nothing");
            case StepVerb.LogValue:
                return Array.IndexOf(LevelSteps.Values, rest) >= 0 ? step with { Name = rest } : throw Fault(where, $"\"{line}\": no value \"{rest}\"; values: {string.Join(", ", LevelSteps.Values)}");
            default:
                // The remaining verbs take no argument, and text after one is refused rather than
                // ignored, so a misplaced word doesn't go unnoticed.
                if (rest.Length > 0)
                {
                    throw Fault(where, $"\"{line}\": {word} takes nothing after it");
                }

                // The steps of a stage work on the rickshaw's trigger logic; the opening has none.
                if (!stage && verb is StepVerb.Reach or StepVerb.LogValue)
                {
                    throw Fault(where, $"\"{line}\" belongs in a stage, not in the opening");
                }

                return step;
        }
    }

    private int Passenger(string id, string where) =>
        _cast.TryGetValue(id, out var slot) ? slot : throw Fault(where, $"no passenger \"{id}\" in this level");

    private int Place(string id, string where) =>
        _places.TryGetValue(id, out var place) ? place : throw Fault(where, $"no place \"{id}\" in this level");

    /// <summary>
    /// Gives equal texts one index: with two texts in the list, a new one gets 2, and the same text
    /// later gets 2 again. Steps already read hold these indexes, so entries must not be removed or
    /// reordered. The search is linear.
    /// </summary>
    private int Intern(string text)
    {
        var i = _texts.IndexOf(text);
        if (i >= 0)
        {
            return i;
        }

        _texts.Add(text);
        return _texts.Count - 1;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fault(...)" inside
    /// conditional and ?? expressions.
    /// </summary>
    private ContentException Fault(string where, string reason) => new($"{_file}: {_level}: {where}: {reason}");
}
