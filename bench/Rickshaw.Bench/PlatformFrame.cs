using System.Collections;
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Rickshaw.Platform;

namespace Rickshaw.Bench;

/// <summary>One headless frame with many behaviours, each with a delayed call pending and a routine running.</summary>
[MemoryDiagnoser]
public class PlatformFrame
{
    private Engine _engine = null!;

    /// <summary>Behaviours in the scene.</summary>
    [Params(1000)]
    public int Behaviours { get; set; }

    /// <summary>Builds the scene and runs it into its steady state.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _engine = Build(Behaviours);
        for (var i = 0; i < 600; i++)
        {
            _engine.Frame(1f / 60f);
        }
    }

    /// <summary>One frame.</summary>
    [Benchmark]
    public void Frame() => _engine.Frame(1f / 60f);

    internal static Engine Build(int count)
    {
        var engine = new Engine();
        for (var i = 0; i < count; i++)
        {
            new GameObject(SceneManager.ActiveScene, "busy" + i).AddComponent<Busy>();
        }

        return engine;
    }

    /// <summary>Runs the loop by hand and reports the cost and the allocation per frame.</summary>
    internal static (double MicrosPerFrame, double BytesPerFrame) Measure(int count, int frames)
    {
        var engine = Build(count);
        for (var i = 0; i < 600; i++)
        {
            engine.Frame(1f / 60f);
        }

        // The clock is read as a timestamp: a Stopwatch object would be counted as the frames' own.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++)
        {
            engine.Frame(1f / 60f);
        }

        var elapsed = Stopwatch.GetElapsedTime(start);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (elapsed.TotalMilliseconds * 1000 / frames, bytes / (double)frames);
    }

    private sealed class Busy : Behaviour
    {
        // The work each callback does: a count anyone may read.
        public int Ticks { get; private set; }

        public void Tick()
        {
            Ticks++;
            Invoke(nameof(Tick), 1f);
        }

        protected override void Start()
        {
            Invoke(nameof(Tick), 1f);
            StartRoutine(Loop());
        }

        protected override void Update() => Ticks++;

        private IEnumerator Loop()
        {
            while (true)
            {
                Ticks++;
                yield return Wait.Seconds(0.5f);
                yield return null;
            }
        }
    }
}
