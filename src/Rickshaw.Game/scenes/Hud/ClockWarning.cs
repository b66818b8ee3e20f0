using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes.Hud;

/// <summary>
/// The countdown's last half minute: the clock turns red, beats once a second and ticks with each
/// second it shows. It reads the clock's own readout ("0:27"), so it warns about exactly what the
/// player sees, and it beats in game time, so a paused level stops beating with the clock.
/// </summary>
internal sealed class ClockWarning : Behaviour
{
    /// <summary>Seconds left from which the clock warns.</summary>
    public const int WarnFrom = 30;

    // How much bigger the clock is at the top of its beat, and how fast the beat falls off.
    private const float BeatGrowth = 0.14f;
    private const float BeatSeconds = 0.35f;

    private static readonly Color32 Warning = Color32.Hex(0xFF4D4D);

    private int _shown = -1;
    private double _beatAt = double.NegativeInfinity;
    private float _size;

    public UiText Clock { get; set; } = null!;

    /// <summary>The tick played at each second of the warning.</summary>
    public AudioSource Tick { get; set; } = null!;

    /// <summary>The clock's own colour, outside the warning.</summary>
    public Color32 Calm { get; set; } = UiKit.Ink;

    /// <summary>Whether the clock is warning now.</summary>
    public bool Warns { get; private set; }

    /// <summary>How many ticks the warning has played.</summary>
    public int Ticks { get; private set; }

    /// <summary>Seconds shown by a readout "m:ss", or -1 when it is no reading.</summary>
    public static int SecondsIn(string readout)
    {
        var colon = readout.IndexOf(':');
        if (colon <= 0 || readout.Length != colon + 3)
        {
            return -1;
        }

        var minutes = 0;
        for (var i = 0; i < colon; i++)
        {
            var d = readout[i] - '0';
            if ((uint)d > 9)
            {
                return -1;
            }

            minutes = (minutes * 10) + d;
        }

        var tens = readout[colon + 1] - '0';
        var ones = readout[colon + 2] - '0';
        return (uint)tens > 5 || (uint)ones > 9 ? -1 : (minutes * 60) + (tens * 10) + ones;
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        var left = Clock.Enabled ? SecondsIn(Clock.Text) : -1;
        // Red down to the 0:00 of a lost level; the ticks stop with the last second.
        var warns = left is >= 0 and <= WarnFrom;
        if (left > 0 && warns && left != _shown)
        {
            _beatAt = Time.Now;
            Ticks++;
            Tick.Play();
        }

        _shown = left;
        Warns = warns;
        Clock.Color = warns ? Warning : Calm;
        var beat = warns ? MathF.Max(0f, 1f - ((float)(Time.Now - _beatAt) / BeatSeconds)) : 0f;
        if (_size == 0f)
        {
            _size = Clock.FontSize;
        }

        Clock.FontSize = _size * (1f + (BeatGrowth * beat * beat));
    }
}
