using System.Globalization;
using Fathom.Engine.UI;
using Fathom.Game.Data;

namespace Fathom.Game.Screens.Layout;

/// <summary>
/// Turns the busy overlay's "One moment" into a reason once the wait has gone on for a while: waiting for the
/// connection (with the monitor's countdown) or saving, and that the player's progress is safe.
/// </summary>
public sealed class BusyExplainer : Component
{
    public const float ExplainAfterSeconds = 2f;
    public const string Waiting = "One moment";
    public const string Offline = "Waiting for the connection";
    public const string Saving = "Saving your catch";
    public const string Busy = "Almost there";
    public const string Safe = "Your progress is safe.";

    public SceneObject? _overlay;
    public SceneObject? _plain;
    public SceneObject? _panel;
    public Text? _reason;
    public Text? _detail;

    /// <summary>Why the game waits and what to tell the player; the screens preview pins it.</summary>
    public Func<(string Reason, string Detail)> Explain { get; set; } = FromServices;

    private float _shownFor;

    /// <summary>The reason and detail shown, or null while the plain "One moment" is.</summary>
    public (string Reason, string Detail)? Shown =>
        _panel is { ActiveInHierarchy: true } ? (_reason?.Content ?? "", _detail?.Content ?? "") : null;

    protected override void Update()
    {
        var shown = _overlay is { ActiveInHierarchy: true };
        _shownFor = shown ? _shownFor + Time.UnscaledDeltaTime : 0;
        var explain = _shownFor >= ExplainAfterSeconds;
        if (_plain != null && _plain.ActiveSelf == explain) _plain.SetActive(!explain);
        if (_panel != null && _panel.ActiveSelf != explain) _panel.SetActive(explain);
        if (!explain) return;
        var (reason, detail) = Explain();
        if (_reason != null) _reason.Content = reason;
        if (_detail != null) _detail.Content = detail;
    }

    public static (string Reason, string Detail) FromServices()
    {
        if (ConnectionService.Instance is { } monitor && !ConnectionService.IsConnected)
            return (Offline, monitor.UntilNextProbe is { } left
                ? string.Format(CultureInfo.InvariantCulture, "Trying again in {0} s. {1}", Math.Max(1, (int)Math.Ceiling(left.TotalSeconds)), Safe)
                : "Trying again now. " + Safe);
        if (Database.Instance is { SavesInFlight: > 0 }) return (Saving, Safe);
        return (Busy, Safe);
    }
}
