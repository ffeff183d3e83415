using System.Globalization;
using Fathom.Engine.UI;
using Fathom.Game.Data;

namespace Fathom.Game.Screens.Layout;

/// <summary>
/// Under the loading screen while no connection is found: after a few seconds it says so, counts down to the
/// connectivity monitor's next try and offers to try now, so waiting at start-up is never silent.
/// </summary>
public sealed class OfflineStrip : Component
{
    public const float ShowAfterSeconds = 3f;
    private const float SpinDegreesPerSecond = 180f;

    public SceneObject? _strip;
    public Text? _message;
    public SceneObject? _loading;
    public SceneObject? _icon;

    private float _offlineFor;

    public bool IsShowing => _strip is { ActiveSelf: true };

    protected override void Update()
    {
        var monitor = ConnectionService.Instance;
        var waiting = monitor != null && !ConnectionService.IsConnected && _loading is { ActiveInHierarchy: true };
        _offlineFor = waiting ? _offlineFor + Time.UnscaledDeltaTime : 0;
        var show = _offlineFor >= ShowAfterSeconds;
        if (_strip != null && _strip.ActiveSelf != show) _strip.SetActive(show);
        if (!show) return;
        if (_message != null) _message.Content = Message(monitor!.UntilNextProbe);
        _icon?.Transform.Rotate(-SpinDegreesPerSecond * Time.UnscaledDeltaTime);
    }

    public static string Message(TimeSpan? untilNextTry) => untilNextTry is { } left
        ? string.Format(CultureInfo.InvariantCulture, "No connection, retrying in {0} s", Math.Max(1, (int)Math.Ceiling(left.TotalSeconds)))
        : "No connection, retrying now";

    public void RetryNow() => ConnectionService.Instance?.RetryNow();
}
