/*
 * Simulates ad loading and display for rewarded ads and interstitials, with one AdUnit per format
 * and identifier. Load starts a timer whose end, FinishLoad, makes the unit Ready or Failed; Show
 * hands a Ready unit to the panel and pauses the game. The panel's events then come back through
 * the Handle methods, which pass them to the registered callbacks and, on close, free the unit and
 * resume time. Delayed work goes through After, which needs the component to be in a scene, so the
 * network has to be built with Create.
 */
using System.Globalization;
using Fathom.Engine.Drawing;
using Fathom.Game.Services.Sdk;

namespace Fathom.Game.Services.StandIns;

/// <summary>
/// The ad network of the desktop game, in place of a mediation SDK. Units load after a delay and fill at a set
/// rate; a shown rewarded ad or interstitial takes over the window (<see cref="AdPanel"/>) and game time stands
/// still until it is closed; the banner is a strip at the bottom. Every impression is reported with its revenue.
/// All callbacks run on the main thread, in a later frame than the call that caused them.
/// </summary>
public sealed partial class AdNetworkStandIn : Component, IApplovinSdk, IAdImpressionSource
{
    public const string NetworkName = "Fathom Ads";

    private readonly List<AdUnit> _units = new();
    private readonly List<RewardedAdCallbacks> _rewarded = new();
    private readonly List<InterstitialAdCallbacks> _interstitial = new();
    /// <summary>
    /// Timers that have not run yet, kept so that OnDestroy can cancel them. Guard it with its own
    /// lock.
    /// </summary>
    private readonly HashSet<ITimer> _timers = new();
    private bool _destroyed;
    private AdNetworkOptions _options = new();
    private Random _random = new(1);
    private AdPanel? _panel;
    private MediationDebuggerPanel? _debugger;
    /// <summary>
    /// The unit on screen, or null. Rewarded ads and interstitials share it, so at most one of them
    /// is up at a time; Show sets it and HandlePanelClosed clears it.
    /// </summary>
    private AdUnit? _showing;
    private bool _initializing;

    public event Action<SdkConfiguration>? OnSdkInitializedEvent;
    public event Action<AdImpression>? OnAdImpression;

    /// <summary>The consent the network honours: personalised ads only after an accept.</summary>
    public IAdConsent? Consent { get; set; }

    public AdNetworkOptions Options => _options;
    public string? UserId { get; private set; }
    public bool IsInitialized { get; private set; }
    public AdPanel Panel => _panel ?? throw new InvalidOperationException("the ad network was not built with Create");
    public MediationDebuggerPanel Debugger => _debugger ?? throw new InvalidOperationException("the ad network was not built with Create");
    /// <summary>
    /// An unanswered consent question and a missing consent source both count as a no.
    /// </summary>
    public bool Personalised => Consent?.PersonalisedAdsAllowed == true;

    /// <summary>Builds the network with its ad panel, banner strip and debugger overlay in the scene.</summary>
    public static AdNetworkStandIn Create(Scene scene, AdNetworkOptions? options = null, SpriteAtlas? art = null, IAdConsent? consent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var ui = new StandInUi(scene, art);
        var network = new AdNetworkStandIn
        {
            _options = (options ?? new AdNetworkOptions()).Validate(),
            Consent = consent,
        };
        // Replaces the generator from the field initialiser, so that the same seed and the same
        // order of loads give the same fills, creatives and revenues.
        network._random = new Random(network._options.Seed);
        network._panel = AdPanel.Build(ui);
        network._banner = BannerStrip.Build(ui);
        network._debugger = MediationDebuggerPanel.Build(ui, network.Describe);
        network._panel.RewardEarned += network.HandleRewardEarned;
        network._panel.Closed += network.HandlePanelClosed;
        network._panel.Clicked += network.HandlePanelClicked;
        // After finds its scene through this object, so loading or initialising works only from
        // here on.
        scene.CreateObject("AdNetwork").AddComponent(network);
        return network;
    }

    public void SetUserId(string userId) => UserId = userId;

    public void InitializeSdk()
    {
        // A repeated call, during or after start-up, does nothing, so listeners hear of the
        // initialisation once.
        if (IsInitialized || _initializing) return;
        _initializing = true;
        After(_options.InitializeDelay, () =>
        {
            // Both flags change before the event, so a listener that asks IsInitialized gets true.
            _initializing = false;
            IsInitialized = true;
            OnSdkInitializedEvent?.Invoke(new SdkConfiguration(true, Personalised));
        });
    }

    public void ShowMediationDebugger() => Debugger.Show();

    public void RegisterRewardedCallbacks(RewardedAdCallbacks callbacks) => _rewarded.Add(callbacks ?? throw new ArgumentNullException(nameof(callbacks)));
    public void LoadRewardedAd(string adUnitIdentifier) => Load(AdFormat.Rewarded, adUnitIdentifier);
    public bool IsRewardedAdReady(string adUnitIdentifier) => StateOf(AdFormat.Rewarded, adUnitIdentifier) == AdState.Ready;
    public void ShowRewardedAd(string adUnitIdentifier, string? placement = null, string? customData = null) => Show(AdFormat.Rewarded, adUnitIdentifier);

    public void RegisterInterstitialCallbacks(InterstitialAdCallbacks callbacks) => _interstitial.Add(callbacks ?? throw new ArgumentNullException(nameof(callbacks)));
    public void LoadInterstitial(string adUnitIdentifier) => Load(AdFormat.Interstitial, adUnitIdentifier);
    public bool IsInterstitialReady(string adUnitIdentifier) => StateOf(AdFormat.Interstitial, adUnitIdentifier) == AdState.Ready;
    public void ShowInterstitial(string adUnitIdentifier, string? placement = null, string? customData = null) => Show(AdFormat.Interstitial, adUnitIdentifier);

    /// <summary>A unit's state; null when it was never requested or its last ad was shown and closed.</summary>
    public AdState? StateOf(AdFormat format, string adUnitIdentifier) => Find(format, adUnitIdentifier)?.State;

    /// <summary>How many loads of a unit have been started.</summary>
    public int LoadsOf(AdFormat format, string adUnitIdentifier) => Find(format, adUnitIdentifier)?.Loads ?? 0;

    /// <summary>
    /// A live view over the list: requesting a new unit while enumerating it makes the enumeration
    /// throw.
    /// </summary>
    public IEnumerable<(AdFormat Format, string Unit, AdState? State)> Units => _units.Select(u => (u.Format, u.Id, u.State));

    protected override void OnDestroy()
    {
        // Disposing the timers does not recall actions they have already posted; Run checks this
        // flag and drops those.
        _destroyed = true;
        lock (_timers)
        {
            foreach (var t in _timers) t.Dispose();
            _timers.Clear();
        }
        // If the network goes while an ad is up, nobody will close the panel, and the game would
        // stay paused for this reason.
        if (_showing != null) Time.Resume(PauseReasons.Ad);
    }

    private void Load(AdFormat format, string? id)
    {
        // A null identifier becomes the empty one, so the caller gets an error through the
        // load-failed callback after the usual delay instead of an exception.
        var unit = GetOrAdd(format, id ?? "");
        // A unit that is loading, loaded or on screen keeps what it has.
        if (unit.State is AdState.Loading or AdState.Ready or AdState.Showing) return;
        unit.State = AdState.Loading;
        unit.Loads++;
        // The timer carries this number as a ticket; FinishLoad acts only if it is still the
        // unit's latest and the unit is still loading.
        var generation = ++unit.Generation;
        After(_options.LoadDelay, () => FinishLoad(unit, generation));
    }

    private void FinishLoad(AdUnit unit, int generation)
    {
        if (unit.Generation != generation || unit.State != AdState.Loading) return;
        // The SDK check is made when the delay ends, not at the request: with the default 30 ms
        // start-up and 1.5 s load, a load requested just after InitializeSdk can still fill. The
        // random draw comes last, so the first two errors leave the generator's sequence alone.
        // NextDouble stays below 1, so a fill rate of 1 never fails here, and a rate of 0 always
        // does.
        var error = unit.Id.Length == 0 ? new AdError(-5001, "The ad unit identifier is empty.")
            : !IsInitialized ? new AdError(-5002, "The SDK is not initialised.")
            : _random.NextDouble() >= _options.FillRate ? new AdError(204, "No fill")
            : null;
        if (error != null)
        {
            unit.State = AdState.Failed;
            LoadFailed(unit, error);
            return;
        }
        unit.State = AdState.Ready;
        // Fixed for this ad from now on: a later change of consent affects the next load, not the
        // creative, revenue or flag stored here.
        unit.Personalised = Personalised;
        unit.Creative = AdCreatives.Pick(_random, unit.Personalised);
        unit.Revenue = RevenueOf(unit.Format, unit.Personalised);
        Loaded(unit, InfoOf(unit));
    }

    /// <summary>
    /// A refusal is reported by a posted callback, while a successful show raises its displayed and
    /// revenue events inside this call, once the panel is up. The readiness check comes first, so
    /// showing the unit already on screen gives -24, and showing a different Ready unit gives -23.
    /// </summary>
    private void Show(AdFormat format, string? id)
    {
        var unit = Find(format, id ?? "");
        AdError? error = unit?.State != AdState.Ready ? new AdError(-24, "The ad is not ready.")
            : _showing != null ? new AdError(-23, "Another ad is on screen.")
            : null;
        if (error != null)
        {
            // An identifier that was never requested gets a temporary unit just for the report; it
            // is not added to _units, so a failed show leaves no entry behind.
            var failed = unit ?? new AdUnit(format, id ?? "");
            var info = InfoOf(failed);
            After(TimeSpan.Zero, () => DisplayFailed(failed, error, info));
            return;
        }
        // Set before any callback runs, so a handler that loads this unit again or shows another
        // ad is turned away.
        _showing = unit!;
        unit!.State = AdState.Showing;
        // Stops game time only; the panel counts in unscaled time and runs on.
        Time.Pause(PauseReasons.Ad);
        var seconds = format == AdFormat.Rewarded ? _options.RewardedSeconds : _options.InterstitialCloseAfter;
        Panel.Show(format, unit.Creative!, unit.Personalised, seconds);
        var shown = InfoOf(unit);
        Displayed(unit, shown);
        Impression(unit.Format, unit.Id, unit.Creative!, shown.Revenue, unit.Personalised);
        if (format == AdFormat.Rewarded) ForRewarded(c => c.OnAdRevenuePaidEvent?.Invoke(unit.Id, shown));
    }

    /// <summary>
    /// Runs when the countdown ends, with the ad still up. The unit stays in _showing, so the
    /// hidden callback follows later, when the player closes the panel.
    /// </summary>
    private void HandleRewardEarned()
    {
        if (_showing is not { Format: AdFormat.Rewarded } unit) return;
        var info = InfoOf(unit);
        ForRewarded(c => c.OnAdReceivedRewardEvent?.Invoke(unit.Id, new AdReward("reward", 1), info));
    }

    private void HandlePanelClosed(bool rewardEarned)
    {
        if (_showing is not { } unit) return;
        // Taken before the creative is cleared, because InfoOf reads the advertiser from it.
        var info = InfoOf(unit);
        // The unit is freed and time resumed before the hidden callbacks, so a handler can load
        // the next ad, or show another one, straight away.
        _showing = null;
        unit.State = null;
        unit.Creative = null;
        Time.Resume(PauseReasons.Ad);
        if (unit.Format == AdFormat.Rewarded) ForRewarded(c => c.OnAdHiddenEvent?.Invoke(unit.Id, info));
        else ForInterstitial(c => c.OnAdHiddenEvent?.Invoke(unit.Id, info));
    }

    private void HandlePanelClicked()
    {
        if (_showing is not { } unit) return;
        var info = InfoOf(unit);
        if (unit.Format == AdFormat.Rewarded) ForRewarded(c => c.OnAdClickedEvent?.Invoke(unit.Id, info));
        else ForInterstitial(c => c.OnAdClickedEvent?.Invoke(unit.Id, info));
    }

    private void Loaded(AdUnit unit, AdInfo info)
    {
        if (unit.Format == AdFormat.Rewarded) ForRewarded(c => c.OnAdLoadedEvent?.Invoke(unit.Id, info));
        else ForInterstitial(c => c.OnAdLoadedEvent?.Invoke(unit.Id, info));
    }

    private void LoadFailed(AdUnit unit, AdError error)
    {
        if (unit.Format == AdFormat.Rewarded) ForRewarded(c => c.OnAdLoadFailedEvent?.Invoke(unit.Id, error));
        else ForInterstitial(c => c.OnAdLoadFailedEvent?.Invoke(unit.Id, error));
    }

    private void Displayed(AdUnit unit, AdInfo info)
    {
        if (unit.Format == AdFormat.Rewarded) ForRewarded(c => c.OnAdDisplayedEvent?.Invoke(unit.Id, info));
        else ForInterstitial(c => c.OnAdDisplayedEvent?.Invoke(unit.Id, info));
    }

    private void DisplayFailed(AdUnit unit, AdError error, AdInfo info)
    {
        if (unit.Format == AdFormat.Rewarded) ForRewarded(c => c.OnAdDisplayFailedEvent?.Invoke(unit.Id, error, info));
        else ForInterstitial(c => c.OnAdDisplayFailedEvent?.Invoke(unit.Id, error, info));
    }

    private void ForRewarded(Action<RewardedAdCallbacks> call)
    {
        // Iterates over a copy, because a handler may register further callbacks, and changing a
        // list during its own foreach throws.
        foreach (var c in _rewarded.ToArray()) call(c);
    }

    private void ForInterstitial(Action<InterstitialAdCallbacks> call)
    {
        foreach (var c in _interstitial.ToArray()) call(c);
    }

    private void Impression(AdFormat format, string id, AdCreative creative, double revenue, bool personalised) =>
        OnAdImpression?.Invoke(new AdImpression(format, id, creative.Advertiser, revenue, personalised));

    /// <summary>Revenue per impression in US dollars; ads without consent earn about half.</summary>
    private double RevenueOf(AdFormat format, bool personalised)
    {
        var (min, max) = format switch
        {
            AdFormat.Rewarded => (0.010, 0.030),
            AdFormat.Interstitial => (0.005, 0.015),
            _ => (0.0003, 0.0010),
        };
        // Picks a point evenly within the range. A rewarded draw of 0.5 gives 0.010 + 0.5 * 0.020
        // = 0.020 with consent and 0.010 without.
        var value = min + _random.NextDouble() * (max - min);
        return Math.Round(personalised ? value : value / 2, 6);
    }

    private static AdInfo InfoOf(AdUnit unit) =>
        new(unit.Id, unit.Format, NetworkName, unit.Creative?.Advertiser ?? "", unit.Revenue, unit.Personalised);

    /// <summary>
    /// Format and identifier together are the key, so the same identifier used for both formats
    /// makes two separate units.
    /// </summary>
    private AdUnit? Find(AdFormat format, string id) => _units.FirstOrDefault(u => u.Format == format && u.Id == id);

    private AdUnit GetOrAdd(AdFormat format, string id)
    {
        if (Find(format, id) is { } unit) return unit;
        unit = new AdUnit(format, id);
        _units.Add(unit);
        return unit;
    }

    /// <summary>
    /// Runs an action on the main thread after a wall-clock delay, never in the calling frame. The timer posts
    /// straight from its callback, so on the headless host's clock the action runs in the frame the delay ends.
    /// </summary>
    private void After(TimeSpan delay, Action action)
    {
        var context = SceneObject?.Scene?.Context ?? throw new InvalidOperationException("the ad network is not in a scene");
        if (delay <= TimeSpan.Zero)
        {
            // Even a zero delay goes through the context, so the caller finishes its own work
            // before the action runs.
            context.Post(_ => Run(null), null);
            return;
        }
        ITimer? timer = null;
        // The timer callback only posts, which keeps the action off the timer's thread. The
        // variable is read when the posted call runs, so for a caller on the main thread it is
        // assigned by then, however short the delay.
        timer = EngineClock.TimeProvider.CreateTimer(_ => context.Post(_ => Run(timer), null), null, delay, Timeout.InfiniteTimeSpan);
        lock (_timers) _timers.Add(timer);

        void Run(ITimer? done)
        {
            if (done != null)
            {
                lock (_timers) _timers.Remove(done);
                done.Dispose();
            }
            // Covers actions that were already waiting in the context when the component was
            // destroyed.
            if (!_destroyed) action();
        }
    }

    private string Describe()
    {
        var sdk = IsInitialized ? "initialised" : _initializing ? "initialising" : "not started";
        var ads = Personalised ? "personalised" : Consent?.PersonalisedAdsAllowed is null ? "non-personalised (no consent answer yet)" : "non-personalised";
        // The invariant culture keeps the decimal point, so a load delay of 1.5 reads "1.5 s" on
        // any machine.
        var header = string.Create(CultureInfo.InvariantCulture,
            $"SDK: {sdk}\nUser: {UserId ?? "(none)"}\nAds: {ads}\nFill rate {_options.FillRate:P0}, load delay {_options.LoadDelay.TotalSeconds:0.##} s");
        var units = _units.Select(u => (u.Format.ToString(), u.Id, u.State?.ToString() ?? "Not loaded"));
        if (_bannerUnit != null) units = units.Append(("Banner", _bannerUnit, _bannerState?.ToString() ?? "Not loaded"));
        return MediationDebuggerPanel.Describe(header, units);
    }

    /// <summary>
    /// One ad slot. Its state goes from null to Loading, then to Failed, from which it can load
    /// again, or to Ready, Showing and back to null. Creative is set from Ready until the ad is
    /// closed, which is why Show can rely on it.
    /// </summary>
    private sealed class AdUnit(AdFormat format, string id)
    {
        public AdFormat Format { get; } = format;
        public string Id { get; } = id;
        public AdState? State;
        public AdCreative? Creative;
        public double Revenue;
        public bool Personalised;
        public int Loads;
        public int Generation;
    }
}
