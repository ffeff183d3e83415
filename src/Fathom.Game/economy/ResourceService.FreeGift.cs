using System.Globalization;
using Fathom.Game.Data;
using Fathom.Game.Foundation;

namespace Fathom.Game.Economy;

// The free gift: a share of the current Reach price, at most once per cooldown, stamped with the network time.
public sealed partial class ResourceService
{
    public void ClaimFreeGift(Component sender)
    {
        _tolviDebug?.Event("ClaimFreeGift", sender, this);
        Observe(ClaimGift());
    }

    /// <summary>Whether a gift can be claimed now, and the cooldown left as hh:mm:ss ("--:--:--" when ready).</summary>
    public async Task<(bool canClaim, string cooldownTime)> CanClaimFreeGift()
    {
        var last = FeaturesOf(CurrentUserData).LastDailyGiftClaim;
        if (last.IsZero) return (true, FreeGiftRules.Ready);
        var cooldown = GiftSettings.CooldownMinutes;
        var now = await NetworkTime.GetCurrentTime();
        return FreeGiftRules.Cooldown(MinutesBetween(ClaimCountedAs(last, now), now), cooldown);
    }

    // A stored claim later than the network time (a bad time answer once stamped it) would lock the gift for good.
    private (Timestamp Stored, Timestamp CountedAs)? _futureClaim;

    /// <summary>The claim time as the cooldown reads it: a claim in the future counts as the moment it was first seen.</summary>
    private Timestamp ClaimCountedAs(Timestamp last, Timestamp now)
    {
        if (MinutesBetween(last, now) >= 0) return last;
        if (_futureClaim is { } seen && seen.Stored == last) return seen.CountedAs;
        _futureClaim = (last, now);
        _tolviDebug?.LogWarning($"Free gift: the stored claim time {last.ToDateTimeOffset():O} is later than the network time {now.ToDateTimeOffset():O}; it counts as {now.ToDateTimeOffset():O}.", this);
        return now;
    }

    private async Task ClaimGift()
    {
        var buffer = BufferService.Instance;
        buffer?.RequestBuffer();
        UserData copy;
        int gift;
        // Any failure before the save must not leave the overlay up: the game would stay blocked for good.
        try
        {
            var price = UpgradeCost(UpgradeType.Reach);
            var settings = GiftSettings;
            gift = FreeGiftRules.Amount(settings.RandomRewardByReachCost(), price, settings.RewardCap);
            copy = CurrentUserData.Copy();
            StatsOf(copy).AddCurrency(gift);
            var features = FeaturesOf(copy);
            features.LastDailyGiftClaim = await NetworkTime.GetCurrentTime();
        }
        finally
        {
            buffer?.ReleaseBuffer();
        }
        await Save(copy);
        _tolviDebug?.Log($"Free gift claimed: +{gift.ToString(CultureInfo.InvariantCulture)} coins!", this);
        EventService.Resource.OnMenuResourceChanged.Raise(this);
    }

    private static GameSettings.FreeGiftData GiftSettings =>
        Database.GameSettings?.FreeGift ?? throw new InvalidOperationException("The remote settings have no FreeGift group.");

    private static TimeApiService NetworkTime =>
        TimeApiService.Instance ?? throw new InvalidOperationException("There is no network time service.");

    private static UserData.FeaturesData FeaturesOf(UserData data) =>
        data.Features ?? throw new InvalidOperationException("The user data has no Features group.");

    private static double MinutesBetween(Timestamp from, Timestamp to) =>
        ((to.Seconds - from.Seconds) + (to.Nanoseconds - from.Nanoseconds) / 1e9) / 60.0;
}
