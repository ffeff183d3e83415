/*
 * Connects three parties: the UI asks for a reward kind on the bus, the SDK plays that kind's
 * unit, and its callbacks are turned back into bus events. Once the SDK is ready, Initialize
 * collects the units, registers the callbacks and starts the loads. PlayRewardedAd then records
 * the requested kind, which the reward and close callbacks read, since the SDK reports only a unit
 * identifier. A show ends in the kind's watched event, or in the closed-without-reward event when
 * nothing was earned.
 */
using Fathom.Game.Data;
using Fathom.Game.Economy;
using Fathom.Game.Foundation;
using Fathom.Game.Services.Sdk;

namespace Fathom.Game.Services;

/// <summary>
/// Plays the rewarded ads, one unit per reward kind from the remote settings, and turns an earned reward
/// into the game event of the kind last requested. A unit is reloaded whenever it closes or fails.
/// </summary>
public sealed class RewardedService : Component
{
    public static RewardedService? Instance { get; internal set; }

    [RequireReference] public IApplovinSdk? _applovinSdk;

    /// <summary>Unit identifier → name of the settings field holding it; the keys are the units loaded.</summary>
    private readonly OrderedDictionary<string, string> _adUnits = new();

    /// <summary>
    /// Holds the last requested kind until the next request overwrites it; the initial value only
    /// fills the time before the first one.
    /// </summary>
    private RewardedType _currentRewarededType = RewardedType.NoEnemies;

    // Set by a reward, cleared by a show: a close without it lets the waiting offer go on.
    private bool _rewardEarnedSinceShow;

    private static TolviDebugService? _tolviDebug => ServiceAllocator.For(ConfigType.Services);

    /// <summary>
    /// A new list on each read, in the order the units were added; empty until Initialize has run.
    /// </summary>
    public IReadOnlyList<string> LoadedUnits => _adUnits.Keys.ToList();

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        EventService.Ad.OnApplovinInitialized.Subscribe(Initialize);
        EventService.UI.OnRewardedBtn.Subscribe(PlayRewardedAd);
    }

    public bool IsRewardedReady(RewardedType type)
    {
        // Only an unknown kind is warned about here. A known kind without a unit in the settings
        // goes on to the SDK with an empty identifier.
        if (!TryGetUnit(type, out var unit))
        {
            _tolviDebug?.LogWarning(string.Format("Unknown reward type: {0}", type), this);
            return false;
        }
        // Without an SDK the answer is false, not an exception.
        return _applovinSdk?.IsRewardedAdReady(unit ?? "") ?? false;
    }

    public void Initialize(Component c)
    {
        _tolviDebug?.Event("Initialize", c, this);
        BuildAdUnits();
        // Registered before the loads below start, so their outcomes reach these handlers.
        _applovinSdk?.RegisterRewardedCallbacks(new RewardedAdCallbacks
        {
            OnAdLoadedEvent = OnRewardedAdLoadedEvent,
            OnAdLoadFailedEvent = OnRewardedAdLoadFailedEvent,
            OnAdDisplayedEvent = (_, _) => { },
            OnAdClickedEvent = (_, _) => { },
            OnAdRevenuePaidEvent = (_, _) => { },
            OnAdHiddenEvent = OnRewardedAdHiddenEvent,
            OnAdDisplayFailedEvent = OnRewardedAdFailedToDisplayEvent,
            OnAdReceivedRewardEvent = OnRewardedAdReceivedRewardEvent,
        });
        // Each distinct identifier is loaded once: six fields of which two share an identifier
        // give five loads.
        foreach (var unit in _adUnits.Keys)
        {
            _tolviDebug?.Log("Loading Ad Unit: " + unit, this);
            _applovinSdk?.LoadRewardedAd(unit);
        }
    }

    public void PlayRewardedAd(Component c, RewardedType type)
    {
        _tolviDebug?.Event("PlayRewardedAd", c, this);
        // Raised before the kind is checked, so listeners hear of the press even when no ad
        // follows.
        EventService.Ad.OnWatchAdBtn.Raise(this);
        _currentRewarededType = type;
        if (!TryGetUnit(type, out var unit)) return;
        // Clears what an earlier show left behind, so the close callback judges this show alone.
        _rewardEarnedSinceShow = false;
        _applovinSdk?.ShowRewardedAd(unit ?? "");
    }

    private void BuildAdUnits()
    {
        // Starting empty keeps units of earlier settings out when Initialize runs again.
        _adUnits.Clear();
        var units = Database.GameSettings?.Advertising?.Rewarded;
        if (units is null) return;
        Add(units.NoEnemies, nameof(units.NoEnemies));
        Add(units.Revive, nameof(units.Revive));
        Add(units.Triple, nameof(units.Triple));
        Add(units.Penalty, nameof(units.Penalty));
        Add(units.FreeGift, nameof(units.FreeGift));
        Add(units.ExtraSpace, nameof(units.ExtraSpace));

        // A repeated identifier keeps its first place and takes the later field's name.
        void Add(string? unit, string field)
        {
            if (!string.IsNullOrEmpty(unit)) _adUnits[unit] = field;
        }
    }

    /// <summary>The unit of a kind as the settings hold it now; false only for a value outside the six kinds.</summary>
    private static bool TryGetUnit(RewardedType type, out string? unit)
    {
        var units = Database.GameSettings?.Advertising?.Rewarded;
        unit = type switch
        {
            RewardedType.NoEnemies => units?.NoEnemies,
            RewardedType.Revive => units?.Revive,
            RewardedType.Triple => units?.Triple,
            RewardedType.Penalty => units?.Penalty,
            RewardedType.FreeGift => units?.FreeGift,
            RewardedType.ExtraSpace => units?.ExtraSpace,
            _ => null,
        };
        // Tells whether the kind exists, not whether it has a unit: Revive with no settings loaded
        // gives true and a null unit, which is why callers substitute an empty string.
        return Enum.IsDefined(type);
    }

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo) =>
        _tolviDebug?.Log("Rewarded ad loaded: " + adUnitId, this);

    private void OnRewardedAdLoadFailedEvent(string adUnitId, AdError error)
    {
        _tolviDebug?.LogWarning("Failed to load ad: " + adUnitId + ". Error: " + error.Message, this);
        // The failed unit goes straight back into loading, so a further failure leads to a further
        // attempt.
        _applovinSdk?.LoadRewardedAd(adUnitId);
    }

    private void OnRewardedAdHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        _tolviDebug?.Log("Rewarded ad hidden: " + adUnitId, this);
        _applovinSdk?.LoadRewardedAd(adUnitId);
        // Relies on the reward callback coming before this one: only then is the flag set and the
        // closed-without-reward event held back.
        if (!_rewardEarnedSinceShow) EventService.Ad.OnRewardedClosedWithoutReward.Raise(this, _currentRewarededType);
        _rewardEarnedSinceShow = false;
    }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdError error, AdInfo adInfo)
    {
        _tolviDebug?.LogWarning("Ad failed to display: " + adUnitId + ". Reloading...", this);
        _applovinSdk?.LoadRewardedAd(adUnitId);
        // No flag is consulted: an ad that could not be displayed counts as closed without reward,
        // so a waiting offer is released here too.
        EventService.Ad.OnRewardedClosedWithoutReward.Raise(this, _currentRewarededType);
    }

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        // Set before the reward event goes out, so the close is already known as rewarded while
        // its handlers run. The SDK's own label and amount are not used; the requested kind
        // decides what is given.
        _rewardEarnedSinceShow = true;
        GiveReward();
    }

    private void GiveReward()
    {
        // Happens for every earned reward, before the kind is looked up, so it does not depend on
        // anyone listening to that kind's event.
        if (ResourceService.Instance is { } resources) resources.IncreaseRvCount.Value = true;
        // A new kind needs an entry here as well as in TryGetUnit and BuildAdUnits; without one
        // here, an earned reward ends in the warning below.
        var watched = _currentRewarededType switch
        {
            RewardedType.NoEnemies => EventService.Ad.OnNoEnemiesWatched,
            RewardedType.Revive => EventService.Ad.OnReviveWatched,
            RewardedType.Triple => EventService.Ad.OnTripleWatched,
            RewardedType.Penalty => EventService.Ad.OnPenaltyWatched,
            RewardedType.FreeGift => EventService.Ad.OnFreeGiftWatched,
            RewardedType.ExtraSpace => EventService.Ad.OnExtraSpaceWatched,
            _ => null,
        };
        if (watched is null)
        {
            _tolviDebug?.LogWarning(string.Format("Unknown reward type: {0}", _currentRewarededType), this);
            return;
        }
        // With no handler subscribed the raise is skipped silently.
        if (watched.HandlerCount > 0) watched.Raise(this);
    }
}
