using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>Watches a run from start to end without playing it (recording it, or checking a replay of it); the host calls it at fixed points.</summary>
internal interface IRunHook
{
    /// <summary>The services and the start scene are ready, nothing has run; false (with one line on <paramref name="error"/>) stops the run.</summary>
    bool Prepared(GameHost host, TextWriter error);

    /// <summary>The input the engine reads: <paramref name="input"/>, or something layered over it.</summary>
    IInputBackend WrapInput(IInputBackend input);

    /// <summary>The start scene has been loaded; no frame has run.</summary>
    void Started(Engine engine);

    /// <summary>The engine is about to advance a frame of <paramref name="realDelta"/> seconds.</summary>
    void BeforeFrame(Engine engine, float realDelta);

    /// <summary>The engine has advanced that frame.</summary>
    void AfterFrame(Engine engine);

    /// <summary>The run has ended; returns the exit code (0 when all is well).</summary>
    int Finish(Engine engine);
}
