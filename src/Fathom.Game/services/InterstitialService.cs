using Fathom.Game.Data;
using Fathom.Game.Economy;
using Fathom.Game.Foundation;
using Fathom.Game.Services.Sdk;

namespace Fathom.Game.Services;

/// <summary>
/// Shows an interstitial on every InterFreq-th end of a run without the triple payout; a penalised player
/// gets one from the penalty unit at every chance. One counter serves both units. With InterMinRun set, the
/// launch's first runs are no chance at all.
/// </summary>
public sealed class InterstitialService : Component
{
    public static InterstitialService? Instance { get; internal set; }

    [RequireReference] public IApplovinSdk? _applovinSdk;

    private int _count;
    private int _runsEnded;

    private static TolviDebugService? _tolviDebug => ServiceAllocator.For(ConfigType.Services);

    /// <summary>Chances seen since the last interstitial was shown.</summary>
    public int Count => _count;

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        EventService.Ad.OnApplovinInitialized.Subscribe(Initialize);
        EventService.Ad.OnTripleDismissed.Subscribe(TryShowInter);
        EventService.Level.OnEnd.Subscribe(_ => _runsEnded++);
    }

    public void Initialize(Component c)
    {
        var sdk = Sdk;
        // Every way an ad ends in puts its unit straight back into loading.
        sdk.RegisterInterstitialCallbacks(new InterstitialAdCallbacks
        {
            OnAdLoadedEvent = (_, _) => { },
            OnAdLoadFailedEvent = (unit, _) => sdk.LoadInterstitial(unit),
            OnAdDisplayedEvent = (_, _) => { },
            OnAdDisplayFailedEvent = (unit, _, _) => sdk.LoadInterstitial(unit),
            OnAdClickedEvent = (_, _) => { },
            OnAdHiddenEvent = (unit, _) => sdk.LoadInterstitial(unit),
        });
        var units = Database.GameSettings?.Advertising?.Interstitial;
        sdk.LoadInterstitial(units?.Regular ?? "");
        sdk.LoadInterstitial(units?.Penalty ?? "");
    }

    public void TryShowInter(Component c)
    {
        _tolviDebug?.Event("TryShowInter", c, this);
        var advertising = Database.GameSettings?.Advertising;
        var interFreq = advertising?.Freqs?.InterFreq ?? 0;
        if (interFreq == 0) return;
        // A new player's first runs are left alone; their chances do not count toward the frequency.
        if (_runsEnded < (advertising?.Freqs?.InterMinRun ?? 0)) return;
        _count += 1;
        var penalised = ResourceService.Instance?.PanalizedUser() == true;
        var unit = (penalised ? advertising?.Interstitial?.Penalty : advertising?.Interstitial?.Regular) ?? "";
        var frequency = penalised ? 1 : interFreq;
        if (_count < frequency) return;
        if (!Sdk.IsInterstitialReady(unit)) return;
        Sdk.ShowInterstitial(unit);
        _count = 0;
    }

    private IApplovinSdk Sdk => _applovinSdk ?? throw new InvalidOperationException("InterstitialService has no advertising SDK set.");
}
