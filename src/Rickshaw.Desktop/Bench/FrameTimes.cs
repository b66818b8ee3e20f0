namespace Rickshaw.Desktop;

/// <summary>Frame times of one measured stretch, in milliseconds, with the order statistics a frame budget is judged by.</summary>
internal sealed class FrameTimes(int capacity)
{
    private readonly List<double> _ms = new(capacity);
    private double[]? _sorted;

    /// <summary>Frames recorded.</summary>
    public int Count => _ms.Count;

    /// <summary>Adds one frame's time in seconds.</summary>
    public void Add(double seconds)
    {
        _ms.Add(seconds * 1000);
        _sorted = null;
    }

    /// <summary>The middle frame time.</summary>
    public double Median => Percentile(0.5);

    /// <summary>The time 99 frames in 100 stay within.</summary>
    public double P99 => Percentile(0.99);

    /// <summary>The mean frame time.</summary>
    public double Mean => _ms.Count == 0 ? 0 : _ms.Average();

    /// <summary>The slowest frame.</summary>
    public double Max => _ms.Count == 0 ? 0 : _ms.Max();

    /// <summary>The time a fraction of the frames stay within (nearest rank); 0 with no frames.</summary>
    public double Percentile(double fraction)
    {
        if (_ms.Count == 0)
        {
            return 0;
        }

        if (_sorted is null)
        {
            _sorted = _ms.ToArray();
            Array.Sort(_sorted);
        }

        var rank = (int)Math.Ceiling(fraction * _sorted.Length) - 1;
        return _sorted[Math.Clamp(rank, 0, _sorted.Length - 1)];
    }
}
