using System.Diagnostics;
using System.Globalization;

namespace Fathom.Desktop.Hosting;

/// <summary>Measures what a frame costs (update, draw and present) and how long the first frame took to appear.</summary>
public sealed class FrameStats
{
    private readonly List<double> _costMs = new(4096);
    private readonly List<double> _intervalMs = new(4096);
    private long _lastEnd;
    private readonly Stopwatch _run = new();
    private long _frameStart;
    private long _allocatedAtStart;
    private readonly List<long> _allocated = new(4096);
    private int[] _collectionsAtStart = [];

    /// <summary>When the window first showed a picture: the loading splash, or the scene's first frame.</summary>
    public TimeSpan? FirstFrameAfterStart { get; private set; }

    /// <summary>When the scene's own first frame was presented.</summary>
    public TimeSpan? FirstSceneFrameAfterStart { get; private set; }

    public int Frames => _costMs.Count;

    public void BeginFrame()
    {
        if (!_run.IsRunning)
        {
            _run.Start();
            _collectionsAtStart = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
        }
        _frameStart = Stopwatch.GetTimestamp();
        _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
    }

    public void EndFrame()
    {
        if (_frameStart == 0)
            return;
        var now = Stopwatch.GetTimestamp();
        _costMs.Add(Stopwatch.GetElapsedTime(_frameStart, now).TotalMilliseconds);
        _allocated.Add(GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart);
        if (_lastEnd != 0)
            _intervalMs.Add(Stopwatch.GetElapsedTime(_lastEnd, now).TotalMilliseconds);
        _lastEnd = now;
        _frameStart = 0;
        FirstSceneFrameAfterStart ??= SinceProcessStart();
        FirstFrameAfterStart ??= FirstSceneFrameAfterStart;
    }

    /// <summary>A picture that is not a scene frame (the splash) was presented.</summary>
    public void PictureShown() => FirstFrameAfterStart ??= SinceProcessStart();

    private static TimeSpan SinceProcessStart() => DateTime.Now - Process.GetCurrentProcess().StartTime;

    public string Summary()
    {
        if (_costMs.Count == 0)
            return "no frames";
        var sorted = _costMs.Order().ToArray();
        // The first frames include texture uploads and glyph rasterising; the steady cost excludes them.
        var steady = sorted.Length > 20 ? _costMs.Skip(10).Order().ToArray() : sorted;
        var seconds = _run.Elapsed.TotalSeconds;
        var intervals = _intervalMs.Skip(10).Order().ToArray();
        if (intervals.Length == 0)
            intervals = [0];
        return string.Create(CultureInfo.InvariantCulture,
            $"{_costMs.Count} frames presented in {seconds:0.00} s ({_costMs.Count / seconds:0.0} fps); " +
            $"frame cost median {Percentile(steady, 0.5):0.00} ms, p95 {Percentile(steady, 0.95):0.00} ms, " +
            $"max {sorted[^1]:0.0} ms; frame time (interval) p50 {Percentile(intervals, 0.5):0.00} ms, p95 {Percentile(intervals, 0.95):0.00} ms, " +
            $"p99 {Percentile(intervals, 0.99):0.00} ms, max {intervals[^1]:0.0} ms; {Allocations()}; " +
            $"first frame {FirstFrameAfterStart?.TotalSeconds:0.00} s after process start, the scene's first {FirstSceneFrameAfterStart?.TotalSeconds:0.00} s");
    }

    /// <summary>What the frame thread allocated per frame (after the first ten) and how many collections ran.</summary>
    private string Allocations()
    {
        var bytes = _allocated.Skip(10).Order().ToArray();
        if (bytes.Length == 0) bytes = [0];
        var gcs = Enumerable.Range(0, 3).Select(g => GC.CollectionCount(g) - (_collectionsAtStart.Length > g ? _collectionsAtStart[g] : 0)).ToArray();
        return string.Create(CultureInfo.InvariantCulture,
            $"allocated per frame p50 {bytes[bytes.Length / 2] / 1024.0:0.0} KB, p95 {bytes[Math.Min(bytes.Length - 1, (int)(0.95 * bytes.Length))] / 1024.0:0.0} KB; " +
            $"collections gen0 {gcs[0]}, gen1 {gcs[1]}, gen2 {gcs[2]}");
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
}
