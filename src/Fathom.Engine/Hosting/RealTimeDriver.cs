using System.Diagnostics;

namespace Fathom.Engine.Hosting;

/// <summary>Turns wall-clock ticks into frame times for the window's loop; long stalls are capped.</summary>
public sealed class RealTimeDriver
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private TimeSpan _last;

    public float MaxDeltaTime { get; set; } = 0.1f;

    public float NextDeltaTime()
    {
        var now = _watch.Elapsed;
        var dt = (float)(now - _last).TotalSeconds;
        _last = now;
        return Math.Clamp(dt, 0f, MaxDeltaTime);
    }
}
