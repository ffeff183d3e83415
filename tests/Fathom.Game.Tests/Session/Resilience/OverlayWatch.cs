using Fathom.Game.Data;
using Fathom.Game.Foundation;

namespace Fathom.Game.Tests.Session.Resilience;

/// <summary>Looks at the busy overlay and the connection flag at the end of every frame and counts their episodes.</summary>
internal sealed class OverlayWatch : Component
{
    private bool _busy, _offline, _seenOnline;
    private float _busySince;

    /// <summary>Times the overlay went up and came down again.</summary>
    public int OverlayEpisodes { get; private set; }
    public float LongestOverlaySeconds { get; private set; }

    /// <summary>Times a connection that had been up was lost and found again.</summary>
    public int OfflineEpisodes { get; private set; }

    protected override void LateUpdate()
    {
        var busy = BufferService.IsBuffering;
        var now = Time.UnscaledTimeSinceStart;
        if (busy && !_busy) _busySince = now;
        if (!busy && _busy)
        {
            OverlayEpisodes++;
            LongestOverlaySeconds = MathF.Max(LongestOverlaySeconds, now - _busySince);
        }
        _busy = busy;

        // Before the first probe answers, the connection is unknown rather than lost.
        var online = ConnectionService.IsConnected;
        if (!online && _seenOnline) _offline = true;
        if (online && _offline)
        {
            _offline = false;
            OfflineEpisodes++;
        }
        _seenOnline |= online;
    }
}
