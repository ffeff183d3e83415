using System.Globalization;
using Fathom.Engine.UI;
using Fathom.Game.Data;
using Fathom.Game.Economy;

namespace Fathom.Game.Presentation;

/// <summary>
/// Beside an upgrade's level, what the next purchase makes of it: "m › 15 m" after Reach's "10", "› 4" after
/// Space's "3". Looks only; the level itself stays the screens' text.
/// </summary>
public sealed class UpgradePreview : Component
{
    public const float CheckSeconds = 0.25f;

    public UpgradeType _upgrade;
    public Text? _next;

    private float _sinceCheck = CheckSeconds;

    /// <summary>The words after the level for a level and the levels one purchase adds.</summary>
    public static string Words(UpgradeType upgrade, int level, int increment)
    {
        var next = ((long)level + increment).ToString("N0", CultureInfo.CurrentCulture);
        return upgrade == UpgradeType.Reach ? "m \u203A " + next + " m" : "\u203A " + next;
    }

    protected override void Update()
    {
        _sinceCheck += Time.UnscaledDeltaTime;
        if (_sinceCheck < CheckSeconds || _next == null) return;
        _sinceCheck = 0f;
        if (ResourceService.Instance is not { } resources || Database.UserData?.Stats is not { } stats)
        {
            _next.Content = _upgrade == UpgradeType.Reach ? "m" : "";
            return;
        }
        var level = _upgrade == UpgradeType.Reach ? stats.ReachLevel : stats.SpaceLevel;
        try { _next.Content = Words(_upgrade, level, resources.UpgradeIncrement(_upgrade)); }
        catch (InvalidOperationException) { _next.Content = _upgrade == UpgradeType.Reach ? "m" : ""; }
    }
}
