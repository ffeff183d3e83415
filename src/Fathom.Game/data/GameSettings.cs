using System.Text.Json;

namespace Fathom.Game.Data;

/// <summary>
/// The designers' remote tuning of the live game, read once at start-up from the cloud document
/// "GameConfig" / "Game Settings" and only read afterwards. A new record has every group absent.
/// </summary>
public sealed partial class GameSettings
{
    public AdvertisingData? Advertising;
    public ApplicationData? Application;
    public EventsData? Events;
    public MultipliersData? Multipliers;
    public SecurityData? Security;
    public FreeGiftData? FreeGift;
    public ExtraSpaceData? ExtraSpace;

    /// <summary>Reads the record from the JSON text of the document's fields; unknown keys are ignored.</summary>
    public static GameSettings? FromJson(string json) => JsonSerializer.Deserialize<GameSettings>(json, RecordJson.Indented);

    public string ToJson() => JsonSerializer.Serialize(this, RecordJson.Indented);

    /// <summary>Every group present and empty: a document holding every settings key, for designers to fill in.</summary>
    public static GameSettings Template() => new()
    {
        Advertising = new AdvertisingData { Rewarded = new RewardedAdUnits(), Interstitial = new InterstitialAdUnits(), Freqs = new AdFreqs() },
        Application = new ApplicationData(),
        Events = new EventsData(),
        Multipliers = new MultipliersData(),
        Security = new SecurityData(),
        FreeGift = new FreeGiftData(),
        ExtraSpace = new ExtraSpaceData(),
    };
}
