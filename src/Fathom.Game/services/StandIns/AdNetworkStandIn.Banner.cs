/*
 * Runs the banner half of the ad network as one chain of timed loads: the first CreateBanner
 * starts it, LoadBanner schedules FinishBannerLoad, and that schedules the next LoadBanner. A fill
 * only stores the ad and raises the loaded callback; it reaches the strip when ShowBanner is
 * called. The random generator, the consent answer, the SDK state and the After timer are shared
 * with the full-screen ads.
 */
using Fathom.Game.Services.Sdk;

namespace Fathom.Game.Services.StandIns;

// The one banner: created at a position, then loading a new ad every refresh period for as long as the app runs.
public sealed partial class AdNetworkStandIn
{
    private static readonly TimeSpan ConsentPoll = TimeSpan.FromSeconds(0.25);

    private readonly List<BannerAdCallbacks> _bannerCallbacks = new();
    private readonly Dictionary<string, string?> _bannerParameters = new(StringComparer.Ordinal);
    private BannerStrip? _banner;
    private string? _bannerUnit;
    private AdState? _bannerState;
    private AdCreative? _bannerCreative;
    private bool _bannerPersonalised;
    private double _bannerRevenue;
    private int _bannerLoads;
    /// <summary>
    /// _bannerFills counts the ads received, and _bannerFillShown holds that count at the last
    /// impression. With both at 3, another ShowBanner reports nothing; the next fill makes it 4
    /// against 3, so the next show counts.
    /// </summary>
    private int _bannerFills, _bannerFillShown;

    public BannerStrip Banner => _banner ?? throw new InvalidOperationException("the ad network was not built with Create");
    public int BannerLoads => _bannerLoads;

    /// <summary>Extra parameters the game set on a banner unit (e.g. "adaptive_banner").</summary>
    public string? BannerParameter(string key) => _bannerParameters.GetValueOrDefault(key);

    public void RegisterBannerCallbacks(BannerAdCallbacks callbacks) => _bannerCallbacks.Add(callbacks ?? throw new ArgumentNullException(nameof(callbacks)));

    public void SetBannerBackgroundColor(string adUnitIdentifier, Color color) => Banner.SetBackground(color);

    public void SetBannerExtraParameter(string adUnitIdentifier, string key, string? value)
    {
        _bannerParameters[key] = value;
        if (key == BannerService.AdaptiveBannerKey) Banner.SetAdaptive(value == "true");
    }

    public void CreateBanner(string adUnitIdentifier, BannerPosition bannerPosition)
    {
        // Only the first call starts the load chain, as a second chain would double the refresh
        // rate. A null identifier is stored as an empty string, so it too counts as created; later
        // calls just change the unit and move the strip.
        var first = _bannerUnit is null;
        _bannerUnit = adUnitIdentifier ?? "";
        Banner.Place(bannerPosition);
        if (first) LoadBanner();
    }

    /// <summary>Shows the banner's latest ad; every ad that becomes visible is one impression.</summary>
    public void ShowBanner(string adUnitIdentifier)
    {
        if (adUnitIdentifier != _bannerUnit || _bannerState != AdState.Ready || _bannerCreative is null) return;
        // Matches only when a consent source exists and has no answer yet; without a source the
        // banner shows at once. The delayed call goes through the checks above again.
        if (Consent is { PersonalisedAdsAllowed: null })
        {
            // No ad before the player has answered the consent question; the banner comes up soon after.
            After(ConsentPoll, () => ShowBanner(adUnitIdentifier));
            return;
        }
        Banner.SetCreative(_bannerCreative);
        Banner.Show();
        if (_bannerFillShown == _bannerFills) return;
        _bannerFillShown = _bannerFills;
        var info = BannerInfo();
        foreach (var c in _bannerCallbacks.ToArray()) c.OnAdRevenuePaidEvent?.Invoke(_bannerUnit, info);
        Impression(AdFormat.Banner, _bannerUnit, _bannerCreative, _bannerRevenue, _bannerPersonalised);
    }

    private void LoadBanner()
    {
        _bannerLoads++;
        // A refresh leaves a Ready banner Ready, so ShowBanner still works with the old ad while
        // the new one loads.
        if (_bannerState != AdState.Ready) _bannerState = AdState.Loading;
        After(Options.LoadDelay, FinishBannerLoad);
    }

    private void FinishBannerLoad()
    {
        var unit = _bannerUnit ?? "";
        AdError? error = unit.Length == 0 ? new AdError(-5001, "The ad unit identifier is empty.")
            : !IsInitialized ? new AdError(-5002, "The SDK is not initialised.")
            : _random.NextDouble() >= Options.FillRate ? new AdError(204, "No fill")
            : null;
        if (error != null)
        {
            // A banner already on screen keeps its last ad.
            if (_bannerState != AdState.Ready) _bannerState = AdState.Failed;
            foreach (var c in _bannerCallbacks.ToArray()) c.OnAdLoadFailedEvent?.Invoke(unit, error);
        }
        else
        {
            _bannerState = AdState.Ready;
            _bannerFills++;
            // Consent is read once per fill, so creative, revenue and reports agree even if the
            // answer changes before the ad is shown.
            _bannerPersonalised = Personalised;
            _bannerCreative = AdCreatives.Pick(_random, _bannerPersonalised);
            _bannerRevenue = RevenueOf(AdFormat.Banner, _bannerPersonalised);
            var info = BannerInfo();
            foreach (var c in _bannerCallbacks.ToArray()) c.OnAdLoadedEvent?.Invoke(unit, info);
        }
        After(Options.BannerRefresh, LoadBanner);
    }

    private AdInfo BannerInfo() =>
        new(_bannerUnit ?? "", AdFormat.Banner, NetworkName, _bannerCreative?.Advertiser ?? "", _bannerRevenue, _bannerPersonalised);
}
