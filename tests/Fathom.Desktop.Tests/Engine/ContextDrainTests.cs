/*
 * Checks that ContextDrain.WaitUntil runs the callbacks posted to a MainThreadContext on the
 * calling thread until a condition holds, and returns false once the time limit has passed.
 */
using Fathom.Desktop.Engine;
using Xunit;

namespace Fathom.Desktop.Tests.Engine;

public class ContextDrainTests
{
    [Fact]
    public void Work_posted_from_other_threads_runs_here_until_the_condition_holds()
    {
        var context = new MainThreadContext();
        var steps = 0;
        // Three hops, each posted from the thread pool after the last one ran on the draining thread.
        void Hop() => Task.Run(async () =>
        {
            await Task.Delay(20);
            // The counter changes only in drained callbacks, so it needs no lock; the third one
            // posts no further hop.
            context.Post(_ => { if (++steps < 3) Hop(); }, null);
        });
        Hop();

        Assert.True(ContextDrain.WaitUntil(context, () => steps == 3, TimeSpan.FromSeconds(20)));
        Assert.Equal(3, steps);
    }

    [Fact]
    public void A_condition_that_never_holds_gives_up_at_the_limit()
    {
        var context = new MainThreadContext();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Assert.False(ContextDrain.WaitUntil(context, () => false, TimeSpan.FromMilliseconds(200)));
        // The wide upper bound leaves room for a slow machine.
        Assert.InRange(clock.Elapsed, TimeSpan.FromMilliseconds(200), TimeSpan.FromSeconds(10));
    }
}
