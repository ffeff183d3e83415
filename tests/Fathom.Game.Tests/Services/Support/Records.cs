/*
 * Builds game settings and user data with known values and writes them into the static properties
 * of Database, so services under test find them without a cloud. What is put there stays until the
 * next call to Use, which replaces both records.
 */
using System.Reflection;
using Fathom.Game.Data;

namespace Fathom.Game.Tests.Services.Support;

/// <summary>Puts settings and user data in place as the cloud database would after loading them.</summary>
internal static class Records
{
    public static GameSettings Settings(Action<GameSettings.AdvertisingData>? advertising = null, bool allowPenalties = false)
    {
        var settings = GameSettings.Template();
        var ads = settings.Advertising!;
        ads.Banner = "banner-1";
        ads.Rewarded = new GameSettings.RewardedAdUnits
        {
            NoEnemies = "rv-noenemies", Revive = "rv-revive", Triple = "rv-triple",
            Penalty = "rv-penalty", FreeGift = "rv-gift", ExtraSpace = "rv-space",
        };
        ads.Interstitial = new GameSettings.InterstitialAdUnits { Regular = "inter-regular", Penalty = "inter-penalty" };
        ads.Freqs = new GameSettings.AdFreqs { InterFreq = 3 };
        settings.Security ??= new GameSettings.SecurityData();
        settings.Security.AllowPenalties = allowPenalties;
        // Runs after the defaults above are filled in, so a test can override or clear any of
        // them.
        advertising?.Invoke(ads);
        return settings;
    }

    public static UserData User(bool cheater = false, string adNetwork = "")
    {
        var user = new UserData();
        user.Security!.Cheater = cheater;
        user.Tenjin!.AdNetwork = adNetwork;
        return user;
    }

    /// <summary>
    /// Omitting the user stores null for it, so Use(null) clears both records.
    /// </summary>
    public static void Use(GameSettings? settings, UserData? user = null)
    {
        Set(nameof(Database.GameSettings), settings);
        Set(nameof(Database.UserData), user);
    }

    /// <summary>
    /// Reflection reaches the setter even where it is not public; the property itself must be
    /// public and static, or the lookup gives null and this throws.
    /// </summary>
    private static void Set(string property, object? value) =>
        typeof(Database).GetProperty(property, BindingFlags.Public | BindingFlags.Static)!.SetValue(null, value);
}
