/*
 * Declares the game's events, gathered by area into classes without logic of their own.
 * EventService makes an instance of each group it publishes and names the events by reflection, so
 * a raise runs from the sender through the group's event to its handlers in subscription order.
 * That naming sees public instance fields only, so an event must stay one to be named.
 * EventService.ResetAll swaps in new groups; a group reference kept across it still points at the
 * old events. The fields are readonly, so += on them does not compile and handlers join through
 * Subscribe.
 */
using System.Numerics;

namespace Fathom.Game.Foundation;

public sealed class ApplicationEvent
{
    public readonly GameEvent OnRequestVersionUpdate = new();
    public readonly GameEvent OnGameContentStart = new();
}

public sealed class UIEvent
{
    public readonly GameEvent OnUpdateApplicationBtn = new();
    public readonly GameEvent OnReachUpgradeBtn = new();
    public readonly GameEvent OnSpaceUpgradeBtn = new();
    public readonly GameEvent OnStartBtn = new();
    public readonly GameEvent OnToggleSettings = new();
    public readonly GameEvent OnToggleSound = new();
    public readonly GameEvent OnToggleTutorial = new();
    public readonly GameEvent OnToggleInsufficient = new();
    public readonly GameEvent OnToggleDataMismatch = new();
    public readonly GameEvent OnShowExtraSpace = new();
    /// <summary>
    /// One event serves every RewardedType; handlers must check the argument to tell the offers
    /// apart.
    /// </summary>
    public readonly GameEvent<RewardedType> OnRewardedBtn = new();
    public readonly GameEvent OnMeterStart = new();
    public readonly GameEvent OnBackToMenu = new();
    public readonly GameEvent OnTermsOfUse = new();
    public readonly GameEvent OnPrivacyPolicy = new();
    public readonly GameEvent OnLearnMore = new();
    public readonly GameEvent<bool> OnBrdChanged = new();
    public readonly GameEvent OnShowConsent = new();
}

public sealed class LevelEvent
{
    public readonly GameEvent OnStart = new();
    public readonly GameEvent OnEnd = new();
}

public sealed class ItemEvent
{
    /// <summary>Item type and the fish's world position at the catch.</summary>
    public readonly GameEvent<ItemType, Vector2> OnItemCollected = new();
    /// <summary>
    /// Unlike OnItemCollected this passes no type or position, so handlers learn nothing but the
    /// sender.
    /// </summary>
    public readonly GameEvent OnObstacleCollected = new();
}

public sealed class PlayerEvent
{
    /// <summary>The hook's world y cut to a whole number (negative below the surface).</summary>
    public readonly GameEvent<int> OnNewTrackedReach = new();
    public readonly GameEvent OnHit = new();
    public readonly GameEvent OnRevived = new();
    public readonly GameEvent OnOutOfLevel = new();
    public readonly GameEvent OnParked = new();
}

/// <summary>
/// Field names become log names through EventService.Named, so renaming a field changes the log:
/// the value event below appears as "Resource.OnCollectedItemValueProccessed", spelled just so.
/// </summary>
public sealed class ResourceEvent
{
    public readonly GameEvent OnMenuResourceChanged = new();
    public readonly GameEvent OnNoEnemiesReceived = new();
    public readonly GameEvent OnExtraSpaceReceived = new();
    /// <summary>Item type, the catch's value and the position it was caught at.</summary>
    public readonly GameEvent<ItemType, int, Vector2> OnCollectedItemValueProccessed = new();
    public readonly GameEvent OnLevelResourceChanged = new();
    public readonly GameEvent OnLevelReachChanged = new();
    public readonly GameEvent OnSpaceLimitReached = new();
    public readonly GameEvent OnEndCurrencyChanged = new();
}

/// <summary>
/// NoEnemies, Revive, Triple and ExtraSpace have both a Watched and a Dismissed event; Penalty and
/// FreeGift have Watched alone.
/// </summary>
public sealed class AdEvent
{
    public readonly GameEvent OnApplovinInitialized = new();
    public readonly GameEvent OnWatchAdBtn = new();
    public readonly GameEvent OnNoEnemiesWatched = new();
    public readonly GameEvent OnReviveWatched = new();
    public readonly GameEvent OnTripleWatched = new();
    public readonly GameEvent OnPenaltyWatched = new();
    public readonly GameEvent OnFreeGiftWatched = new();
    public readonly GameEvent OnExtraSpaceWatched = new();
    public readonly GameEvent OnNoEnemiesDismissed = new();
    public readonly GameEvent OnReviveDismissed = new();
    public readonly GameEvent OnTripleDismissed = new();
    public readonly GameEvent OnExtraSpaceDismissed = new();
    /// <summary>A rewarded ad failed to show or closed before its reward, so an offer can resume.</summary>
    public readonly GameEvent<RewardedType> OnRewardedClosedWithoutReward = new();
}

public sealed class DatabaseEvent
{
    public readonly GameEvent OnMismatchDetected = new();
    public readonly GameEvent<string, int> OnNewHighestEvent = new();
}

/// <summary>Part of the event catalogue; the bus holds none and nothing raises it.</summary>
public sealed class SpawnTriggerEvent
{
    /// <summary>
    /// EventService.Named does not reach this group, so the event's Name keeps the default "event".
    /// </summary>
    public readonly GameEvent<int> OnSpawnTrigger = new();
}
