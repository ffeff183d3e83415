using Fathom.Engine.UI;
using Fathom.Game.Data;
using Fathom.Game.Economy;

namespace Fathom.Game.Presentation;

/// <summary>
/// An upgrade's price button says at a glance whether the saved coins cover it: an affordable one breathes
/// gently, an unaffordable one is greyed, and a purchase bursts coins out of it. Looks only: both still
/// press, and pressing the greyed one still opens the not-enough-coins notice.
/// </summary>
public sealed class PriceButtonLook : Component
{
    public const float CheckSeconds = 0.25f;
    public static readonly Color Unaffordable = new(0.7f, 0.7f, 0.72f, 1f);

    public UpgradeType _upgrade;
    public Image? _face;
    public Text? _price;

    public CoinBurst? _burst;

    private float _sinceCheck = CheckSeconds;
    private bool? _affordable;
    private int? _level;

    /// <summary>Whether the saved coins cover the price now; null while either is unknown.</summary>
    public bool? Affordable => _affordable;

    /// <summary>The breathing scale at a time, a few per cent over 1 once a second.</summary>
    public static float Breath(float seconds) => 1f + 0.035f * MathF.Max(0f, MathF.Sin(seconds * MathF.PI * 2f * 0.9f));

    protected override void Update()
    {
        _sinceCheck += Time.UnscaledDeltaTime;
        if (_sinceCheck >= CheckSeconds)
        {
            _sinceCheck = 0f;
            _affordable = Check();
            if (_face != null) _face.Color = _affordable == false ? Unaffordable : Color.White;
            if (_price != null) _price.Color = _price.Color.WithAlpha(_affordable == false ? 0.7f : 1f);
        }
        var scale = _affordable == true ? Breath(Time.UnscaledTimeSinceStart) : 1f;
        Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
    }

    private bool? Check()
    {
        if (ResourceService.Instance is not { } resources || Database.UserData?.Stats is not { } stats) return null;
        // A level that went up since the last look was bought: the coins burst out of the button.
        var level = _upgrade == UpgradeType.Reach ? stats.ReachLevel : stats.SpaceLevel;
        if (_level is { } before && level > before) _burst?.Play();
        _level = level;
        try { return stats.TotalCurrency >= resources.UpgradeCost(_upgrade); }
        catch (InvalidOperationException) { return null; } // no remote settings yet
    }
}
