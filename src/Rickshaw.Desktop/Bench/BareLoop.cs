using System.Numerics;
using Raylib_cs;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Rickshaw.Desktop;

/// <summary>
/// What the game's 3D view drew, frame by frame, kept so that the same meshes can be drawn again
/// through the same views by a loop with nothing of the game in it.
/// </summary>
internal sealed class DrawRecording
{
    private readonly Dictionary<Rickshaw.Platform.Mesh, int> _meshIndex = new();

    /// <summary>The uploaded meshes drawn, each once.</summary>
    public List<Raylib_cs.Mesh> Meshes { get; } = new();

    /// <summary>Every draw of every frame: which mesh and where (raylib's matrix order).</summary>
    public List<(int Mesh, Matrix4x4 Transform)> Draws { get; } = new(BenchDriver.MeasuredFrames * 96);

    /// <summary>Each frame's view and the range of its draws.</summary>
    public List<(Camera3D View, float Near, float Far, int First, int Count)> Frames { get; } = new(BenchDriver.MeasuredFrames);

    /// <summary>Adds the frame the renderer has just drawn.</summary>
    public void Add(SceneRenderer scene)
    {
        var first = Draws.Count;
        var items = scene.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var mesh = items[i].Mesh;
            if (!_meshIndex.TryGetValue(mesh, out var index))
            {
                index = Meshes.Count;
                Meshes.Add(scene.Uploaded(mesh));
                _meshIndex.Add(mesh, index);
            }

            Draws.Add((index, Matrix4x4.Transpose(items[i].World)));
        }

        Frames.Add((scene.View, scene.Clip.Near, scene.Clip.Far, first, Draws.Count - first));
    }

    /// <summary>Forgets everything, for the next stretch.</summary>
    public void Clear()
    {
        _meshIndex.Clear();
        Meshes.Clear();
        Draws.Clear();
        Frames.Clear();
    }
}

/// <summary>
/// The yardstick the game's frames are held against: plain raylib drawing the recorded meshes with
/// its default material, through the recorded views, paced like the window, with no game logic, no
/// sky, no UI and no culling work.
/// </summary>
internal sealed class BareLoop : IDisposable
{
    private readonly Material _material = Raylib.LoadMaterialDefault();
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    /// <summary>Draws every recorded frame once and returns how long each took.</summary>
    public FrameTimes Run(DrawRecording recording)
    {
        var times = new FrameTimes(recording.Frames.Count);
        var period = Stopwatch.Frequency / WindowShell.TargetFps;
        foreach (var (view, near, far, first, count) in recording.Frames)
        {
            var start = _clock.ElapsedTicks;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Gray);
            Rlgl.SetClipPlanes(near, far);
            Raylib.BeginMode3D(view);
            for (var i = first; i < first + count; i++)
            {
                var (mesh, transform) = recording.Draws[i];
                Raylib.DrawMesh(recording.Meshes[mesh], _material, transform);
            }

            Raylib.EndMode3D();
            Raylib.EndDrawing();
            times.Add((_clock.ElapsedTicks - start) / (double)Stopwatch.Frequency);

            // Paced as the window paces the game: a sleep for most of the wait, then yields.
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

        return times;
    }

    /// <inheritdoc/>
    public void Dispose() => Raylib.UnloadMaterial(_material);
}
