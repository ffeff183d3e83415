namespace Fathom.Game.Data;

public sealed partial class UserData
{
    public sealed class ApplicationData
    {
        /// <summary>The app version last used, the build's version text read as a whole number.</summary>
        public int CurrentVersion = 1;
        /// <summary>Network time of the last save.</summary>
        public Timestamp LastTimestamp;
    }

    public sealed class SecurityData
    {
        /// <summary>Set when a save found progress that differs from the cloud document.</summary>
        public bool Cheater;
    }

    /// <summary>The six counters the save compares with the cloud, in this order.</summary>
    public sealed class StatsData
    {
        public int TotalCurrency;
        public int ReachLevel;
        public int SpaceLevel;
        public int RvCount;
        public int HighestReachEvent;
        public int TotalSessions;

        /// <summary>Adds to the saved currency, stopping at the largest 32-bit value instead of wrapping negative.</summary>
        public void AddCurrency(int amount) => TotalCurrency = SaturatingAdd(TotalCurrency, amount);

        public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
    }

    /// <summary>The attribution answer; an empty AdNetwork means none was stored yet.</summary>
    public sealed class TenjinData
    {
        public string? AdNetwork = "";
        public string? AdvertisementId = "";
        public string? ClickId = "";
    }

    public sealed class FeaturesData
    {
        /// <summary>Network time of the last free-gift claim; zero means never.</summary>
        public Timestamp LastDailyGiftClaim;
    }
}
