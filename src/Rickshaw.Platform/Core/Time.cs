namespace Rickshaw.Platform;

/// <summary>Game time: the global scale, scaled and unscaled frame times and the fixed physics step.</summary>
public static class Time
{
    /// <summary>Length of one physics step in seconds.</summary>
    public const float FixedDelta = 0.02f;

    /// <summary>A frame's real time is capped here so that a stall does not burst into dozens of physics steps.</summary>
    public const float MaxFrameTime = 0.333f;

    private static float _scale = 1f;

    /// <summary>Global time scale: 0 stops the game, 1 is normal.</summary>
    public static float Scale
    {
        get => _scale;
        set => _scale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>This frame's scaled time in seconds (the fixed step inside a physics step).</summary>
    public static float Delta { get; internal set; }

    /// <summary>This frame's real time in seconds, after the cap.</summary>
    public static float UnscaledDelta { get; internal set; }

    /// <summary>Scaled seconds since the engine started; delayed calls and routine waits are due against it.</summary>
    public static double Now { get; internal set; }

    /// <summary>Real seconds since the engine started.</summary>
    public static double UnscaledNow { get; internal set; }

    /// <summary>Frames since the engine started.</summary>
    public static long FrameCount { get; internal set; }

    /// <summary>Physics steps since the engine started.</summary>
    public static long FixedStepCount { get; internal set; }

    /// <summary>
    /// How far this frame's time has run past the last physics step, as a share of a step (0 up to
    /// 1): the time the engine still owes the physics. Drawing places moving bodies that far between
    /// their poses before and after that step, so that they glide at any frame rate.
    /// </summary>
    public static float FixedAlpha { get; internal set; }

    /// <summary>True while physics-step callbacks run.</summary>
    public static bool InFixedStep { get; internal set; }

    internal static void Reset()
    {
        _scale = 1f;
        Delta = 0f;
        UnscaledDelta = 0f;
        Now = 0;
        UnscaledNow = 0;
        FrameCount = 0;
        FixedStepCount = 0;
        FixedAlpha = 0f;
        InFixedStep = false;
    }
}
