using System.Globalization;
using System.Numerics;
using Rickshaw.Game.Frontend;
using Rickshaw.Game.Level;
using Rickshaw.Platform;
using AutopilotPlayer = Rickshaw.Game.Autopilot.Autopilot;

namespace Rickshaw.Desktop;

/// <summary>
/// Watches the level being played: counts what happens in it (entries, pick-ups, drop-offs, wins,
/// failures by cause) and checks that it is alive: the countdown ticks while time runs, a declined
/// phone rings again, a passenger whose bar filled gets seated, and a win leaves the next level
/// unlocked. All in game time, so a pause or the police capture's slow motion holds the clocks.
/// </summary>
internal sealed class MonkeyLevelWatch(MonkeyCoverage coverage)
{
    /// <summary>Game seconds the countdown may show the same reading while time runs (it ticks every second).</summary>
    public const float CountdownTickSeconds = 1.1f;

    /// <summary>Game seconds after a decline within which the phone must ring again (it is due after 10).</summary>
    public const float RingAgainSeconds = 10.5f;

    /// <summary>Game seconds after a pick-up's bar filled within which its passenger must be seated, when the walk up is no longer.</summary>
    public const float SeatedSeconds = 8f;

    /// <summary>Game seconds a passenger may take to sit down after its walk up should have ended.</summary>
    public const float SitDownSeconds = 1f;

    /// <summary>Game seconds after level index 7's first drop-off within which its second call must ring (it rings at once; the phone takes a moment to come up).</summary>
    public const float SecondCallSeconds = 2f;

    // Level index 7: its first drop-off brings the second call.
    private const int TwoLegLevel = 7;

    private readonly List<UiButton> _buttons = new();
    private readonly MonkeyFareWatch _fare = new();
    private readonly MonkeyResetWatch _resets = new();
    private GameManager? _gm;
    private UiButton? _answer;
    private UiImage? _bar;
    private bool _winShown;
    private int _failureFrames;
    private bool _seated;
    private bool _ringing;
    private bool _barFull;
    private Vector3 _markerAtFill;
    private string? _countdown;
    private double _countdownFor;
    private double _declinedAt = double.NaN;
    private double _filledAt = double.NaN;
    private double _seatedBy = double.NaN;
    private int _stage;
    private double _secondCallDue = double.NaN;

    /// <summary>Checks the level after a frame; null when it holds, else what does not.</summary>
    public string? Check(GameManager? gm, bool advanced)
    {
        if (gm is null || gm.IsDestroyed)
        {
            _gm = null;
            return null;
        }

        if (!ReferenceEquals(gm, _gm))
        {
            Enter(gm);
        }

        var level = coverage.Levels[gm.levelIndex];
        var over = gm.WinPanel.ActiveInHierarchy || gm.FailedLevel.ActiveInHierarchy;
        if (Outcomes(gm, level) is { } wrong)
        {
            return wrong;
        }

        var seated = Seated(gm);
        if (seated != _seated)
        {
            if (seated)
            {
                level.PickUps++;
            }
            else
            {
                level.DropOffs++;
            }

            _seated = seated;
        }

        if ((_fare.Check(gm) ?? _resets.Check(gm)) is { } fault)
        {
            return fault;
        }

        return over ? Reset() : Countdown(gm, advanced) ?? Phone(gm) ?? Boarding(gm);
    }

    private void Enter(GameManager gm)
    {
        _gm = gm;
        coverage.Levels[gm.levelIndex].Entered++;
        _buttons.Clear();
        gm.Phone.GetComponentsInChildren(_buttons);
        _answer = _buttons.FirstOrDefault(b => b.Method == nameof(GameManager.PhonePicked));
        _bar = gm.Fillbars.Transform.ChildCount > 1 ? gm.Fillbars.Transform.GetChild(1).GameObject.GetComponent<UiImage>() : null;
        _winShown = false;
        _failureFrames = 0;
        _seated = false;
        _ringing = false;
        _barFull = false;
        _stage = gm.levelStage;
        _secondCallDue = double.NaN;
        Reset();
    }

    private string? Reset()
    {
        _countdown = null;
        _countdownFor = 0;
        _declinedAt = double.NaN;
        _filledAt = double.NaN;
        _seatedBy = double.NaN;
        return null;
    }

    // A win counts when its panel comes up, and must leave the level after it unlocked: the store
    // is raised at the completion, three seconds earlier. A failure is read on its panel's second
    // frame, when the panel has written its reason.
    private string? Outcomes(GameManager gm, MonkeyCoverage.Level level)
    {
        if (gm.WinPanel.ActiveInHierarchy && !_winShown)
        {
            _winShown = true;
            level.Wins++;
            var unlocked = PersistentStore.GetInt(LevelSelectionController.LevelsUnlockedKey);
            if (unlocked <= gm.levelIndex)
            {
                return string.Create(CultureInfo.InvariantCulture, $"level {gm.levelIndex} was won, yet the store holds LevelsUnlocked {unlocked}: the level after it is still locked");
            }
        }

        if (gm.FailedLevel.ActiveInHierarchy)
        {
            if (++_failureFrames == 2)
            {
                level.Failed(AutopilotPlayer.FailureReason(gm));
            }
        }
        else
        {
            _failureFrames = 0;
        }

        return null;
    }

    // While the countdown shows and time runs, its reading changes every second of game time.
    private string? Countdown(GameManager gm, bool advanced)
    {
        if (!gm.TimerBG.ActiveInHierarchy || !gm.Timer_txt.IsActiveAndEnabled || gm.PausePanel.ActiveInHierarchy || gm._loading.IsLoading)
        {
            _countdown = null;
            _countdownFor = 0;
            return null;
        }

        var text = gm.Timer_txt.Text;
        if (!string.Equals(text, _countdown, StringComparison.Ordinal))
        {
            _countdown = text;
            _countdownFor = 0;
            return null;
        }

        _countdownFor += advanced ? Time.Delta : 0f;
        return _countdownFor > CountdownTickSeconds
            ? string.Create(CultureInfo.InvariantCulture, $"the countdown has shown \"{text}\" for {_countdownFor:0.###} s of running game (time scale {Time.Scale})")
            : null;
    }

    // A call that stops ringing without being answered was declined: it rings again 10 s later.
    private string? Phone(GameManager gm)
    {
        var ringing = _answer is { IsActiveAndEnabled: true, Pressable: true } && _answer.EffectiveAlpha() > 0.01f;
        if (_ringing && !ringing && !GameManager.PhoneButtonChecker)
        {
            _declinedAt = Time.Now;
        }

        _ringing = ringing;
        if (ringing || GameManager.PhoneButtonChecker)
        {
            _declinedAt = double.NaN;
        }

        if (!double.IsNaN(_declinedAt) && Time.Now - _declinedAt > RingAgainSeconds)
        {
            return string.Create(CultureInfo.InvariantCulture, $"the phone was declined {Time.Now - _declinedAt:0.###} s of game time ago and has not rung again");
        }

        return SecondCall(gm, ringing);
    }

    // Level index 7's first drop-off rings the phone with its second fare.
    private string? SecondCall(GameManager gm, bool ringing)
    {
        if (gm.levelIndex == TwoLegLevel && _stage == 1 && gm.levelStage == 2)
        {
            _secondCallDue = Time.Now + SecondCallSeconds;
        }

        _stage = gm.levelStage;
        if (ringing || GameManager.PhoneButtonChecker || gm.LevelIsOver)
        {
            _secondCallDue = double.NaN;
        }

        return !double.IsNaN(_secondCallDue) && Time.Now > _secondCallDue
            ? string.Create(CultureInfo.InvariantCulture, $"level {TwoLegLevel}'s first passenger was dropped off {Time.Now - _secondCallDue + SecondCallSeconds:0.###} s of game time ago and the second call has not rung")
            : null;
    }

    // A bar that fills with nobody aboard is a pick-up: its passenger walks up and is seated within
    // 8 s. The walk heads for the rickshaw wherever it goes, so a passenger still walking is given
    // the walk it has left at its pace (a rickshaw that drives off makes it longer); one whose walk
    // has ended, or who never set off, gets no more time.
    private string? Boarding(GameManager gm)
    {
        var full = _bar is { } bar && bar.Fill >= 1f;
        var marker = gm.pickupPoint.Transform.Position;
        if (full && !_barFull && !_seated && !gm.Features.Race)
        {
            _filledAt = Time.Now;
            _seatedBy = Time.Now + SeatedSeconds;
            _markerAtFill = marker;
        }

        // The zone acts on a full bar at its next physics step, and moves the marker on: a bar
        // emptied with the marker still in place was left on the very step it filled, unused.
        if (_barFull && !full && marker == _markerAtFill)
        {
            _filledAt = double.NaN;
        }

        _barFull = full;
        if (_seated)
        {
            _filledAt = double.NaN;
        }

        if (double.IsNaN(_filledAt))
        {
            return null;
        }

        if (WalkLeft(gm) is { } left)
        {
            _seatedBy = Math.Max(_seatedBy, Time.Now + left + SitDownSeconds);
        }

        return Time.Now > _seatedBy
            ? string.Create(CultureInfo.InvariantCulture, $"in level {gm.levelIndex} the bar filled at a pick-up {Time.Now - _filledAt:0.###} s of game time ago and no passenger is seated ({Walkers(gm)})")
            : null;
    }

    // Game seconds the longest walk up still under way has left at its pace, or null when nobody walks up.
    private static float? WalkLeft(GameManager gm)
    {
        float? longest = null;
        foreach (var p in gm.Passenger)
        {
            if (p is not { ActiveInHierarchy: true } || p.GetComponent<PathFollower>() is not { IsMoving: true, RunningReversed: false, Speed: > 0f } walk)
            {
                continue;
            }

            var at = p.Transform.Position;
            var metres = 0f;
            for (var i = Math.Max(walk.TargetIndex, 0); i < walk.Waypoints.Count; i++)
            {
                var next = walk.Waypoints[i].Position;
                metres += new Vector2(next.X - at.X, next.Z - at.Z).Length();
                at = next;
            }

            longest = Math.Max(longest ?? 0f, metres / walk.Speed);
        }

        return longest;
    }

    // Where the passengers shown are on their walks, for the report.
    private static string Walkers(GameManager gm)
    {
        var walkers = new List<string>();
        var at = gm.SelectedVehicle.Transform.Position;
        foreach (var p in gm.Passenger)
        {
            if (p is { ActiveInHierarchy: true } && p.GetComponent<PathFollower>() is { } walk)
            {
                var d = Vector3.Distance(p.Transform.Position, at);
                walkers.Add(string.Create(CultureInfo.InvariantCulture, $"{p.Name} {(walk.IsMoving ? "walking" : "standing")} {d:0.#} m from the rickshaw"));
            }
        }

        return walkers.Count == 0 ? "nobody is walking up" : string.Join(", ", walkers);
    }

    // Someone rides in the rickshaw: a seat is part of it, so a seated passenger is inside it.
    private static bool Seated(GameManager gm)
    {
        var rickshaw = gm.SelectedRickshaw.Transform;
        foreach (var p in gm.Passenger)
        {
            if (p is { ActiveInHierarchy: true } && Inside(p.Transform, rickshaw))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Inside(Transform t, Transform ancestor)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }
}
