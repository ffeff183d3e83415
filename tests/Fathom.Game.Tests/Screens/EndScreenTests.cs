/*
 * Checks what happens once the boat is parked: whether the triple is offered, how long the screen
 * stays, and which events are raised in which order. Parked sets up the run and clears the journal
 * just before the parked event, so each expected list starts with Player.OnParked. The frame
 * counts fit steps of 1/64 second, so 64 frames make one second. They are exact on purpose: a test
 * checks the frame before a change and then the change itself.
 */
using Fathom.Engine.UI;
using Fathom.Game.Data;
using Fathom.Game.Foundation;

namespace Fathom.Game.Tests.Screens;

[Collection("Scene")]
public class EndScreenTests
{
    /// <summary>
    /// The frequency, runs played, ad and currency are all set before parking, because the offer is
    /// decided then.
    /// </summary>
    private static ScreensScene Parked(int currency, int space, bool tripleReady = true, int tripleFreq = 0, int played = 0)
    {
        var s = new ScreensScene();
        s.StartContent();
        Database.GameSettings!.Advertising!.Freqs!.TripleFreq = tripleFreq;
        s.Resources.LevelsPlayed.Value = played;
        if (tripleReady) s.Ready(RewardedType.Triple);
        s.OnMainThread(() => EventService.Level.OnStart.Raise(s.Sender));
        s.Resources.LevelCurrency.Value = currency;
        s.Resources.LevelSpace.Value = space;
        s.Journal.Clear();
        s.OnMainThread(() => EventService.Player.OnParked.Raise(s.Sender));
        return s;
    }

    /// <summary>
    /// Any one missing piece is enough to withdraw the offer: no currency, or no ad ready.
    /// </summary>
    [Theory]
    [InlineData(0, true, true)]
    [InlineData(120, false, true)]
    [InlineData(0, false, false)]
    public void Without_an_offer_the_triple_is_dismissed_at_once_and_the_menu_returns_after_one_second(int currency, bool ready, bool _)
    {
        using var s = Parked(currency, space: 2, tripleReady: ready);
        var end = s.E.End;
        Assert.True(ScreensScene.Shown(s.E.Canvas.End));
        Assert.False(end.BtnTriple!.ActiveSelf);
        Assert.False(end.InfoOfferTriple!.ActiveSelf);
        Assert.Equal(["Player.OnParked", "Ad.OnTripleDismissed"], s.Journal.Events);
        // One frame short of the second, so the return has not happened yet.
        s.Frames(63);
        Assert.Equal(0, s.Journal.Count("UI.OnBackToMenu"));
        s.Frames(1);
        Assert.Equal(1, s.Journal.Count("UI.OnBackToMenu"));
        Assert.True(ScreensScene.Shown(s.E.Canvas.Menu));
        Assert.False(ScreensScene.Shown(s.E.Canvas.Level));
        // The menu is back at once, but the end screen needs some frames to fade out.
        s.Frames(20);
        Assert.False(ScreensScene.Shown(s.E.Canvas.End));
    }

    /// <summary>
    /// A negative space is shown as partial, so the test is for equality with zero and not for zero
    /// or less.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(-1, false)]
    public void Exactly_zero_space_shows_the_full_container_and_anything_else_the_partial(int space, bool full)
    {
        using var s = Parked(50, space);
        Assert.Equal(full, s.E.End.CtnrFullSpace!.ActiveSelf);
        Assert.Equal(!full, s.E.End.CtnrPartialSpace!.ActiveSelf);
    }

    /// <summary>
    /// The run just ended counts as played + 1, and the offer comes when that divides by the
    /// frequency. With 3, a played count of 5 makes run 6, which is offered, while 3 and 4 make
    /// runs 4 and 5, which are not. A frequency of 1, 0 or below offers it after each run.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 4, true)]
    [InlineData(-2, 0, true)]
    [InlineData(2, 0, false)]
    [InlineData(2, 1, true)]
    [InlineData(3, 3, false)]
    [InlineData(3, 4, false)]
    [InlineData(3, 5, true)]
    public void The_triple_is_offered_only_at_the_end_of_every_triple_freq_th_run(int freq, int played, bool offered)
    {
        using var s = Parked(120, 0, tripleFreq: freq, played: played);
        Assert.Equal(offered, s.E.End.BtnTriple!.ActiveSelf);
        Assert.Equal(offered ? ["Player.OnParked", "UI.OnMeterStart"] : ["Player.OnParked", "Ad.OnTripleDismissed"], s.Journal.Events);
    }

    [Fact]
    public void An_offered_triple_runs_its_meter_three_seconds_then_dismisses_and_returns()
    {
        using var s = Parked(120, 0);
        var end = s.E.End;
        Assert.True(end.BtnTriple!.ActiveSelf && end.InfoOfferTriple!.ActiveSelf);
        Assert.Equal(["Player.OnParked", "UI.OnMeterStart"], s.Journal.Events);
        s.Host.StepSeconds(0.7f);
        Assert.Equal("<sprite=1>120", end.EndCurrency!.Content);
        // The 0.7 seconds above already took 45 frames, so this stops at frame 191. The next one,
        // 192, completes the three seconds.
        s.Frames(191 - 45);
        Assert.Equal(2, s.Journal.Events.Count);
        s.Frames(1);
        Assert.Equal(["Player.OnParked", "UI.OnMeterStart", "Ad.OnTripleDismissed", "UI.OnBackToMenu"], s.Journal.Events);
        Assert.False(end.BtnTriple.ActiveSelf);
    }

    [Fact]
    public void Pressing_triple_stops_the_meter_and_a_watched_triple_returns_two_seconds_after_the_busy_save()
    {
        using var s = Parked(120, 0);
        // One second into the meter, so it is partly run when the button is pressed.
        s.Frames(64);
        s.Press("BtnTriple");
        Assert.Equal(["Player.OnParked", "UI.OnMeterStart", "UI.OnRewardedBtn:Triple", "Ad.OnWatchAdBtn"], s.Journal.Events);
        Assert.Equal("rv-triple", s.Ads.Showing);
        var fill = s.E.End.MeterTriple!.FillAmount;
        // Far longer than the 192 frames of a whole meter, so one still running would have moved
        // and ended.
        s.Frames(400);
        Assert.Equal(fill, s.E.End.MeterTriple.FillAmount);
        Assert.Equal(0, s.Journal.Count("UI.OnBackToMenu"));

        // Holds the buffer before the reward arrives, so the return has a save to wait for.
        s.Buffer.RequestBuffer(); // the tripled payout's save
        s.OnMainThread(s.Ads.Earn);
        Assert.False(s.E.End.BtnTriple!.ActiveSelf || s.E.End.InfoOfferTriple!.ActiveSelf);
        Assert.Equal(2, s.Journal.Count("UI.OnMeterStart"));
        // More than two seconds pass with the buffer held, which shows that the wait is timed from
        // its release and not from the reward.
        s.Frames(300);
        s.Buffer.ReleaseBuffer();
        // Two seconds are 128 frames, and the return comes on the frame after them.
        s.Frames(128);
        Assert.Equal(0, s.Journal.Count("UI.OnBackToMenu"));
        s.Frames(1);
        Assert.Equal(1, s.Journal.Count("UI.OnBackToMenu"));
        // A watched triple must not be reported as dismissed as well.
        Assert.Equal(0, s.Journal.Count("Ad.OnTripleDismissed"));
    }
}
