using System.Numerics;
using Fathom.Engine.UI;
using Fathom.Game.Foundation;
using Fathom.Game.Services;
using Fathom.Game.Services.Sdk;
using Fathom.Game.Services.StandIns;
using Fathom.Game.Tests.Services.Support;

namespace Fathom.Game.Tests.Services;

[Collection("Scene")]
public class AdNetworkStandInTests
{
    [Theory]
    [InlineData(1.0, "rv-revive", "Ready", null)]
    [InlineData(0.0, "rv-revive", "Failed", "No fill")]
    [InlineData(1.0, "", "Failed", "The ad unit identifier is empty.")]
    public void A_unit_loads_after_the_delay_and_fills_at_the_set_rate(double fillRate, string unit, string state, string? error)
    {
        using var ads = new AdScene(new AdNetworkOptions { InitializeDelay = TimeSpan.Zero, LoadDelay = TimeSpan.FromSeconds(1), FillRate = fillRate });
        var failures = new List<string>();
        ads.Network.RegisterRewardedCallbacks(new RewardedAdCallbacks { OnAdLoadFailedEvent = (_, e) => failures.Add(e.Message) });
        ads.Network.InitializeSdk();
        ads.S.StepUntil(() => ads.Network.IsInitialized, "the SDK start");

        ads.Network.LoadRewardedAd(unit);
        // 0.9 s stops short of the 1 s load delay and the next 0.2 s passes it, so the state is
        // read on both sides of the limit. The empty identifier also stays in Loading until then,
        // rather than failing at once.
        ads.Host.StepSeconds(0.9f);
        Assert.Equal(AdState.Loading, ads.Network.StateOf(AdFormat.Rewarded, unit));
        ads.Host.StepSeconds(0.2f);

        Assert.Equal(state, ads.Network.StateOf(AdFormat.Rewarded, unit).ToString());
        // A failed load must report exactly one message, and a filled one none.
        Assert.Equal(error is null ? [] : [error], failures);
    }

    [Fact]
    public void A_rewarded_ad_takes_over_the_window_stops_game_time_and_pays_at_zero()
    {
        using var ads = new AdScene();
        ads.StartAds();

        EventService.UI.OnRewardedBtn.Raise(ads.Rewarded, RewardedType.Revive);
        ads.Host.StepSeconds(2.5f);

        var panel = ads.Network.Panel;
        Assert.True(panel.IsShowing);
        // Game time stands still while the countdown has moved on to 3, so the ad cannot be timed
        // by Time.DeltaTime.
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal("Reward in 3 s", panel.StatusText!.Content);
        Assert.Equal("3", panel.CountdownText!.Content);
        Assert.DoesNotContain("OnReviveWatched", ads.S.Raised);
        // The ad covers the game's screens: a press lands on the ad.
        Assert.Equal("AdPanel", ads.Scene.Find("EventSystem")!.GetComponent<EventSystem>()!.Raycast(new Vector2(540, 960))!.Canvas.Name);

        ads.S.StepUntil(() => panel.RewardWasEarned, "the countdown to end", 60);
        // The reward is raised when the countdown ends, while the ad is still open. It depends on
        // the countdown and not on the close button, and it must come only once.
        Assert.Equal(1, ads.S.Raised.Count(r => r == "OnReviveWatched"));
        Assert.True(ads.S.Resources.IncreaseRvCount.Value);
        Assert.True(panel.IsShowing);

        ads.Press(AdPanel.CloseButtonName);

        Assert.False(panel.IsShowing);
        Assert.False(Time.IsPaused);
        // The press that closes the ad must not also reach a game button beneath it.
        Assert.Equal(0, ads.GameButtonClicks);
        Assert.DoesNotContain(ads.S.Raised, r => r.StartsWith("OnRewardedClosedWithoutReward", StringComparison.Ordinal));
        var impression = Assert.Single(ads.Impressions, i => i.Format == AdFormat.Rewarded);
        Assert.Equal((AdFormat.Rewarded, "rv-revive"), (impression.Format, impression.AdUnitIdentifier));
        Assert.InRange(impression.Revenue, 0.005, 0.03);
        // Closing the ad starts the next load for the same unit, so the offer becomes ready again
        // without another request from the test.
        Assert.Equal(AdState.Loading, ads.Network.StateOf(AdFormat.Rewarded, "rv-revive"));
        ads.S.StepUntil(() => ads.Rewarded.IsRewardedReady(RewardedType.Revive), "the reload");
    }

    [Fact]
    public void Closing_a_rewarded_ad_early_earns_nothing_and_lets_the_offer_go_on()
    {
        using var ads = new AdScene();
        ads.StartAds();

        EventService.UI.OnRewardedBtn.Raise(ads.Rewarded, RewardedType.Triple);
        ads.Host.StepSeconds(1);
        ads.Press(AdPanel.CloseButtonName);
        // Stepping on for 6 s after the close gives a countdown that was still running the time to
        // pay out by mistake.
        ads.Host.StepSeconds(6);

        Assert.False(ads.Network.Panel.IsShowing);
        Assert.False(Time.IsPaused);
        // The first recorded event is left out. The rest must match in full and in order, so a
        // reward event in between would fail the test as well.
        Assert.Equal(["OnWatchAdBtn", "OnRewardedClosedWithoutReward:Triple"], ads.S.Raised.Skip(1));
        Assert.False(ads.S.Resources.IncreaseRvCount.Value);
    }

    [Fact]
    public void An_ad_that_is_not_ready_fails_to_display_in_the_next_frame_and_the_offer_hears_of_it()
    {
        using var ads = new AdScene();
        // Only the SDK start is awaited here, not the loads, so rv-gift is still loading when the
        // offer asks for it.
        var started = ads.S.Begin(ads.Applovin.Initialize);
        ads.S.StepUntil(() => started.IsCompleted, "the ad SDK start");
        Assert.Equal(AdState.Loading, ads.Network.StateOf(AdFormat.Rewarded, "rv-gift"));

        EventService.UI.OnRewardedBtn.Raise(ads.Rewarded, RewardedType.FreeGift);
        // The failure must not arrive inside the Raise call. It comes with the next frame, after
        // the caller has finished its own work.
        Assert.DoesNotContain("OnRewardedClosedWithoutReward:FreeGift", ads.S.Raised);
        ads.Host.Step();

        Assert.Contains("OnRewardedClosedWithoutReward:FreeGift", ads.S.Raised);
        Assert.False(ads.Network.Panel.IsShowing);
        Assert.False(Time.IsPaused);
    }

    [Fact]
    public void An_interstitial_can_be_closed_only_after_its_wait()
    {
        // With InterFreq at 1, a single OnTripleDismissed is enough to bring up the interstitial.
        // The counter is expected to be back at 0 once the ad has been closed.
        using var ads = new AdScene(units: a => a.Freqs!.InterFreq = 1);
        ads.StartAds();
        ads.S.StepUntil(() => ads.Network.IsInterstitialReady("inter-regular"), "the interstitial to load");

        EventService.Ad.OnTripleDismissed.Raise(ads.Rewarded);
        ads.Host.StepSeconds(1.5f);
        Assert.Contains("hidden", UiTestDriver.WhyNotPressable(ads.Scene, AdPanel.CloseButtonName));
        Assert.Equal("You can close this ad in 1 s", ads.Network.Panel.StatusText!.Content);
        Assert.True(Time.IsPaused);

        // 1.5 s plus 0.6 s makes 2.1 s. The button is hidden at the first point and pressable at
        // the second, so the wait has to end between them.
        ads.Host.StepSeconds(0.6f);
        ads.Press(AdPanel.CloseButtonName);

        Assert.False(ads.Network.Panel.IsShowing);
        Assert.False(Time.IsPaused);
        Assert.Equal(0, ads.Interstitial.Count);
        Assert.Equal(AdState.Loading, ads.Network.StateOf(AdFormat.Interstitial, "inter-regular"));
    }

    [Fact]
    public void The_ad_takes_its_own_presses_while_the_busy_overlay_is_up()
    {
        using var ads = new AdScene();
        ads.StartAds();
        // A reward's save puts the busy overlay up, as the economy's does.
        EventService.Ad.OnReviveWatched.Subscribe(_ => ads.Buffer.RequestBuffer());

        EventService.UI.OnRewardedBtn.Raise(ads.Rewarded, RewardedType.Revive);
        ads.S.StepUntil(() => ads.Network.Panel.RewardWasEarned, "the reward", 80);
        Assert.True(BufferService.IsBuffering);
        Assert.Contains("pointer input module is disabled", UiTestDriver.WhyNotPressable(ads.Scene, AdPanel.CloseButtonName));

        // The usual press helper refuses while the pointer module is off, so the test taps through
        // the host. The first tap, in the middle of the screen, shows that a press beside the
        // button does not close the ad.
        ads.Host.Tap(new Vector2(540, 960));
        Assert.True(ads.Network.Panel.IsShowing);
        ads.TapCentreOf(AdPanel.CloseButtonName);

        Assert.False(ads.Network.Panel.IsShowing);
        Assert.Equal(0, ads.GameButtonClicks);
        // Closing the ad must leave the overlay alone, because the request that put it up has not
        // ended.
        Assert.True(BufferService.IsBuffering);
    }

    [Fact]
    public void Game_time_runs_again_only_when_the_last_pause_reason_ends()
    {
        using var ads = new AdScene();
        ads.StartAds();

        EventService.UI.OnRewardedBtn.Raise(ads.Rewarded, RewardedType.Revive);
        // Two reasons now hold the pause: the open ad and the lost focus. Closing the ad removes
        // just one, so time must stay at 0 until focus returns. A step comes before each reading
        // because DeltaTime belongs to a frame.
        AppFocus.Lost(ads.Scene);
        ads.Press(AdPanel.CloseButtonName);
        ads.Host.Step();
        Assert.Equal((true, 0f), (Time.IsPaused, Time.DeltaTime));

        AppFocus.Gained(ads.Scene);
        ads.Host.Step();
        Assert.Equal((false, ads.Host.DeltaTime), (Time.IsPaused, Time.DeltaTime));
    }

    /// <summary>
    /// The null case stands for a player who has not answered yet, and it must be treated like a
    /// refusal.
    /// </summary>
    [Theory]
    [InlineData(true, "Personalised ad")]
    [InlineData(false, "Non-personalised ad")]
    [InlineData(null, "Non-personalised ad")]
    public void Ads_are_personalised_only_after_the_player_accepted(bool? accepted, string label)
    {
        using var ads = new AdScene(consent: new FixedConsent(accepted));
        ads.StartAds();

        var advertisers = new List<AdCreative>();
        // The creative may differ from one showing to the next, so one round would prove little
        // about targeted ads staying away. Each round waits for the reload, as the next ad can
        // only be shown once it is ready.
        for (var i = 0; i < 6; i++)
        {
            EventService.UI.OnRewardedBtn.Raise(ads.Rewarded, RewardedType.Revive);
            ads.Host.Step();
            Assert.Equal(label, ads.Scene.Find("AdConsentLabel")!.GetComponent<Text>()!.Content);
            advertisers.Add(ads.Network.Panel.Creative!);
            ads.Press(AdPanel.CloseButtonName);
            ads.S.StepUntil(() => ads.Rewarded.IsRewardedReady(RewardedType.Revive), "the reload");
        }

        Assert.All(ads.Impressions, i => Assert.Equal(accepted == true, i.Personalised));
        // After acceptance a targeted creative is allowed but not required, so only the other two
        // cases are checked.
        if (accepted != true) Assert.DoesNotContain(advertisers, c => c.Targeted);
    }

    [Fact]
    public void The_banner_is_a_strip_at_the_bottom_shown_after_each_load()
    {
        using var ads = new AdScene(new AdNetworkOptions
        {
            InitializeDelay = TimeSpan.Zero, LoadDelay = TimeSpan.FromSeconds(1), FillRate = 1, BannerRefresh = TimeSpan.FromSeconds(10),
        });
        ads.StartAds();
        var banner = ads.Network.Banner;
        ads.S.StepUntil(() => banner.IsVisible, "the banner");

        // The strip ends at 1770 + 150 = 1920, the bottom edge of a 1080 by 1920 window.
        Assert.Equal((0f, 1770f, 1080f, 150f), (banner.Bounds.X, banner.Bounds.Y, banner.Bounds.Width, banner.Bounds.Height));
        Assert.Equal(0f, ads.Scene.Find("BannerStrip")!.GetComponent<Image>()!.Color.A);
        Assert.Equal("true", ads.Network.BannerParameter("adaptive_banner"));
        var first = ads.Impressions.Count(i => i.Format == AdFormat.Banner);

        // The 10 s refresh and the 1 s load together take 11 s, so 11.5 s holds the second load
        // and is far too short for a third.
        ads.Host.StepSeconds(11.5f);

        Assert.Equal(2, ads.Network.BannerLoads);
        Assert.True(banner.IsVisible);
        Assert.Equal((1, 2), (first, ads.Impressions.Count(i => i.Format == AdFormat.Banner)));
    }

    [Fact]
    public void The_banner_waits_for_the_consent_answer_and_comes_up_soon_after_it()
    {
        var consent = new SettableConsent();
        using var ads = new AdScene(new AdNetworkOptions
        {
            InitializeDelay = TimeSpan.Zero, LoadDelay = TimeSpan.FromSeconds(1), FillRate = 1, BannerRefresh = TimeSpan.FromSeconds(60),
        }, consent);
        ads.StartAds();
        // 5 s is well past the 1 s load, so the missing answer is what keeps the banner hidden.
        ads.Host.StepSeconds(5f);

        Assert.False(ads.Network.Banner.IsVisible);
        Assert.DoesNotContain(ads.Impressions, i => i.Format == AdFormat.Banner);

        // A refusal is an answer too: the banner waits for any value other than null. The 0.5 s
        // that follow are shorter than the load delay, so the banner cannot come from a load begun
        // after the answer.
        consent.PersonalisedAdsAllowed = false;
        ads.Host.StepSeconds(0.5f);

        Assert.True(ads.Network.Banner.IsVisible);
        Assert.Single(ads.Impressions, i => i.Format == AdFormat.Banner);
    }

    [Fact]
    public void The_mediation_debugger_lists_each_unit_with_its_state()
    {
        // Emptying the two penalty units gives the debugger rows without an identifier. They must
        // be listed as (empty), and the usual rv-penalty must be gone.
        using var ads = new AdScene(debugger: true, units: a =>
        {
            a.Rewarded!.Penalty = "";
            a.Interstitial!.Penalty = "";
        });
        ads.StartAds();
        ads.S.StepUntil(() => ads.Network.IsInterstitialReady("inter-regular"), "the interstitials");

        var debugger = ads.Network.Debugger;
        Assert.True(debugger.IsShowing);
        Assert.Contains("SDK: initialised", debugger.Content);
        Assert.Contains("Rewarded  rv-revive  <color=#6A48D8>Ready</color>", debugger.Content);
        Assert.Contains("Interstitial  (empty)", debugger.Content);
        Assert.Contains("Banner  banner-1", debugger.Content);
        Assert.DoesNotContain("rv-penalty", debugger.Content);

        ads.Press(MediationDebuggerPanel.CloseButtonName);
        Assert.False(debugger.IsShowing);
    }

    /// <summary>
    /// Gives the same answer for the whole test, with null for a player who has not answered.
    /// </summary>
    private sealed class FixedConsent(bool? answer) : IAdConsent
    {
        public bool? PersonalisedAdsAllowed => answer;
    }

    /// <summary>
    /// Starts at null, meaning unanswered, so a test can give the answer while the ads are already
    /// running.
    /// </summary>
    private sealed class SettableConsent : IAdConsent
    {
        public bool? PersonalisedAdsAllowed { get; set; }
    }
}
