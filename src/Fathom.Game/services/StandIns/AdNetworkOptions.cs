namespace Fathom.Game.Services.StandIns;

/// <summary>How the stand-in ad network behaves: how fast units load, how often they fill, how long ads run.</summary>
public sealed class AdNetworkOptions
{
    /// <summary>From the start call to the initialised notification: about what a real SDK takes on a warm machine, since start-up waits for it.</summary>
    public TimeSpan InitializeDelay { get; init; } = TimeSpan.FromMilliseconds(30);

    /// <summary>From a load request to its loaded or load-failed callback.</summary>
    public TimeSpan LoadDelay { get; init; } = TimeSpan.FromSeconds(1.5);

    /// <summary>The share of loads that get an ad (0 to 1); the rest fail with "No fill".</summary>
    public double FillRate { get; init; } = 0.9;

    /// <summary>Seeds the network's own generator (fill and advertisers), so the game's generator is left alone.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>The rewarded countdown: the reward is earned when it reaches 0.</summary>
    public float RewardedSeconds { get; init; } = 5;

    /// <summary>An interstitial's close button appears after this long.</summary>
    public float InterstitialCloseAfter { get; init; } = 2;

    /// <summary>A shown banner loads a new ad this often; a failed banner load tries again after it too.</summary>
    public TimeSpan BannerRefresh { get; init; } = TimeSpan.FromSeconds(30);

    public AdNetworkOptions Validate()
    {
        if (InitializeDelay < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(InitializeDelay), "must not be negative");
        if (LoadDelay < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(LoadDelay), "must not be negative");
        if (!(FillRate >= 0 && FillRate <= 1)) throw new ArgumentOutOfRangeException(nameof(FillRate), $"must be between 0 and 1, not {FillRate}");
        if (!(RewardedSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(RewardedSeconds), "must be above 0");
        if (!(InterstitialCloseAfter >= 0)) throw new ArgumentOutOfRangeException(nameof(InterstitialCloseAfter), "must not be negative");
        if (BannerRefresh <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(BannerRefresh), "must be above 0");
        return this;
    }
}
