/*
 * Drives the rewarded-ad offers of the screens scene (revive, no obstacles, extra space, free
 * gift) and checks how they appear, run down, stop, resume and go. Tests open a scene, start its
 * content, make an ad ready where one is wanted and raise the event that asks for the offer; then
 * they step frames and read the event journal, the canvases and the running timers. An untouched
 * meter lasts 192 counted frames, which the frame counts below rely on. OfferOpen, MeterOf and
 * DismissCount let one test cover several offer types.
 */
using Fathom.Engine.UI;
using Fathom.Game.Foundation;

namespace Fathom.Game.Tests.Screens;

/// <summary>
/// Classes of one xUnit collection do not run in parallel with each other, which matters here
/// because EventService is static and its handlers would hear another test's events.
/// </summary>
[Collection("Scene")]
public class OfferTests
{
    [Fact]
    public void A_hit_without_a_revive_ad_dismisses_at_once_and_shows_no_panel()
    {
        using var s = new ScreensScene();
        s.StartContent();
        s.OnMainThread(() => EventService.Player.OnHit.Raise(s.Sender));
        Assert.Equal(["Player.OnHit", "Ad.OnReviveDismissed"], s.Journal.Events);
        Assert.False(ScreensScene.Shown(s.E.Canvas.Revive));
    }

    [Fact]
    public void A_revive_left_alone_dismisses_after_three_seconds_longer_while_busy_and_fades()
    {
        using var s = new ScreensScene();
        s.StartContent();
        s.Ready(RewardedType.Revive);
        s.Resources.LevelSpace.Value = 1234;
        s.OnMainThread(() => EventService.Player.OnHit.Raise(s.Sender));
        Assert.True(ScreensScene.Shown(s.E.Canvas.Revive));
        Assert.Equal("1,234", s.E.Revive.ReviveSpace!.Content);
        // Only frames outside the buffer request count: 100 + 91 = 191 leave the offer open, and
        // one more makes 192 and dismisses it. The 64 frames in between pass while the game is
        // busy and use up none of the meter.
        s.Frames(100);
        s.Buffer.RequestBuffer();
        s.Frames(64);
        s.Buffer.ReleaseBuffer();
        s.Frames(91);
        Assert.Equal(0, s.Journal.Count("Ad.OnReviveDismissed"));
        s.Frames(1);
        Assert.Equal(1, s.Journal.Count("Ad.OnReviveDismissed"));
        Assert.False(ScreensScene.Touchable(s.E.Canvas.Revive));
        s.Frames(20);
        Assert.False(ScreensScene.Shown(s.E.Canvas.Revive));
    }

    /// <summary>
    /// With a frequency of 2 the offer comes on the third start, after two returns; with 1 from the
    /// second start on; with 0 on none of the three.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { false, false, false })]
    [InlineData(1, new[] { false, true, true })]
    [InlineData(2, new[] { false, false, true })]
    public void The_no_obstacle_offer_follows_the_frequency_of_returns_to_the_menu(int freq, bool[] offered)
    {
        using var s = new ScreensScene(ScreensScene.Settings(noEnemiesFreq: freq));
        s.StartContent();
        s.Ready(RewardedType.NoEnemies);
        for (var run = 0; run < offered.Length; run++)
        {
            s.Journal.Clear();
            s.Press("BtnStart");
            Assert.Equal(offered[run], ScreensScene.Shown(s.E.Canvas.NoEnemies));
            // Without an offer the dismissal comes within the press itself; with one it waits for
            // the meter, and the level has started by the end of either path.
            Assert.Equal(offered[run] ? 0 : 1, s.Journal.Count("Ad.OnNoEnemiesDismissed"));
            if (offered[run])
            {
                s.Frames(192);
                Assert.Equal(1, s.Journal.Count("Ad.OnNoEnemiesDismissed"));
            }
            Assert.Equal(1, s.Journal.Count("Level.OnStart"));
            s.Frames(30);
            s.OnMainThread(() => EventService.UI.OnBackToMenu.Raise(s.Sender));
            s.Frames(30);
        }
    }

    [Fact]
    public void The_extra_space_panel_states_the_reward_in_plain_digits_and_hides_once_received()
    {
        using var s = new ScreensScene();
        s.StartContent();
        s.Extra.ExtraSpaceReward.Value = 3;
        s.OnMainThread(() => EventService.UI.OnShowExtraSpace.Raise(s.Sender));
        Assert.Equal("Get 3 More!", s.E.Feature.ExtraSpaceReward!.Content);
        Assert.True(ScreensScene.Shown(s.E.Canvas.ExtraSpace));
        s.Frames(60);
        s.OnMainThread(() => EventService.Resource.OnExtraSpaceReceived.Raise(s.Sender));
        Assert.False(ScreensScene.Shown(s.E.Canvas.ExtraSpace));
        Assert.Equal(0, s.Ui.RunningTimers);
        // 300 frames outlast a full meter, so a timer that survived the reward would show up as a
        // dismissal.
        s.Frames(300);
        Assert.Equal(0, s.Journal.Count("Ad.OnExtraSpaceDismissed"));
    }

    [Theory]
    [InlineData("BtnRevive", RewardedType.Revive, false)]
    [InlineData("BtnRevive", RewardedType.Revive, true)]
    [InlineData("BtnNoEnemies", RewardedType.NoEnemies, false)]
    [InlineData("BtnExtraSpace", RewardedType.ExtraSpace, true)]
    public void An_offer_whose_ad_ends_without_a_reward_resumes_its_meter_from_where_it_stopped(string button, RewardedType type,
        bool failsToDisplay)
    {
        using var s = OfferOpen(type);
        s.Frames(64);
        s.Press(button);
        var meter = MeterOf(s, type);
        var stoppedAt = meter.FillAmount;
        // 500 frames are far more than the whole meter, so an unmoved fill proves that it stopped
        // at the press.
        s.Frames(500);
        Assert.Equal(stoppedAt, meter.FillAmount);
        Assert.Equal(0, s.Ui.RunningTimers);

        s.OnMainThread(failsToDisplay ? s.Ads.FailToDisplay : s.Ads.CloseWithoutReward);
        Assert.Equal(1, s.Ui.RunningTimers);
        Assert.True(meter.FillAmount < stoppedAt);
        // 64 frames ran before the press and 2 in it: 126 of the 192 are left.
        s.Frames(125);
        Assert.Equal(0, DismissCount(s, type));
        s.Frames(1);
        Assert.Equal(1, DismissCount(s, type));
    }

    [Fact]
    public void A_watched_revive_fades_the_panel_and_a_later_close_without_reward_resumes_nothing()
    {
        using var s = OfferOpen(RewardedType.Revive);
        s.Frames(40);
        s.Press("BtnRevive");
        s.OnMainThread(s.Ads.Earn);
        Assert.Equal(1, s.Journal.Count("Ad.OnReviveWatched"));
        // The reward settles the offer first; the close that follows must find nothing to resume.
        s.OnMainThread(s.Ads.CloseWithoutReward);
        s.Frames(400);
        Assert.Equal(0, s.Journal.Count("Ad.OnReviveDismissed"));
        Assert.False(ScreensScene.Shown(s.E.Canvas.Revive));
        Assert.Equal(0, s.Ui.RunningTimers);
    }

    [Fact]
    public void A_penalty_ad_closing_without_reward_leaves_a_stopped_offer_alone()
    {
        using var s = OfferOpen(RewardedType.Revive);
        s.Frames(40);
        s.Press("BtnRevive");
        // The event carries the ad's type: Penalty leaves the stopped timer alone, Revive starts
        // it again.
        s.OnMainThread(() => EventService.Ad.OnRewardedClosedWithoutReward.Raise(s.Sender, RewardedType.Penalty));
        Assert.Equal(0, s.Ui.RunningTimers);
        s.OnMainThread(() => EventService.Ad.OnRewardedClosedWithoutReward.Raise(s.Sender, RewardedType.Revive));
        Assert.Equal(1, s.Ui.RunningTimers);
    }

    [Fact]
    public void The_free_gift_reads_ready_only_with_its_ad_and_otherwise_shows_the_countdown_disabled()
    {
        using var s = new ScreensScene();
        s.StartContent();
        var gift = s.E.Menu.BtnWatchFreeGift!.GetComponent<Button>()!;
        s.Frames(2);
        Assert.Equal("--:--:--", s.E.Menu.FreeGiftCooldown!.Content);
        Assert.False(gift.Interactable);
        s.Ready(RewardedType.FreeGift);
        s.Host.StepSeconds(1.1f);
        Assert.Equal("READY!", s.E.Menu.FreeGiftCooldown.Content);
        Assert.True(gift.Interactable);
        s.Press("BtnWatchFreeGift");
        Assert.Equal("rv-free-gift", s.Ads.Showing);
    }

    /// <summary>
    /// Opens the offer for the given type and hands over the running scene, which the caller must
    /// dispose. The ad is made ready before the event, since a hit or a start without one is
    /// dismissed at once.
    /// </summary>
    private static ScreensScene OfferOpen(RewardedType type)
    {
        var s = new ScreensScene();
        s.StartContent();
        s.Ready(type);
        s.OnMainThread(() =>
        {
            switch (type)
            {
                case RewardedType.Revive: EventService.Player.OnHit.Raise(s.Sender); break;
                case RewardedType.ExtraSpace: EventService.UI.OnShowExtraSpace.Raise(s.Sender); break;
                default:
                    // One level counts as played, because a first start makes no offer.
                    s.Resources.LevelsPlayed.Value = 1;
                    EventService.UI.OnStartBtn.Raise(s.Sender);
                    break;
            }
        });
        return s;
    }

    /// <summary>
    /// Types other than Revive and NoEnemies fall to the extra-space meter, as in DismissCount,
    /// while OfferOpen's default is the no-obstacle offer; a new offer type needs its own arm in
    /// all three.
    /// </summary>
    private static Engine.UI.Image MeterOf(ScreensScene s, RewardedType type) => type switch
    {
        RewardedType.Revive => s.E.Revive.MeterRevive!,
        RewardedType.NoEnemies => s.E.Feature.NoEnemiesMeter!,
        _ => s.E.Feature.ExtraSpaceMeter!,
    };

    private static int DismissCount(ScreensScene s, RewardedType type) => s.Journal.Count(type switch
    {
        RewardedType.Revive => "Ad.OnReviveDismissed",
        RewardedType.NoEnemies => "Ad.OnNoEnemiesDismissed",
        _ => "Ad.OnExtraSpaceDismissed",
    });
}
