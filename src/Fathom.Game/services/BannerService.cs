/*
 * Enabling subscribes Initialize to the bus event that ApplovinService raises once the SDK is
 * ready. Initialize registers the callbacks, styles the unit and creates the banner, and from then
 * on the SDK's load callback drives the showing.
 */
using Fathom.Game.Data;
using Fathom.Game.Foundation;
using Fathom.Game.Services.Sdk;

namespace Fathom.Game.Services;

/// <summary>Creates the one banner once the SDK is ready and shows it after every load; it is never hidden.</summary>
public sealed class BannerService : Component
{
    public const string AdaptiveBannerKey = "adaptive_banner";

    public static BannerService? Instance { get; internal set; }

    public BannerPosition _bannerPosition = BannerPosition.BottomCenter;
    [RequireReference] public IApplovinSdk? _applovinSdk;

    protected override void Awake() => Instance = this;

    protected override void OnEnable() => EventService.Ad.OnApplovinInitialized.Subscribe(Initialize);

    public void Initialize(Component c)
    {
        var sdk = Sdk;
        // Registered before CreateBanner so that the handler that shows the banner is in place
        // when the first load finishes. The other callbacks get empty handlers.
        sdk.RegisterBannerCallbacks(new BannerAdCallbacks
        {
            OnAdLoadedEvent = OnBannerAdLoadedEvent,
            OnAdLoadFailedEvent = (_, _) => { },
            OnAdClickedEvent = (_, _) => { },
            OnAdRevenuePaidEvent = (_, _) => { },
            OnAdExpandedEvent = (_, _) => { },
            OnAdCollapsedEvent = (_, _) => { },
        });
        // Read once, so the colour, the parameter and the creation all go to the same unit.
        var unit = BannerUnit;
        sdk.SetBannerBackgroundColor(unit, new Color(0, 0, 0, 0));
        sdk.SetBannerExtraParameter(unit, AdaptiveBannerKey, "true");
        sdk.CreateBanner(unit, _bannerPosition);
    }

    // The unit from the settings, whatever identifier the callback carries.
    private void OnBannerAdLoadedEvent(string adUnitId, AdInfo adInfo) => Sdk.ShowBanner(BannerUnit);

    /// <summary>
    /// A null anywhere along the settings path gives an empty identifier instead of an exception.
    /// </summary>
    private static string BannerUnit => Database.GameSettings?.Advertising?.Banner ?? "";

    private IApplovinSdk Sdk => _applovinSdk ?? throw new InvalidOperationException("BannerService has no advertising SDK set.");
}
