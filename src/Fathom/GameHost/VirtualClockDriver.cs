using Fathom.Engine.Tasks;

namespace Fathom.Desktop.GameHost;

/// <summary>
/// Headless runs keep the whole process on one virtual clock moved by the frame time, and hold a frame while a
/// request is in flight, so a run's timing never depends on the machine's speed.
/// </summary>
public sealed class VirtualClockDriver(VirtualTimeProvider clock)
{
    public TimeSpan RequestWaitLimit { get; init; } = TimeSpan.FromSeconds(30);

    public VirtualTimeProvider Clock { get; } = clock;

    public void BeforeStep(double deltaSeconds)
    {
        var until = DateTime.UtcNow + RequestWaitLimit;
        while (EngineClock.InFlight > 0 && DateTime.UtcNow < until) Thread.Sleep(1);
        Clock.Advance(TimeSpan.FromSeconds(deltaSeconds));
    }
}
