using System.Diagnostics;
using Fathom.Engine.Core;
using Fathom.Engine.Tasks;

namespace Fathom.Desktop.Engine;

/// <summary>
/// Runs a stopped scene's posted work on this thread until a condition holds or a limit passes. Only for after
/// the frame loop has ended: it sleeps between posts, woken by each one rather than polling.
/// </summary>
public static class ContextDrain
{
    /// <summary>True when <paramref name="done"/> held before the limit.</summary>
    public static bool WaitUntil(MainThreadContext context, Func<bool> done, TimeSpan limit)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(done);
        using var posted = new AutoResetEvent(false);
        Action wake = () => posted.Set();
        context.Posted += wake;
        try
        {
            var clock = Stopwatch.StartNew();
            while (true)
            {
                context.Pump();
                if (done()) return true;
                var left = limit - clock.Elapsed;
                if (left <= TimeSpan.Zero) return false;
                // A post that came since the pump has already set the event, so nothing is missed.
                posted.WaitOne(left);
            }
        }
        finally
        {
            context.Posted -= wake;
        }
    }
}
