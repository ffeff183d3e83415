/*
 * Tests RewardedService from both sides: requests arrive as EventService events, and the SDK's
 * answers are fired by hand through the callbacks the service registered with FakeApplovinSdk.
 * Results are read from three records: the fake's calls, the events the scene noted in Raised, and
 * the log. Most tests begin with Started, which brings the service up and empties those records. A
 * request sets the type that a later reward or close is credited to, so the order of requests and
 * callbacks matters in each test.
 */
using Fathom.Game.Foundation;
using Fathom.Game.Services;
using Fathom.Game.Services.Sdk;
using Fathom.Game.Tests.Foundation;
using Fathom.Game.Tests.Services.Support;

namespace Fathom.Game.Tests.Services;

[Collection("Scene")]
public class RewardedServiceTests
{
    /// <summary>
    /// Hands back a running service with its units already requested. The caller owns the scene and
    /// must dispose it, hence the using (s) blocks in the tests.
    /// </summary>
    private static (ServiceScene Scene, RewardedService Service, FakeApplovinSdk Sdk, Sender Button) Started(
        Action<Fathom.Game.Data.GameSettings.AdvertisingData>? units = null)
    {
        var s = new ServiceScene();
        Records.Use(Records.Settings(units), Records.User());
        var sdk = new FakeApplovinSdk();
        var service = s.Add<RewardedService>("Rewarded");
        service._applovinSdk = sdk;
        var button = s.Add<Sender>("OfferButton");
        s.Activate();
        // The service registers its callbacks and loads its units on this event; without it
        // sdk.Rewarded would be empty and indexing it would throw.
        EventService.Ad.OnApplovinInitialized.Raise(button);
        // Clearing after the start leaves the tests to assert just what their own steps cause.
        sdk.Calls.Clear();
        s.Log.Clear();
        s.Raised.Clear();
        return (s, service, sdk, button);
    }

    [Fact]
    public void Types_sharing_a_unit_load_it_once_and_an_empty_unit_is_never_loaded_or_ready()
    {
        using var s = new ServiceScene();
        Records.Use(Records.Settings(a =>
        {
            a.Rewarded!.Revive = "rv-shared";
            a.Rewarded.Triple = "rv-shared";
            a.Rewarded.Penalty = "";
        }), Records.User());
        var sdk = new FakeApplovinSdk();
        var service = s.Add<RewardedService>("Rewarded");
        service._applovinSdk = sdk;
        s.Activate();
        sdk.ReadyRewarded.Add("rv-shared");

        EventService.Ad.OnApplovinInitialized.Raise(service);

        Assert.Equal(["RegisterRewarded", "LoadRewarded:rv-noenemies", "LoadRewarded:rv-shared", "LoadRewarded:rv-gift", "LoadRewarded:rv-space"], sdk.Calls);
        Assert.Equal(["rv-noenemies", "rv-shared", "rv-gift", "rv-space"], service.LoadedUnits);
        Assert.True(s.Logged("Loading Ad Unit: rv-shared"));
        // Readiness goes by unit, so one ready rv-shared serves both Revive and Triple. FreeGift
        // is false although rv-gift was loaded, because the fake was not told that it is ready.
        Assert.Equal((true, true, false, false), (service.IsRewardedReady(RewardedType.Revive), service.IsRewardedReady(RewardedType.Triple),
            service.IsRewardedReady(RewardedType.Penalty), service.IsRewardedReady(RewardedType.FreeGift)));
    }

    [Fact]
    public void A_revive_request_announces_itself_before_the_show_and_its_reward_raises_once_and_sets_the_flag()
    {
        var (s, _, sdk, button) = Started();
        using (s)
        {
            // The handler looks at the call list at the moment of the event: Started emptied it,
            // so a count of zero means that the show has not been asked for yet.
            EventService.Ad.OnWatchAdBtn.Subscribe(_ => s.Raised.Add(sdk.Calls.Count == 0 ? "watch before show" : "watch after show"));

            EventService.UI.OnRewardedBtn.Raise(button, RewardedType.Revive);
            Assert.Equal(["OnWatchAdBtn", "watch before show"], s.Raised);
            Assert.Equal(["ShowRewarded:rv-revive"], sdk.Calls);
            Assert.True(s.Logged("EVENT: OfferButton >> Rewarded :: PlayRewardedAd"));

            sdk.Rewarded[0].OnAdReceivedRewardEvent!("rv-revive", new AdReward("coins", 1), FakeApplovinSdk.Info("rv-revive"));
            sdk.Rewarded[0].OnAdHiddenEvent!("rv-revive", FakeApplovinSdk.Info("rv-revive"));

            // The close after a reward adds no event, neither a second reward nor a
            // closed-without-reward; it just loads the unit again.
            Assert.Equal(["OnWatchAdBtn", "watch before show", "OnReviveWatched"], s.Raised);
            Assert.True(s.Resources.IncreaseRvCount.Value);
            Assert.Equal(["ShowRewarded:rv-revive", "LoadRewarded:rv-revive"], sdk.Calls);
            Assert.True(s.Logged("Rewarded ad hidden: rv-revive"));
        }
    }

    public static TheoryData<RewardedType, string> Rewards => new()
    {
        { RewardedType.NoEnemies, "OnNoEnemiesWatched" },
        { RewardedType.Revive, "OnReviveWatched" },
        { RewardedType.Triple, "OnTripleWatched" },
        { RewardedType.Penalty, "OnPenaltyWatched" },
        { RewardedType.FreeGift, "OnFreeGiftWatched" },
        { RewardedType.ExtraSpace, "OnExtraSpaceWatched" },
    };

    /// <summary>
    /// Each row asks for Revive first and then for its own type, while the SDK reports the reward
    /// for rv-revive. The FreeGift row must therefore raise OnFreeGiftWatched: the last request
    /// decides, not the unit name in the callback.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rewards))]
    public void A_reward_raises_the_event_of_the_latest_request_whatever_unit_reports_it(RewardedType type, string expected)
    {
        var (s, _, sdk, button) = Started();
        using (s)
        {
            EventService.UI.OnRewardedBtn.Raise(button, RewardedType.Revive);
            EventService.UI.OnRewardedBtn.Raise(button, type);
            s.Raised.Clear();

            sdk.Rewarded[0].OnAdReceivedRewardEvent!("rv-revive", new AdReward("coins", 1), FakeApplovinSdk.Info("rv-revive"));

            Assert.Equal([expected], s.Raised.Where(r => r.EndsWith("Watched", StringComparison.Ordinal)));
            Assert.True(s.Resources.IncreaseRvCount.Value);
        }
    }

    [Fact]
    public void A_penalty_ad_watched_with_no_listener_raises_nothing_but_sets_the_flag()
    {
        using var s = new ServiceScene();
        Records.Use(Records.Settings(), Records.User());
        var sdk = new FakeApplovinSdk();
        var service = s.Add<RewardedService>("Rewarded");
        service._applovinSdk = sdk;
        // Activates the inner scene directly instead of calling ServiceScene.Activate as the other
        // tests do. The case depends on OnPenaltyWatched having no handler, which the HandlerCount
        // check below confirms.
        s.Scene.Activate();
        EventService.Ad.OnApplovinInitialized.Raise(service);
        var raised = 0;
        // Listens to another reward's event, to show that an unheard penalty reward is not passed
        // on as a revive.
        EventService.Ad.OnReviveWatched.Subscribe(_ => raised++);

        EventService.UI.OnRewardedBtn.Raise(service, RewardedType.Penalty);
        sdk.Rewarded[0].OnAdReceivedRewardEvent!("rv-penalty", new AdReward("coins", 1), FakeApplovinSdk.Info("rv-penalty"));

        Assert.Equal(0, EventService.Ad.OnPenaltyWatched.HandlerCount);
        Assert.Equal(0, raised);
        Assert.True(s.Resources.IncreaseRvCount.Value);
    }

    [Fact]
    public void Failures_reload_at_once_and_an_ad_that_ends_without_reward_lets_the_offer_know()
    {
        var (s, _, sdk, button) = Started();
        using (s)
        {
            var cb = sdk.Rewarded[0];
            // No ad was requested at this point, so the failed load leads to a reload and a
            // warning but raises no event.
            cb.OnAdLoadFailedEvent!("rv-gift", new AdError(204, "No fill"));
            EventService.UI.OnRewardedBtn.Raise(button, RewardedType.Triple);
            cb.OnAdDisplayFailedEvent!("rv-triple", new AdError(-24, "not ready"), FakeApplovinSdk.Info("rv-triple"));
            EventService.UI.OnRewardedBtn.Raise(button, RewardedType.FreeGift);
            // Being displayed causes no call and no event; the offer hears of the outcome when the
            // ad is hidden.
            cb.OnAdDisplayedEvent!("rv-gift", FakeApplovinSdk.Info("rv-gift"));
            cb.OnAdHiddenEvent!("rv-gift", FakeApplovinSdk.Info("rv-gift"));

            Assert.Equal(["LoadRewarded:rv-gift", "ShowRewarded:rv-triple", "LoadRewarded:rv-triple", "ShowRewarded:rv-gift", "LoadRewarded:rv-gift"], sdk.Calls);
            // A failed display and a close without reward end alike: each raises the closed event
            // with the type that was requested, here Triple and then FreeGift.
            Assert.Equal(["OnWatchAdBtn", "OnRewardedClosedWithoutReward:Triple", "OnWatchAdBtn", "OnRewardedClosedWithoutReward:FreeGift"], s.Raised);
            Assert.False(s.Resources.IncreaseRvCount.Value);
            Assert.True(s.Logged("WARNING: <color=#00FF00>Services: Failed to load ad: rv-gift. Error: No fill</color>"));
            Assert.True(s.Logged("WARNING: <color=#00FF00>Services: Ad failed to display: rv-triple. Reloading...</color>"));
        }
    }

    [Fact]
    public void A_value_outside_the_six_types_is_warned_about_and_never_shown()
    {
        var (s, service, sdk, button) = Started();
        using (s)
        {
            Assert.False(service.IsRewardedReady((RewardedType)9));
            EventService.UI.OnRewardedBtn.Raise(button, (RewardedType)9);
            sdk.Rewarded[0].OnAdReceivedRewardEvent!("rv-revive", new AdReward("coins", 1), FakeApplovinSdk.Info("rv-revive"));

            Assert.Empty(sdk.Calls);
            // The request is still announced, but no show follows, and the reward reported for
            // rv-revive raises no revive event because the latest request was type 9.
            Assert.Equal(["OnWatchAdBtn"], s.Raised);
            // Three steps above involve type 9: the readiness query, the request and the reward.
            // The test fixes the number of warnings at two, not which steps log them.
            Assert.Equal(2, s.Log.Lines.Count(l => l.Contains("Unknown reward type: 9", StringComparison.Ordinal)));
        }
    }
}
