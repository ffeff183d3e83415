/*
 * Checks that delays, timers and cancellation timeouts built on VirtualTimeProvider follow Advance
 * rather than real time. Each test creates its own clock at Start and moves it by hand.
 */
namespace Fathom.Engine.Tests.Tasks;

public class VirtualTimeProviderTests
{
    private static readonly DateTimeOffset Start = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    [Fact]
    public async Task Delays_complete_only_when_the_clock_passes_them()
    {
        var clock = new VirtualTimeProvider(Start);
        var delay = Task.Delay(TimeSpan.FromSeconds(2), clock);
        clock.Advance(TimeSpan.FromSeconds(1.5));
        Assert.False(delay.IsCompleted);
        clock.Advance(TimeSpan.FromSeconds(0.5));
        // The limit of five real seconds turns a delay that never completes into a failure instead
        // of a hang.
        await delay.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal(Start.AddSeconds(2), clock.GetUtcNow());
    }

    [Fact]
    public void Periodic_timers_fire_once_per_period_passed_in_order()
    {
        var clock = new VirtualTimeProvider(Start);
        var fired = new List<double>();
        using var a = clock.CreateTimer(_ => fired.Add((clock.GetUtcNow() - Start).TotalSeconds), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
        // Fires once, and is negated to tell it from the periodic timer. The single Advance of 3.2
        // s must run callbacks in due order with the clock standing at each due time, which puts
        // -1.5 between 1 and 2.
        using var b = clock.CreateTimer(_ => fired.Add(-(clock.GetUtcNow() - Start).TotalSeconds), null, TimeSpan.FromSeconds(1.5), Timeout.InfiniteTimeSpan);
        clock.Advance(TimeSpan.FromSeconds(3.2));
        Assert.Equal(new[] { 1.0, -1.5, 2.0, 3.0 }, fired);
    }

    [Fact]
    public async Task A_cancellation_timeout_follows_the_virtual_clock()
    {
        var clock = new VirtualTimeProvider(Start);
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(5), clock);
        clock.Advance(TimeSpan.FromSeconds(4.9));
        Assert.False(cts.IsCancellationRequested);
        clock.Advance(TimeSpan.FromSeconds(0.2));
        await Task.Yield();
        Assert.True(cts.IsCancellationRequested);
    }
}
