using System.Numerics;
using Raylib_cs;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Rickshaw.Desktop;

/// <summary>
/// What the game's 3D view drew, frame by frame, kept so that the same meshes can be drawn again
/// through the same views by a loop with nothing of the game in it.
/// </summary>
/// <remarks>Sized up front for the frames it will hold, so that recording a frame allocates nothing unless a frame draws far more than usual.</remarks>
internal sealed class DrawRecording(int frames)
{
    // Draws per frame to make room for: the busiest city views draw about a hundred meshes.
    private const int DrawsPerFrame = 160;

    private readonly Dictionary<Rickshaw.Platform.Mesh, int> _meshIndex = new(512);

    /// <summary>The uploaded meshes drawn, each once.</summary>
    public List<Raylib_cs.Mesh> Meshes { get; } = new(512);

    /// <summary>Every draw of every frame, as the game's renderer made it.</summary>
    public List<RecordedDraw> Draws { get; } = new(frames * DrawsPerFrame);

    /// <summary>Each frame's view, light and sky (or none: only the fog colour cleared), its draws and how many of them (the first) are opaque.</summary>
    public List<(bool HasView, ViewSetup Setup, int First, int Opaque, int Count)> Frames { get; } = new(frames);

    /// <summary>Adds the frame the renderer has just drawn.</summary>
    public void Add(SceneRenderer scene)
    {
        var first = Draws.Count;
        var items = scene.Items;
        var opaque = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!_meshIndex.TryGetValue(item.Mesh, out var index))
            {
                index = Meshes.Count;
                Meshes.Add(scene.Uploaded(item.Mesh));
                _meshIndex.Add(item.Mesh, index);
            }

            if (!item.Transparent)
            {
                opaque++;
            }

            Draws.Add(new RecordedDraw(index, Matrix4x4.Transpose(item.World), ScenePass.ToRaylib(item.Renderer.Tint), item.Renderer.Lit));
        }

        Frames.Add((scene.HasView, scene.Setup, first, opaque, items.Count));
    }

    /// <summary>Forgets everything, for the next stretch (the room stays).</summary>
    public void Clear()
    {
        _meshIndex.Clear();
        Meshes.Clear();
        Draws.Clear();
        Frames.Clear();
    }
}

/// <summary>One mesh drawn: which of the recording's meshes, where (raylib's matrix order), in which tint, lit or not.</summary>
internal readonly record struct RecordedDraw(int Mesh, Matrix4x4 Transform, Color Tint, bool Lit);

/// <summary>
/// The yardstick the game's frames are held against: the recorded meshes drawn again through the
/// recorded views by the game's own drawing pass (its shader, light, fog, blending and sky), paced
/// like the window, with no game logic, no UI and no culling work.
/// </summary>
internal sealed class BareLoop : IDisposable
{
    private readonly ScenePass _pass = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    /// <summary>Draws every recorded frame once and adds how long each took to <paramref name="times"/>.</summary>
    public void Run(DrawRecording recording, FrameTimes times)
    {
        var period = Stopwatch.Frequency / WindowShell.TargetFps;
        var draws = recording.Draws;
        var meshes = recording.Meshes;
        foreach (var (hasView, setup, first, opaque, count) in recording.Frames)
        {
            var start = _clock.ElapsedTicks;
            Raylib.BeginDrawing();
            if (!hasView)
            {
                Raylib.ClearBackground(ScenePass.ToRaylib(setup.Light.FogColor));
                Raylib.EndDrawing();
                times.Add((_clock.ElapsedTicks - start) / (double)Stopwatch.Frequency);
                Pace(start, period);
                continue;
            }

            _pass.Begin(setup);
            var i = first;
            for (; i < first + opaque; i++)
            {
                var d = draws[i];
                _pass.Draw(meshes[d.Mesh], d.Transform, d.Tint, d.Lit);
            }

            _pass.Sky(setup);
            for (; i < first + count; i++)
            {
                var d = draws[i];
                _pass.Draw(meshes[d.Mesh], d.Transform, d.Tint, d.Lit);
            }

            _pass.End();
            Raylib.EndDrawing();
            times.Add((_clock.ElapsedTicks - start) / (double)Stopwatch.Frequency);
            Pace(start, period);
        }
    }

    // Paced as the window paces the game: a sleep for most of the wait, then yields.
    private void Pace(long start, long period)
    {
        var left = start + period - _clock.ElapsedTicks;
        if (left > Stopwatch.Frequency / 500)
        {
            Thread.Sleep(TimeSpan.FromTicks((left - (Stopwatch.Frequency / 500)) * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
        }

        while (_clock.ElapsedTicks - start < period)
        {
            Thread.Yield();
        }
    }

    /// <inheritdoc/>
    public void Dispose() => _pass.Dispose();
}
