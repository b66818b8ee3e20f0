using Rickshaw.Game.Level;
using Rickshaw.Game.Vehicle;
using Rickshaw.Platform;

namespace Rickshaw.Game.Theatre;

/// <summary>What a replay can be jumped to.</summary>
public enum ReplayEventKind
{
    /// <summary>The phone was answered: the level's opening ran.</summary>
    CallAnswered,

    /// <summary>A passenger was picked up (a stage of the destination zone that boards one).</summary>
    PickUp,

    /// <summary>A passenger was set down (a stage that lets one get out).</summary>
    DropOff,

    /// <summary>The police car caught the rickshaw.</summary>
    Capture,

    /// <summary>The level was decided: won, or failed.</summary>
    Finish,
}

/// <summary>An event of a replay: what happened, and after how many frames of the recording.</summary>
public readonly record struct ReplayEvent(int Frame, ReplayEventKind Kind);

/// <summary>
/// Notices a level's events by watching its state after every frame: the one-shot flags that a
/// stage of the destination zone clears when it acts, the phone's opening, the capture and the
/// outcome. It only reads the scene, so a watched run goes exactly as an unwatched one.
/// </summary>
public sealed class ReplayEventWatch
{
    private GameManager? _level;
    private RickShawCollisions? _car;
    private bool _opened;
    private bool _once1;
    private bool _once2;
    private bool _once3;
    private bool _once4;
    private bool _chaseArmed;
    private bool _decided;
    private int _stage;

    /// <summary>Adds to <paramref name="into"/> what happened in the frame that has just run (the <paramref name="frame"/>-th).</summary>
    public void Observe(int frame, List<ReplayEvent> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var gm = GameManager.Instance;
        if (gm is null || !gm.GameObject.ActiveInHierarchy)
        {
            _level = null;
            return;
        }

        if (!ReferenceEquals(gm, _level))
        {
            // A new level (or the same one restarted): its start is the baseline, nothing has happened yet.
            _level = gm;
            _car = gm.SelectedRickshaw.GetComponent<RickShawCollisions>();
            Take(gm);
            return;
        }

        if (gm.Level?.Script is not { } script)
        {
            return;
        }

        if (!_opened && gm.PhoneCallIsALaterOne)
        {
            into.Add(new ReplayEvent(frame, ReplayEventKind.CallAnswered));
        }

        if (_car is { } car)
        {
            // A stage clears its one-shot flag when it acts; what it did tells the event apart.
            NoteStage(frame, into, script, _once1 && !car.PlayOneTime, "PlayOneTime");
            NoteStage(frame, into, script, _once2 && !car.PlayOneTime2, "PlayOneTime2");
            NoteStage(frame, into, script, _once3 && !car.PlayOneTime3, "PlayOneTime3");
            NoteStage(frame, into, script, _once4 && !car.PlayOneTime4, "PlayOneTime4");
            if (_chaseArmed && !car.callOneTime)
            {
                into.Add(new ReplayEvent(frame, ReplayEventKind.Capture));
            }
        }

        if (!_decided && gm.OutcomeDecided)
        {
            into.Add(new ReplayEvent(frame, ReplayEventKind.Finish));
        }

        Take(gm);
    }

    private void NoteStage(int frame, List<ReplayEvent> into, LevelScript script, bool acted, string once)
    {
        if (!acted)
        {
            return;
        }

        // The stage that ran is the one of the mission stage it ran at that uses this flag.
        var stages = script.Stages;
        StageScript? ran = (uint)_stage < (uint)stages.Length && stages[_stage].Once == once ? stages[_stage] : null;
        if (ran is null)
        {
            foreach (var s in stages)
            {
                if (s.Once == once)
                {
                    ran = s;
                    break;
                }
            }
        }

        if (ran is null)
        {
            return;
        }

        // A stage that boards nobody sets a passenger down, but for the race's line, which is its finish.
        var kind = Has(ran.Steps, StepVerb.Walk) || Has(ran.Steps, StepVerb.AwaitBoarding) || Has(ran.Steps, StepVerb.CutScene) ? ReplayEventKind.PickUp
            : !script.Features.Race ? ReplayEventKind.DropOff
            : (ReplayEventKind?)null;
        if (kind is { } k)
        {
            into.Add(new ReplayEvent(frame, k));
        }
    }

    private static bool Has(LevelStep[] steps, StepVerb verb)
    {
        foreach (var step in steps)
        {
            if (step.Verb == verb)
            {
                return true;
            }
        }

        return false;
    }

    private void Take(GameManager gm)
    {
        _opened = gm.PhoneCallIsALaterOne;
        _decided = gm.OutcomeDecided;
        _stage = gm.levelStage;
        if (_car is { } car)
        {
            (_once1, _once2, _once3, _once4) = (car.PlayOneTime, car.PlayOneTime2, car.PlayOneTime3, car.PlayOneTime4);
            _chaseArmed = car.callOneTime;
        }
    }
}
