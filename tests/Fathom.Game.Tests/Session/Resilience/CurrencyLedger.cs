using System.Text.Json.Nodes;
using Fathom.Game.Data;
using Fathom.Game.Economy;
using Fathom.Game.Foundation;

namespace Fathom.Game.Tests.Session.Resilience;

/// <summary>
/// Writes down each change to the saved currency at the moment the player is promised it: a run's earnings when
/// the hook is parked, twice those again when the triple's ad was watched, an upgrade's price when its button is
/// pressed while affordable, a free gift when its ad was watched, a goal's reward when its claim was saved. Added after the game is built, so it hears each
/// event after the game's own handlers have taken it.
/// </summary>
internal sealed class CurrencyLedger : Component
{
    /// <summary>Pins the gift's factor, so that the gift is exactly the Reach price (up to the cap) when claimed.</summary>
    public static void PinGiftFactor(string seedFile, JsonObject document)
    {
        if (seedFile != "GameSettings.json") return;
        document["FreeGift"]!["RewardByReachCostMultiplier"] = new JsonObject { ["Min"] = 1.0, ["Max"] = 1.0 };
    }

    private int _earned;

    public int Paid { get; private set; }
    public int Payouts { get; private set; }
    public int Spent { get; private set; }
    public int Gifted { get; private set; }
    public int Purchases { get; private set; }
    public int Gifts { get; private set; }
    /// <summary>Goal rewards, written down once the claim's save has landed.</summary>
    public int Claimed { get; private set; }

    protected override void OnEnable()
    {
        EventService.UI.OnReachUpgradeBtn.Subscribe(_ => Upgrade(UpgradeType.Reach));
        EventService.UI.OnSpaceUpgradeBtn.Subscribe(_ => Upgrade(UpgradeType.Space));
        EventService.Ad.OnFreeGiftWatched.Subscribe(_ => Gift());
        EventService.Player.OnParked.Subscribe(_ => PayOut());
        EventService.Ad.OnTripleWatched.Subscribe(_ => Paid += 2 * _earned);
        if (Game.Progress.ProgressKeeper.Instance is { } keeper) keeper.Claims.Claimed += goal => Claimed += goal.Reward;
    }

    private void PayOut()
    {
        _earned = Resources.LevelCurrency.Value;
        Paid += _earned;
        Payouts++;
    }

    private static ResourceService Resources => ResourceService.Instance ?? throw new InvalidOperationException("no resource service");

    // A purchase makes its record current at once, so the state before a press is taken at the end of each frame:
    // nothing changes the currency between then and the next frame's presses.
    private int _currencyBefore;
    private readonly Dictionary<UpgradeType, int> _priceBefore = new();

    protected override void LateUpdate()
    {
        if (ResourceService.Instance is null || Database.UserData?.Stats is not { } stats) return;
        _currencyBefore = stats.TotalCurrency;
        foreach (var type in new[] { UpgradeType.Reach, UpgradeType.Space }) _priceBefore[type] = Resources.UpgradeCost(type);
    }

    private void Upgrade(UpgradeType type)
    {
        if (!_priceBefore.TryGetValue(type, out var price) || _currencyBefore < price) return;
        Spent += price;
        Purchases++;
        _currencyBefore -= price;
    }

    private void Gift()
    {
        var cap = Database.GameSettings?.FreeGift?.RewardCap ?? throw new InvalidOperationException("no free-gift settings");
        Gifted += FreeGiftRules.Amount(1f, Resources.UpgradeCost(UpgradeType.Reach), cap);
        Gifts++;
    }
}
