using System.Globalization;

namespace Rickshaw.Desktop;

/// <summary>Time spent working on each frame (not waiting for the next), summed up in one log line at the end of a run.</summary>
internal sealed class FrameStats
{
    // The first frames compile the shader and upload the meshes; they are reported apart.
    private const int WarmUp = 10;
    private const int MaxSamples = 1 << 20;

    private readonly List<double> _seconds = new(1024);
    private long _meshes;
    private long _triangles;
    private long _steadyBytes;

    /// <summary>Frames counted.</summary>
    public int Frames { get; private set; }

    /// <summary>Adds a frame's working time in seconds, how many meshes and triangles it drew and how many bytes the main thread allocated in it.</summary>
    public void Add(double seconds, int meshesDrawn, int trianglesDrawn, long bytesAllocated)
    {
        Frames++;
        _meshes += meshesDrawn;
        _triangles += trianglesDrawn;
        if (Frames > WarmUp)
        {
            _steadyBytes += bytesAllocated;
        }

        if (_seconds.Count < MaxSamples)
        {
            _seconds.Add(seconds);
        }
    }

    /// <summary>One line: frames, size, first frame, mean, 95th percentile and worst of the rest, meshes, triangles and bytes per frame.</summary>
    public string Summary(int width, int height)
    {
        var ci = CultureInfo.InvariantCulture;
        if (_seconds.Count == 0)
        {
            return "Frames: none drawn";
        }

        var first = _seconds[0] * 1000;
        var steady = _seconds.Count > WarmUp ? _seconds.GetRange(WarmUp, _seconds.Count - WarmUp) : new List<double>(_seconds);
        steady.Sort();
        var mean = steady.Average() * 1000;
        var p95 = steady[(int)((steady.Count - 1) * 0.95)] * 1000;
        var max = steady[^1] * 1000;
        var bytes = Frames > WarmUp ? _steadyBytes / (double)(Frames - WarmUp) : 0;
        return string.Format(ci, "Frames: {0} at {1}x{2}; work per frame {3:F2} ms mean, {4:F2} ms p95, {5:F2} ms max (first {6:F1} ms); {7:F0} meshes ({8:F0} triangles) drawn and {9:F0} bytes allocated per frame",
            Frames, width, height, mean, p95, max, first, _meshes / (double)Frames, _triangles / (double)Frames, bytes);
    }
}
