namespace Fathom.Game.Data;

public sealed partial class GameSettings
{
    /// <summary>Advertising units and frequencies.</summary>
    public sealed class AdvertisingData
    {
        public string? Banner;
        public RewardedAdUnits? Rewarded;
        public InterstitialAdUnits? Interstitial;
        public AdFreqs? Freqs;
    }

    /// <summary>One rewarded unit per rewarded kind of the same name.</summary>
    public sealed class RewardedAdUnits
    {
        public string? NoEnemies;
        public string? Revive;
        public string? Triple;
        public string? Penalty;
        public string? FreeGift;
        public string? ExtraSpace;
    }

    public sealed class InterstitialAdUnits
    {
        public string? Regular;
        public string? Penalty;
    }

    public sealed class AdFreqs
    {
        /// <summary>An interstitial on every InterFreq-th chance; 0 switches them off.</summary>
        public int InterFreq;
        /// <summary>No interstitial at the end of the launch's first InterMinRun − 1 runs, and those chances are not counted; 0 or absent: from the first run.</summary>
        public int InterMinRun;
        /// <summary>The no-obstacle offer on runs played that are a multiple of this; 0 switches it off.</summary>
        public int NoEnemiesFreq;
        /// <summary>The triple offer at the end of every TripleFreq-th run of the launch; 0 or absent: after every run that paid.</summary>
        public int TripleFreq;
    }
}
