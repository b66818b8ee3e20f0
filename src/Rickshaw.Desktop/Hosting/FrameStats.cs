using System.Globalization;

namespace Rickshaw.Desktop;

/// <summary>Time spent working on each frame (not waiting for the next), summed up in one log line at the end of a run.</summary>
/// <remarks>Frame times go into a histogram of fixed size, so that counting them allocates nothing however long the run.</remarks>
internal sealed class FrameStats
{
    // The first frames compile the shader and upload the meshes; they are reported apart.
    private const int WarmUp = 10;

    // 0.05 ms buckets up to half a second; slower frames count in the last one (the worst is kept apart).
    private const double BucketSeconds = 0.00005;
    private const int Buckets = 10_000;

    private readonly int[] _histogram = new int[Buckets];
    private readonly double[] _early = new double[WarmUp];
    private double _sum;
    private double _max;
    private long _meshes;
    private long _triangles;
    private long _steadyBytes;
    private int _partFrames;
    private double _game;
    private double _scene;
    private double _collect;
    private double _ui;
    private double _swap;

    /// <summary>Frames counted.</summary>
    public int Frames { get; private set; }

    /// <summary>Adds a frame's working time in seconds, how many meshes and triangles it drew and how many bytes the main thread allocated in it.</summary>
    public void Add(double seconds, int meshesDrawn, int trianglesDrawn, long bytesAllocated)
    {
        Frames++;
        _meshes += meshesDrawn;
        _triangles += trianglesDrawn;
        if (Frames <= WarmUp)
        {
            _early[Frames - 1] = seconds;
            return;
        }

        _steadyBytes += bytesAllocated;
        _sum += seconds;
        _max = Math.Max(_max, seconds);
        _histogram[Math.Clamp((int)(seconds / BucketSeconds), 0, Buckets - 1)]++;
    }

    /// <summary>Adds where a frame's working time went, in seconds: the game's frame, the 3D view (of which collecting its meshes), the overlays and UI, and the swap that waits for software GL to finish the picture.</summary>
    public void AddParts(double game, double scene, double collect, double ui, double swap)
    {
        if (Frames <= WarmUp)
        {
            return;
        }

        _partFrames++;
        _game += game;
        _scene += scene;
        _collect += collect;
        _ui += ui;
        _swap += swap;
    }

    /// <summary>One line with the mean of each part of a steady frame, or null before any.</summary>
    public string? Breakdown()
    {
        if (_partFrames == 0)
        {
            return null;
        }

        double Ms(double total) => total * 1000 / _partFrames;
        return string.Format(CultureInfo.InvariantCulture, "Frame breakdown, ms per frame: game {0:F2}, 3D {1:F2} (of which collecting meshes {2:F2}), UI {3:F2}, buffer swap {4:F2}",
            Ms(_game), Ms(_scene), Ms(_collect), Ms(_ui), Ms(_swap));
    }

    /// <summary>One line: frames, size, first frame, mean, 95th percentile and worst of the rest, meshes, triangles and bytes per frame.</summary>
    public string Summary(int width, int height)
    {
        var ci = CultureInfo.InvariantCulture;
        if (Frames == 0)
        {
            return "Frames: none drawn";
        }

        // A run too short to have a steady part is summed up from all its frames.
        double mean, p95, max;
        var steady = Frames - WarmUp;
        if (steady > 0)
        {
            mean = _sum / steady;
            p95 = Percentile(0.95, steady);
            max = _max;
        }
        else
        {
            var early = _early.AsSpan(0, Frames).ToArray();
            Array.Sort(early);
            mean = early.Average();
            p95 = early[(int)((early.Length - 1) * 0.95)];
            max = early[^1];
        }

        var bytes = steady > 0 ? _steadyBytes / (double)steady : 0;
        return string.Format(ci, "Frames: {0} at {1}x{2}; work per frame {3:F2} ms mean, {4:F2} ms p95, {5:F2} ms max (first {6:F1} ms); {7:F0} meshes ({8:F0} triangles) drawn and {9:F0} bytes allocated per frame",
            Frames, width, height, mean * 1000, p95 * 1000, max * 1000, _early[0] * 1000, _meshes / (double)Frames, _triangles / (double)Frames, bytes);
    }

    // The upper edge of the bucket holding the given share of the frames (never above the worst frame).
    private double Percentile(double fraction, int count)
    {
        var rank = Math.Max(1, (int)Math.Ceiling(fraction * count));
        var seen = 0;
        for (var i = 0; i < Buckets; i++)
        {
            seen += _histogram[i];
            if (seen >= rank)
            {
                return Math.Min((i + 1) * BucketSeconds, _max);
            }
        }

        return _max;
    }
}
