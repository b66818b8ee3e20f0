namespace Rickshaw.Desktop;

/// <summary>What the command line asked for, parsed once and never changed.</summary>
public sealed record LaunchOptions
{
    /// <summary>No window and no audio: fixed 1/60 s frames as fast as the machine goes.</summary>
    public bool Headless { get; init; }

    /// <summary>The window draws no UI (RICKSHAW_DRAW_UI=0 in the environment): only for measuring what the UI costs.</summary>
    public bool LeaveOutUi { get; init; }

    /// <summary>The scene to start in, or null for the default.</summary>
    public string? Scene { get; init; }

    /// <summary>The level to play (0..9), or null.</summary>
    public int? Level { get; init; }

    /// <summary>The rickshaw to drive (0..1), or null.</summary>
    public int? Rickshaw { get; init; }

    /// <summary>Stop after this many frames, or null to run until the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>A PNG of the last frame is written here.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Overrides the data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Turns the house ads off.</summary>
    public bool NoAds { get; init; }

    /// <summary>No ghost of the level's best run drives beside the player, and no split against it is shown.</summary>
    public bool NoGhost { get; init; }

    /// <summary>Seed for the game's random choices, or null.</summary>
    public int? Seed { get; init; }

    /// <summary>The levels the autopilot plays: "all" or a comma-separated list of level indices, or null.</summary>
    public string? Autoplay { get; init; }

    /// <summary>A level file to lint and let the autopilot play with both rickshaws (--check-level).</summary>
    public string? CheckLevel { get; init; }

    /// <summary>The autopilot's JSON report is written here.</summary>
    public string? Report { get; init; }

    /// <summary>The monkey tester sends this many random input events, or null.</summary>
    public int? Monkey { get; init; }

    /// <summary>Frame-time measurements are written here as JSON.</summary>
    public string? Bench { get; init; }

    /// <summary>The run is recorded to this file for --replay.</summary>
    public string? Record { get; init; }

    /// <summary>A recorded run to play headless instead of a new one.</summary>
    public string? Replay { get; init; }

    /// <summary>With <see cref="Replay"/>: play it in the window's theatre (pause, speeds, events, cameras) instead of headless.</summary>
    public bool Watch { get; init; }

    /// <summary>With <see cref="Watch"/>: open the theatre at this frame of the recording (the panels' "Watch replay" opens it where the level began).</summary>
    public int? WatchFrom { get; init; }

    /// <summary>Keep options.json in this folder instead of the config folder.</summary>
    public string? ConfigDir { get; init; }

    /// <summary>True: fullscreen this run; false: windowed; null: as the options say.</summary>
    public bool? Fullscreen { get; init; }

    /// <summary>The window's size this run (width, height), or null for the one remembered.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>The traffic every level plays with ("off", "light" or "normal"), or null for each level's own.</summary>
    public string? Traffic { get; init; }

    /// <summary>Frames the frame-time benchmark measures in each stage, or null for its default.</summary>
    public int? BenchFrames { get; init; }
}
