using System.Diagnostics;

namespace Fathom.Bench.Soak;

/// <summary>The process's memory after a run: the managed heap after a full collection, and the working set.</summary>
internal readonly record struct MemorySample(int Run, double WallSeconds, long ManagedBytes, long WorkingSetBytes, int SceneObjects)
{
    public static MemorySample Take(int run, double wallSeconds, int sceneObjects)
    {
        // Twice: objects kept alive only by finalizers go in the second collection.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var managed = GC.GetTotalMemory(forceFullCollection: true);
        using var process = Process.GetCurrentProcess();
        return new MemorySample(run, wallSeconds, managed, process.WorkingSet64, sceneObjects);
    }
}

/// <summary>
/// Growth per run, two ways: the least-squares slope over the run number, and the median of the changes from one
/// run to the next, which a rare large step (a pool trimmed, a cache let go) does not move.
/// </summary>
internal static class Growth
{
    public static double MedianStep(IReadOnlyList<MemorySample> samples, Func<MemorySample, double> value)
    {
        if (samples.Count < 2) return double.NaN;
        var steps = samples.Zip(samples.Skip(1), (a, b) => (value(b) - value(a)) / (b.Run - a.Run)).Order().ToList();
        return steps.Count % 2 == 1 ? steps[steps.Count / 2] : (steps[steps.Count / 2 - 1] + steps[steps.Count / 2]) / 2;
    }

    public static double Slope(IReadOnlyList<MemorySample> samples, Func<MemorySample, double> value)
    {
        if (samples.Count < 2) return double.NaN;
        var meanX = samples.Average(s => (double)s.Run);
        var meanY = samples.Average(value);
        double num = 0, den = 0;
        foreach (var s in samples)
        {
            num += (s.Run - meanX) * (value(s) - meanY);
            den += (s.Run - meanX) * (s.Run - meanX);
        }
        return num / den;
    }
}
