
namespace Fathom.Game.Tests.Session.Resilience;

/// <summary>
/// Ends each frame by waiting until every request in flight is one the proxy holds on the game's clock. Real work
/// on the wire (the proxy, the server, its store) then takes no game time, and only the proxy's holds do: they
/// pass as frames pass, so a slow answer is slow in the game's time and a held one runs into the game's timeouts.
/// </summary>
internal sealed class WireSettle : Component
{
    // A server that truly hangs must not hang the test: after this long the frame goes on and it is counted.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    public FaultyProxy? Proxy;

    /// <summary>Frames that went on while real work was still under way.</summary>
    public int FramesCut { get; private set; }

    protected override void LateUpdate()
    {
        var proxy = Proxy ?? throw new InvalidOperationException("WireSettle has no proxy");
        if (!SpinWait.SpinUntil(() => EngineClock.InFlight <= proxy.Holding, Patience)) FramesCut++;
    }
}
