/*
 * Checks the calls BannerService makes to the ad SDK once that is ready, and that a finished load
 * shows the banner. A fake SDK records the calls in order and hands back the registered callbacks,
 * which the test then invokes itself.
 */
using Fathom.Game.Foundation;
using Fathom.Game.Services;
using Fathom.Game.Services.Sdk;
using Fathom.Game.Tests.Services.Support;

namespace Fathom.Game.Tests.Services;

[Collection("Scene")]
public class BannerServiceTests
{
    [Fact]
    public void The_banner_is_created_transparent_and_adaptive_and_shown_from_the_settings_after_every_load()
    {
        using var s = new ServiceScene();
        Records.Use(Records.Settings(), Records.User());
        var sdk = new FakeApplovinSdk();
        var service = s.Add<BannerService>("Banner");
        service._applovinSdk = sdk;
        service._bannerPosition = BannerPosition.BottomCenter;
        s.Activate();

        EventService.Ad.OnApplovinInitialized.Raise(service);
        Assert.Equal(["RegisterBanner", "BannerBackground:banner-1:0,0,0,0", "BannerParameter:banner-1:adaptive_banner=true", "CreateBanner:banner-1:BottomCenter"], sdk.Calls);

        sdk.Calls.Clear();
        var cb = sdk.Banner.Single();
        // The failed load must add no call. Both loads show banner-1, even the one reported for
        // another identifier, because the service takes the identifier from the settings.
        cb.OnAdLoadFailedEvent!("banner-1", new AdError(204, "No fill"));
        cb.OnAdLoadedEvent!("banner-1", FakeApplovinSdk.Info("banner-1"));
        cb.OnAdLoadedEvent!("some-other-id", FakeApplovinSdk.Info("some-other-id"));

        Assert.Equal(["ShowBanner:banner-1", "ShowBanner:banner-1"], sdk.Calls);
    }
}
