using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>Plays the game from outside through the player's own input (the autopilot, the monkey tester, a benchmark run).</summary>
internal interface IFrameDriver
{
    /// <summary>Sets this frame's input before the engine advances; false ends the run.</summary>
    bool BeforeFrame(Engine engine, ScriptedInputBackend input);

    /// <summary>Looks at the frame's outcome after the engine advanced; false ends the run.</summary>
    bool AfterFrame(Engine engine);

    /// <summary>Ends the run: writes reports and returns the exit code.</summary>
    int Finish(Engine? engine);

    /// <summary>A frame threw: report it and return the exit code, or null (the default) to let the exception go on up.</summary>
    int? Crashed(Exception exception) => null;
}
