using System.Numerics;
using Rickshaw.Game.Frontend;
using Rickshaw.Game.Level;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes.Hud;

/// <summary>Shows the selected rickshaw's tank on the fuel gauge: fill, colour and litres left.</summary>
internal sealed class FuelGauge : Behaviour
{
    public UiImage Fill { get; set; } = null!;

    public UiText Label { get; set; } = null!;

    public VehicleController?[] Vehicles { get; set; } = [];

    private int _shown = -1;

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        var n = LevelSelectionController.RickShawNumber;
        if ((uint)n >= (uint)Vehicles.Length || Vehicles[n] is not { } v)
        {
            return;
        }

        Fill.Fill = v.fuel / 100f;
        Fill.Color = v.fuel > 25f ? UiKit.Green : v.fuel > 10f ? UiKit.Saffron : UiKit.Red;
        var whole = (int)MathF.Ceiling(v.fuel);
        if (whole != _shown)
        {
            // Only when the number changes, and every reading's text is made before the first drive.
            _shown = whole;
            Label.Text = (uint)whole < (uint)Readouts.Length ? Readouts[whole] : "FUEL " + whole + "%";
        }
    }

    private static readonly string[] Readouts = Enumerable.Range(0, 101).Select(p => "FUEL " + p + "%").ToArray();
}

/// <summary>
/// Puts the fuel gauge up once the level has opened, in every level whose content says the tank can
/// end it; the set-up and the answer take it down, the opening brings it back.
/// </summary>
internal sealed class FuelGaugeSwitch : Behaviour
{
    public GameObject Gauge { get; set; } = null!;

    /// <summary>Per level, what its screens show.</summary>
    public LevelScreens[] Screens { get; set; } = [];

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (GameManager.Instance is { } gm && gm.PhoneCallIsALaterOne && !Gauge.ActiveSelf
            && (uint)gm.levelIndex < (uint)Screens.Length && Screens[gm.levelIndex].FuelGauge)
        {
            Gauge.SetActive(true);
        }
    }
}

/// <summary>The cut scene's caption: what happens in it, by the level and the mission stage it starts in.</summary>
internal sealed class CutSceneCaption : Behaviour
{
    public UiText Text { get; set; } = null!;

    /// <summary>Per level, what its screens show.</summary>
    public LevelScreens[] Screens { get; set; } = [];

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        var gm = GameManager.Instance;
        Text.Text = gm is not null && (uint)gm.levelIndex < (uint)Screens.Length
            ? Screens[gm.levelIndex].CaptionAt(gm.levelStage)
            : LevelScreens.DefaultCaption;
    }
}

/// <summary>The driving speed readout, in km/h or mph as the options say.</summary>
internal sealed class Speedometer : Behaviour
{
    public UiText Label { get; set; } = null!;

    public VehicleController?[] Vehicles { get; set; } = [];

    private int _shown = -1;

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        var n = LevelSelectionController.RickShawNumber;
        if ((uint)n >= (uint)Vehicles.Length || Vehicles[n] is not { } v)
        {
            return;
        }

        var options = Options.OptionsFile.Current;
        var reading = options.SpeedReadout(v.Speed);
        var shown = reading + (options.Units == Options.SpeedUnit.Mph ? 10_000 : 0);
        if (shown != _shown)
        {
            _shown = shown;
            Label.Text = Readout(reading, options.Units == Options.SpeedUnit.Mph);
        }
    }

    // Every reading's text is made before the first drive, so that driving allocates nothing.
    private static readonly string[] Readouts = Enumerable.Range(0, 400).Select(k => k + " km/h").ToArray();
    private static readonly string[] MphReadouts = Enumerable.Range(0, 400).Select(k => k + " mph").ToArray();

    private static string Readout(int reading, bool mph)
    {
        var table = mph ? MphReadouts : Readouts;
        return (uint)reading < (uint)table.Length ? table[reading] : reading + (mph ? " mph" : " km/h");
    }
}

/// <summary>Keeps a banner's backdrop hidden while its text is empty, so an instruction panel shows only with something in it.</summary>
internal sealed class BannerBackdrop : Behaviour
{
    public UiImage Backdrop { get; set; } = null!;

    public UiText Text { get; set; } = null!;

    public Color32 Color { get; set; }

    /// <inheritdoc/>
    protected override void LateUpdate() => Backdrop.Color = Text.Shown.Length == 0 ? Color32.Clear : Color;
}

/// <summary>Pulses an element's opacity (the police warning, the start button) in real time.</summary>
internal sealed class Pulse : Behaviour
{
    public float Rate { get; set; } = 3f;

    public float Low { get; set; } = 0.45f;

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        var e = GetComponent<UiElement>();
        if (e is null)
        {
            return;
        }

        var k = 0.5f + 0.5f * MathF.Sin((float)Time.UnscaledNow * Rate * MathF.Tau);
        e.Alpha = Low + (1f - Low) * k;
    }
}

/// <summary>
/// Says why the level failed on the failure panel: the countdown, the fuel or the race. An
/// out-of-bounds failure hides this line, which uncovers the "left the city" line beneath it.
/// </summary>
internal sealed class FailReason : Behaviour
{
    private const string TimeUp = "Time's up! Your passenger found another ride.";
    private const string TankDry = "The tank ran dry. Your passenger walked off.";
    private const string RaceLost = "Bunty crossed the finish line first!";
    private const string Police = "Caught by the police! No licence, no fare.";
    private const string River = "Splash! You drove off the embankment into the river.";

    public UiText Text { get; set; } = null!;

    /// <summary>The police capture's own line, shown over this one when the police caught the rickshaw.</summary>
    public GameObject? Caught { get; set; }

    private string? _shown;

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        var gm = GameManager.Instance;
        if (gm is null)
        {
            return;
        }

        var reason = gm.FailedBecause switch
        {
            LevelFailure.Time => TimeUp,
            LevelFailure.Fuel => TankDry,
            LevelFailure.Race => RaceLost,
            LevelFailure.Police => Police,
            LevelFailure.River => River,
            _ => Guess(gm),
        };
        if (!ReferenceEquals(reason, _shown))
        {
            _shown = reason;
            Text.Text = reason;
            Caught?.SetActive(gm.FailedBecause == LevelFailure.Police);
        }
    }

    // A failure that gave no cause (a scene event calling LevelFailed directly): the level's own way to fail.
    private static string Guess(GameManager gm)
    {
        var vehicle = gm.RickShaws.Length > LevelSelectionController.RickShawNumber
            ? gm.RickShaws[LevelSelectionController.RickShawNumber].GetComponent<VehicleController>()
            : null;
        return gm.Features.Race ? RaceLost
            : vehicle is { fuel: <= 0f } ? TankDry
            : TimeUp;
    }
}

/// <summary>The win panel's words and results: the level's own title and line, the countdown's reading at the finish, this run's time and the level's best.</summary>
internal sealed class WinResults : Behaviour
{
    public UiText Time { get; set; } = null!;

    public UiText Best { get; set; } = null!;

    public UiText Title { get; set; } = null!;

    public UiText Line { get; set; } = null!;

    /// <summary>Per level, what its screens show.</summary>
    public LevelScreens[] Screens { get; set; } = [];

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        var gm = GameManager.Instance;
        var screens = gm is not null && (uint)gm.levelIndex < (uint)Screens.Length ? Screens[gm.levelIndex] : LevelScreens.Plain;
        Title.Text = screens.WinTitle;
        Line.Text = screens.WinLine;
        (Time.Text, Best.Text) = Lines(gm);
    }

    /// <summary>The countdown's reading at the finish with this run's time, and the level's best (both empty before a result).</summary>
    public static (string Time, string Best) Lines(GameManager? gm)
    {
        if (gm?.Result is not { } result)
        {
            return ("", "");
        }

        var yours = (gm.Features.Race ? "Race time " : "Your time ") + BestTimes.Format(result.Seconds);
        var time = gm.TimeLeftAtCompletion is { } left ? "Time left " + left + "   ·   " + yours : yours;
        var best = result.IsNewBest ? "New best!   Best " + BestTimes.Format(result.Best) : "Best " + BestTimes.Format(result.Best);
        return (time, best);
    }
}

/// <summary>
/// The phone's looks, as its animator's look: ringing (a shake and a pulsing glow), answered (a
/// call timer), slid off to the left after "SlideLeft", and the decline's shrink. Shown again after
/// the call was taken, it stays out of the way unless a new call is coming in.
/// </summary>
internal sealed class PhoneLook
{
    private const float SlideTime = 0.45f;

    private readonly UiElement _phone;
    private readonly Vector2 _home;
    private readonly UiText _status;
    private readonly UiText _caller;
    private readonly UiImage _glow;
    private readonly GameObject _callDecor;
    private readonly GameObject _buttons;
    private readonly string[] _callers;
    private readonly string?[] _laterCallers;
    private int _shownSeconds = -1;

    public PhoneLook(UiElement phone, UiText status, UiText caller, UiImage glow, GameObject callDecor, GameObject buttons, string[] callers, string?[] laterCallers)
    {
        _laterCallers = laterCallers;
        _phone = phone;
        _home = phone.Offset;
        _status = status;
        _caller = caller;
        _glow = glow;
        _callDecor = callDecor;
        _buttons = buttons;
        _callers = callers;
    }

    public void Apply(Animator a)
    {
        var gm = GameManager.Instance;
        var level = gm?.levelIndex ?? 0;
        var later = gm is { PhoneCallIsALaterOne: true } && (uint)level < (uint)_laterCallers.Length ? _laterCallers[level] : null;
        var caller = later ?? ((uint)level < (uint)_callers.Length ? _callers[level] : "");
        if (!ReferenceEquals(_caller.Text, caller))
        {
            _caller.Text = caller;
        }

        var t = (float)Time.UnscaledNow;
        // Answering hides the first call's decorations for the rest of the level.
        var answeredBefore = !_callDecor.ActiveSelf;

        // A ringing call looks like one, whatever the parameters were left at by an earlier call.
        var ringing = gm?.PhoneIsRinging ?? !a.GetBool("PhonePicked");
        if (_buttons.ActiveSelf != ringing)
        {
            _buttons.SetActive(ringing);
        }

        var incoming = !GameManager.PhoneButtonChecker;
        if (!ringing && (a.GetBool("SlideLeft") || (answeredBefore && !incoming && !a.GetBool("PhonePicked"))))
        {
            // Off to the left, out of the way of the road.
            var k = a.GetBool("SlideLeft") ? MathF.Min(1f, a.SecondsSinceChange("SlideLeft") / SlideTime) : 1f;
            _phone.Offset = _home + new Vector2(-(_home.X + 420f) * k * k, 0);
            _phone.Alpha = 1f - k;
            return;
        }

        _phone.Alpha = 1f;
        if (!ringing && a.GetBool("PhoneDon'tPicked"))
        {
            var k = MathF.Min(1f, a.SecondsSinceChange("PhoneDon'tPicked") / 0.5f);
            _phone.Scale = new Vector2(1f - 0.6f * k);
            _phone.Alpha = 1f - k;
            SetStatus("Call declined");
            return;
        }

        _phone.Scale = Vector2.One;
        if (!ringing && a.GetBool("PhonePicked"))
        {
            _phone.Offset = _home;
            _glow.Color = UiKit.Green.WithAlpha(90);
            var seconds = (int)a.SecondsSinceChange("PhonePicked");
            if (seconds != _shownSeconds)
            {
                _shownSeconds = seconds;
                _status.Text = "On call 0:" + (seconds < 10 ? "0" : "") + seconds;
            }

            return;
        }

        // Ringing: a short buzz twice a second and a glow that breathes.
        var buzz = (t % 0.5f) < 0.18f ? MathF.Sin(t * 90f) * 5f : 0f;
        _phone.Offset = _home + new Vector2(buzz, 0);
        _glow.Color = UiKit.Saffron.WithAlpha((byte)(90 + 80 * (0.5f + 0.5f * MathF.Sin(t * 8f))));
        SetStatus(answeredBefore ? "Calling again..." : "Incoming call...");
    }

    private void SetStatus(string text)
    {
        if (!ReferenceEquals(_status.Text, text))
        {
            _status.Text = text;
            _shownSeconds = -1;
        }
    }
}
