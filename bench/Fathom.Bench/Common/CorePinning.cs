using System.Diagnostics;
using System.Globalization;

namespace Fathom.Bench.Common;

/// <summary>Keeps a single-threaded measurement on one core, so the scheduler moving it does not show up as cost.</summary>
internal static class CorePinning
{
    /// <summary>The last core unless <paramref name="core"/> names one; answers the core used, or -1 where pinning is not supported.</summary>
    public static int Pin(int? core)
    {
        int chosen = core ?? Environment.ProcessorCount - 1;
        if (chosen < 0 || chosen >= Environment.ProcessorCount || chosen >= 64)
            throw new ArgumentOutOfRangeException(nameof(core), chosen, $"there are cores 0 to {Environment.ProcessorCount - 1}");
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsWindows())
            return -1;
        // On Linux this pins the calling thread (the one that measures) and the threads it starts later.
        Process.GetCurrentProcess().ProcessorAffinity = (IntPtr)(1L << chosen);
        Thread.CurrentThread.Priority = ThreadPriority.Highest;
        return chosen;
    }

    public static bool TryParseCore(string text, out int core) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out core) && core < Environment.ProcessorCount;
}
