using Rickshaw.Game.Traffic;
using Rickshaw.Platform;

namespace Rickshaw.Game.Options;

/// <summary>How the speed reads.</summary>
public enum SpeedUnit
{
    /// <summary>Kilometres an hour.</summary>
    Kmh,

    /// <summary>Miles an hour.</summary>
    Mph,
}

/// <summary>How big the corner map is drawn, or not at all.</summary>
public enum MinimapSize
{
    /// <summary>No corner map (the pause panel still shows the city).</summary>
    Off,

    /// <summary>Smaller than the default.</summary>
    Small,

    /// <summary>As the HUD lays it out.</summary>
    Medium,

    /// <summary>Larger than the default.</summary>
    Large,
}

/// <summary>The player's settings: sound, display, text, colours, units, camera, map, ads and controls.</summary>
/// <remarks>Every value is kept in its range by its setter, so a hand-edited file can never put one outside.</remarks>
public sealed class GameOptions
{
    /// <summary>The text sizes offered, in percent.</summary>
    public static readonly int[] TextScales = [100, 125, 150];

    /// <summary>The frame-rate caps offered; 0 is none.</summary>
    public static readonly int[] FrameRateCaps = [30, 60, 120, 144, 0];

    private int _master = 100;
    private int _music = 100;
    private int _effects = 100;
    private int _textScale = 100;
    private int _frameRateCap = 60;
    private int _windowWidth = 1280;
    private int _windowHeight = 720;
    private float _cameraDistance = 1f;
    private float _fieldOfView = 62f;
    private float _deadZone = 0.15f;
    private float _steering = 1f;

    /// <summary>Master volume, 0..100 %.</summary>
    public int MasterVolume { get => _master; set => _master = Math.Clamp(value, 0, 100); }

    /// <summary>Music volume, 0..100 % (of the master).</summary>
    public int MusicVolume { get => _music; set => _music = Math.Clamp(value, 0, 100); }

    /// <summary>Effects volume (clicks, engine, horn, ...), 0..100 % (of the master).</summary>
    public int EffectsVolume { get => _effects; set => _effects = Math.Clamp(value, 0, 100); }

    /// <summary>Fullscreen (borderless) rather than a window.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>The window's width when windowed, remembered from the last run.</summary>
    public int WindowWidth { get => _windowWidth; set => _windowWidth = Math.Clamp(value, 320, 16384); }

    /// <summary>The window's height when windowed.</summary>
    public int WindowHeight { get => _windowHeight; set => _windowHeight = Math.Clamp(value, 180, 16384); }

    /// <summary>Frames a second at most, one of <see cref="FrameRateCaps"/> (0: no cap).</summary>
    public int FrameRateCap { get => _frameRateCap; set => _frameRateCap = Nearest(FrameRateCaps, value); }

    /// <summary>Waits for the display's refresh before showing a frame.</summary>
    public bool VSync { get; set; }

    /// <summary>Text size in percent, one of <see cref="TextScales"/>.</summary>
    public int TextScale { get => _textScale; set => _textScale = Nearest(TextScales, value); }

    /// <summary>The palette safe for red-green colour blindness.</summary>
    public bool ColourSafe { get; set; }

    /// <summary>The speed's unit.</summary>
    public SpeedUnit Units { get; set; }

    /// <summary>The chase camera's distance, as a factor of the default, 0.75..1.5.</summary>
    public float CameraDistance { get => _cameraDistance; set => _cameraDistance = float.IsFinite(value) ? Math.Clamp(value, 0.75f, 1.5f) : 1f; }

    /// <summary>The driving camera's vertical field of view in degrees, 45..90.</summary>
    public float FieldOfView { get => _fieldOfView; set => _fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 45f, 90f) : 62f; }

    /// <summary>The corner map's size.</summary>
    public MinimapSize Minimap { get; set; } = MinimapSize.Medium;

    /// <summary>The game's own house ads (on by default).</summary>
    public bool HouseAds { get; set; } = true;

    /// <summary>The traffic and people in every level; null: each level's own (as its description says).</summary>
    public TrafficDensity? Traffic { get; set; }

    /// <summary>How far a stick must move before it counts, 0..0.6.</summary>
    public float PadDeadZone { get => _deadZone; set => _deadZone = float.IsFinite(value) ? Math.Clamp(value, 0f, 0.6f) : 0.15f; }

    /// <summary>Steering sensitivity of the stick, 0.5..2 (1: as the stick is).</summary>
    public float PadSteering { get => _steering; set => _steering = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f; }

    /// <summary>Keys and pad buttons; null until the player changes one, so that the defaults follow the layout.</summary>
    public InputBindings? Bindings { get; set; }

    /// <summary>The factor a volume kind plays at: the master times the kind's own.</summary>
    public float VolumeOf(AudioKind kind) => MasterVolume / 100f * (kind == AudioKind.Music ? MusicVolume : EffectsVolume) / 100f;

    /// <summary>A speed in metres a second as the readout shows it, rounded.</summary>
    public int SpeedReadout(float metresPerSecond) =>
        (int)MathF.Round(MathF.Abs(metresPerSecond) * (Units == SpeedUnit.Mph ? 2.2369363f : 3.6f));

    /// <summary>The unit's name in the readout.</summary>
    public string UnitName => Units == SpeedUnit.Mph ? "mph" : "km/h";

    /// <summary>A copy to change without touching this one.</summary>
    public GameOptions Clone()
    {
        var c = (GameOptions)MemberwiseClone();
        c.Bindings = Bindings?.Clone();
        return c;
    }

    private static int Nearest(int[] allowed, int value)
    {
        var best = allowed[0];
        foreach (var a in allowed)
        {
            if (Math.Abs((long)a - value) < Math.Abs((long)best - value))
            {
                best = a;
            }
        }

        return best;
    }
}
