using System.Globalization;
using Fathom.Game.Data;
using Fathom.Game.Foundation;
using Fathom.Game.Gameplay;

namespace Fathom.Game.Economy;

/// <summary>
/// When the hook is full, decides whether to offer more space for a rewarded ad and how much: unlocked only
/// every so many full hooks, limited per run, only while fish remain above the hook, capped at a share of
/// the Space level. Without an offer it ends the run.
/// </summary>
public sealed class ExtraSpaceFeature : Component
{
    public const string PlayerTag = "Player";
    public const string ItemTag = "Item";

    public static ExtraSpaceFeature? Instance { get; internal set; }

    public readonly EncryptedField<int> LevelFreqCounter = new(0);
    public readonly EncryptedField<int> ShownThisLevel = new(0);
    public readonly EncryptedField<int> ExtraSpaceReward = new(0);
    public readonly EncryptedField<bool> IsPopupUnlockedThisSession = new(false);

    /// <summary>The items found by the last count, for inspection only.</summary>
    public readonly List<SceneObject> DebugRemainingItems = new();

    private static TolviDebugService? _tolviDebug => ServiceAllocator.For(ConfigType.Features);

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        EventService.Resource.OnSpaceLimitReached.Subscribe(HandleSpaceLimitReached);
        EventService.UI.OnBackToMenu.Subscribe(ResetSessionState);
    }

    public void HandleSpaceLimitReached(Component sender)
    {
        var settings = Database.GameSettings?.ExtraSpace;
        if (settings is null) _tolviDebug?.LogWarning("The remote settings have no ExtraSpace group; no extra-space offer", this);
        if (settings is null || settings.Freq == 0)
        {
            EventService.Ad.OnExtraSpaceDismissed.Raise(this);
            return;
        }
        if (!IsPopupUnlockedThisSession.Value) CheckAndUnlockPopup(settings);
        if (CanShowExtraSpace(settings))
        {
            ShowExtraSpace(settings);
            return;
        }
        EventService.Ad.OnExtraSpaceDismissed.Raise(this);
    }

    public void ResetSessionState(Component sender)
    {
        // The counter towards the next unlock carries over to the next run.
        IsPopupUnlockedThisSession.Value = false;
        ShownThisLevel.Value = 0;
    }

    private void CheckAndUnlockPopup(GameSettings.ExtraSpaceData settings)
    {
        LevelFreqCounter.Value = Money.Add(LevelFreqCounter.Value, 1);
        if (LevelFreqCounter.Value >= settings.Freq)
        {
            IsPopupUnlockedThisSession.Value = true;
            LevelFreqCounter.Value = 0;
        }
    }

    private bool CanShowExtraSpace(GameSettings.ExtraSpaceData settings) =>
        IsPopupUnlockedThisSession.Value
        && ShownThisLevel.Value < settings.ShowPerLevel
        && RemainingCollectibleItems() > 0
        && RewardedAds.IsReady(RewardedType.ExtraSpace);

    private void ShowExtraSpace(GameSettings.ExtraSpaceData settings)
    {
        var remaining = RemainingCollectibleItems();
        var spaceLevel = Database.UserData?.Stats?.SpaceLevel ?? 0;
        var cap = RewardCap(settings.LevelRatioCap, spaceLevel);
        ExtraSpaceReward.Value = remaining < 1 ? 1 : Math.Min(remaining, cap);
        ShownThisLevel.Value = Money.Add(ShownThisLevel.Value, 1);
        EventService.UI.OnShowExtraSpace.Raise(this);
        _tolviDebug?.Log($"Remaining Items Left {remaining.ToString(CultureInfo.InvariantCulture)}", this);
    }

    /// <summary>floor(ratio × Space level) in 32-bit float.</summary>
    public static int RewardCap(float levelRatioCap, int spaceLevel)
    {
        float cap = levelRatioCap * (float)spaceLevel;
        return Money.Floor(cap);
    }

    /// <summary>
    /// Fish still to be had on the way up: items strictly above the hook that are not hanging on it.
    /// Obstacles are not counted: space is offered only for fish that are there.
    /// </summary>
    public int RemainingCollectibleItems()
    {
        DebugRemainingItems.Clear();
        var hook = Scene.FindWithTag(PlayerTag);
        if (hook is null)
        {
            _tolviDebug?.LogWarning("No hook (tag \"Player\") in the scene; no items counted", this);
            return 0;
        }
        var hookY = hook.Transform.Position.Y;
        var count = 0;
        foreach (var item in Scene.FindAllWithTag(ItemTag))
        {
            if (item.GetComponent<ItemView>() is not { } view || view.ItemType == ItemType.Tier0) continue;
            if (item.Transform.Position.Y <= hookY || HangsOn(item, hook)) continue;
            count++;
            DebugRemainingItems.Add(item);
        }
        return count;
    }

    private static bool HangsOn(SceneObject item, SceneObject hook)
    {
        for (var t = item.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject == hook) return true;
        return false;
    }
}
