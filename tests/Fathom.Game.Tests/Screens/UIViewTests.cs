/*
 * Pins down how the view writes text, opens and closes canvases, runs timed meters and waits, and
 * animates currency changes. Tests act on real layout elements in a ScreensScene and step it by
 * frames of 1/64 s, so expected values can be worked out by counting frames. Timed routines are
 * started through the UI controller and stand still while the buffer service is busy. Currency
 * pulses run as tweens that change text, scale and colour together, and most checks look at them
 * midway and after they settle.
 */
using System.Globalization;
using System.Numerics;
using Fathom.Engine.Drawing;
using Fathom.Engine.Tweening;
using Fathom.Engine.UI;
using Fathom.Game.Foundation;
using Fathom.Game.Presentation;

namespace Fathom.Game.Tests.Screens;

[Collection("Scene")]
public class UIViewTests
{
    /// <summary>
    /// Digits inside a tag are dropped with it, so the 1 of "&lt;sprite=1&gt;" never joins the
    /// amount. Signs and separators go as well: "-1.234,5" gives 12345, so the result has neither
    /// sign nor decimals. Non-Latin digits are kept.
    /// </summary>
    [Theory]
    [InlineData("<sprite=1>12,345", "12345")]
    [InlineData("", "")]
    [InlineData("READY!", "")]
    [InlineData("<color=#FF0000>-1.234,5</color> m", "12345")]
    [InlineData("<sprite=0>٣٤", "٣٤")]
    public void CleanToNumbersOnly_keeps_the_digits_outside_the_tags(string input, string expected) =>
        Assert.Equal(expected, UIView.CleanToNumbersOnly(input));

    /// <summary>
    /// Numbers are rounded to whole ones, as 2.6 gives "3", while a string passes through even when
    /// it contains digits.
    /// </summary>
    [Theory]
    [InlineData("en-US", 1234, "1,234")]
    [InlineData("de-DE", 1234567, "1.234.567")]
    [InlineData("en-US", -5, "-5")]
    [InlineData("en-US", 2.6, "3")]
    [InlineData("en-US", "as it is 1234", "as it is 1234")]
    public void SetText_writes_strings_as_they_are_and_numbers_grouped_in_the_current_culture(string culture, object value, string expected)
    {
        using var s = new ScreensScene(culture: culture);
        var text = s.E.Menu.ReachLevel!;
        s.View.SetText(text, value);
        Assert.Equal(expected, text.Content);
        // A null text must be accepted without an exception.
        s.View.SetText(null, 1);
    }

    [Fact]
    public void ToggleOnTop_opens_over_the_lower_canvas_and_closes_at_once_or_through_the_fade()
    {
        using var s = new ScreensScene();
        var overlay = s.E.Canvas.Insufficient!;
        var menu = s.E.Canvas.Menu!;
        s.View.Show(menu.SceneObject);

        // The overlay is hidden, so this call opens it and offTween plays no part yet; it decides
        // how the closing call behaves.
        s.View.ToggleOnTop(overlay, menu, offTween: true);
        Assert.True(ScreensScene.Shown(overlay));
        Assert.False(ScreensScene.Touchable(menu));

        // With offTween false the overlay is gone within the call, before any frame runs.
        s.View.ToggleOnTop(overlay, menu, offTween: false);
        Assert.False(ScreensScene.Shown(overlay));
        Assert.True(ScreensScene.Touchable(menu));

        s.View.ToggleOnTop(overlay, menu, offTween: true);
        s.View.ToggleOnTop(overlay, menu, offTween: true);
        // The lower canvas is free at once; the overlay stays up, untouchable, until its fade has run.
        Assert.True(ScreensScene.Touchable(menu));
        Assert.True(ScreensScene.Shown(overlay));
        Assert.False(ScreensScene.Touchable(overlay));
        // The extra 0.05 s, about three frames, makes sure the fade has ended.
        s.Host.StepSeconds(PopUpMotion.FadeOutDuration + 0.05f);
        Assert.False(ScreensScene.Shown(overlay));
        // Touch and alpha are restored once the overlay is hidden, so the next opening doesn't
        // start transparent or dead to touches.
        Assert.True(ScreensScene.Touchable(overlay));
        Assert.Equal(1f, overlay.GetComponent<CanvasGroup>()!.Alpha);

        // The status is that of the canvas on top, so true switches the lower canvas's touches off
        // and false switches them on.
        s.View.RaycastViaStatus(true, menu);
        Assert.False(ScreensScene.Touchable(menu));
        s.View.RaycastViaStatus(false, menu);
        Assert.True(ScreensScene.Touchable(menu));
    }

    [Fact]
    public void FadeOff_without_a_fade_logs_the_error_and_leaves_the_canvas_up_without_touches()
    {
        using var s = new ScreensScene();
        var level = s.E.Canvas.Level!;
        s.View.Show(level.SceneObject);
        // Touches go off before the fade is looked for. With no fade to finish, nothing hides the
        // canvas or turns them on again.
        s.View.FadeOff(level);
        s.Frames(30);
        Assert.True(s.Log.Contains("No Fade Off animation found on Level, but you're trying to play it"));
        Assert.True(s.Log.Contains("FadeOff called on Level"));
        Assert.True(ScreensScene.Shown(level));
        Assert.False(ScreensScene.Touchable(level));
    }

    [Fact]
    public void DepleteMeter_drains_over_its_frame_time_and_stands_still_while_busy()
    {
        using var s = new ScreensScene();
        var meter = s.E.Revive.MeterRevive!;
        // The old fill is ignored: the routine starts from a full meter.
        meter.FillAmount = 0.3f;
        s.Frames(1);
        var done = 0;
        var countdown = (TimedCountdown)s.View.DepleteMeter(meter, 3f, () => done++);
        s.Ui.StartRoutine(countdown);
        // The first frame's time counts within the starting step.
        Assert.Equal(1f - 1f / 192, meter.FillAmount, 5);
        // 3 s are 192 frames. The starting step and these 95 make 96, exactly half.
        s.Frames(95);
        Assert.Equal(0.5f, meter.FillAmount, 5);

        s.Buffer.RequestBuffer();
        s.Frames(300);
        Assert.Equal(0.5f, meter.FillAmount, 5);
        Assert.Equal(1.5f, countdown.currentDuration, 5);
        Assert.Equal(0, done);
        s.Buffer.ReleaseBuffer();

        // Another 96 frames complete the 192 and empty the meter, but the callback comes one frame
        // later, and just once.
        s.Frames(96);
        Assert.Equal(0f, meter.FillAmount);
        Assert.Equal(0, done);
        s.Frames(1);
        Assert.Equal(1, done);
        s.Frames(10);
        Assert.Equal(1, done);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void DepleteMeter_and_StandBy_without_time_call_back_within_the_start(float seconds)
    {
        using var s = new ScreensScene();
        var meter = s.E.Feature.NoEnemiesMeter!;
        meter.FillAmount = 0.2f;
        var calls = new List<string>();
        s.Ui.StartRoutine(s.View.DepleteMeter(meter, seconds, () => calls.Add("meter")));
        s.Ui.StartRoutine(s.View.StandBy(seconds, () => calls.Add("wait")));
        // No frame has been stepped, so both callbacks ran inside StartRoutine. The meter is left
        // full, not empty.
        Assert.Equal(["meter", "wait"], calls);
        Assert.Equal(1f, meter.FillAmount);
    }

    [Fact]
    public void StandBy_waits_its_seconds_of_frame_time_outside_busy_periods()
    {
        using var s = new ScreensScene();
        var done = false;
        s.Frames(1);
        s.Ui.StartRoutine(s.View.StandBy(1f, () => done = true));
        s.Frames(20);
        s.Buffer.RequestBuffer();
        // Requests are counted: two need two releases, so the 100 frames after the first release
        // are still busy.
        s.Buffer.RequestBuffer();
        s.Frames(100);
        s.Buffer.ReleaseBuffer();
        s.Frames(100);
        Assert.False(done);
        s.Buffer.ReleaseBuffer();
        // The start, the 20 frames before and these 43 make 64 steps, a full second; the callback
        // follows on the next frame.
        s.Frames(43);
        Assert.False(done);
        s.Frames(1);
        Assert.True(done);
    }

    [Fact]
    public void PulseCurrency_up_flashes_green_counts_up_and_settles_back()
    {
        using var s = new ScreensScene();
        var text = s.E.Menu.MenuCurrency!;
        text.Content = "<sprite=1>1,250";
        var face = new Color(1, 1, 1, 1);
        s.View.PulseCurrency(text, 1300);
        // The pulse first rewrites the old amount without grouping; grouping returns in the final
        // text.
        Assert.Equal("1250", text.Content.Replace(UIView.CurrencyTag, ""));

        s.Frames(11); // 0.17 s of colour tween
        Assert.Equal(UIView.PulseGain, text.Material.GetColor(Material.FaceColorProperty));
        Assert.True(text.Transform.LocalScale.X > 1.1f);
        var midway = int.Parse(UIView.CleanToNumbersOnly(text.Content), CultureInfo.InvariantCulture);
        // Both ends are left out, so the count must be under way, neither waiting nor finished.
        Assert.InRange(midway, 1251, 1299);
        Assert.StartsWith(UIView.CurrencyTag, text.Content);

        // Brings the total to 0.68 s, when the count is done; scale and colour get another 0.35 s
        // to return.
        s.Host.StepSeconds(0.68f - 11 * ScreensScene.Dt);
        Assert.Equal("<sprite=1>1,300", text.Content);
        s.Host.StepSeconds(0.35f);
        Assert.Equal(Vector3.One, text.Transform.LocalScale);
        Assert.Equal(face, text.Material.GetColor(Material.FaceColorProperty));
        Assert.Equal("<sprite=1>1,300", text.Content);
    }

    [Fact]
    public void PulseCurrency_down_flashes_red_and_an_equal_value_only_cleans_the_text()
    {
        using var s = new ScreensScene();
        var text = s.E.End.EndCurrency!;
        text.Content = "<sprite=1>1,300";
        s.View.PulseCurrency(text, 1250);
        s.Frames(11);
        Assert.Equal(UIView.PulseLoss, text.Material.GetColor(Material.FaceColorProperty));
        s.Host.StepSeconds(1f);
        Assert.Equal("<sprite=1>1,250", text.Content);

        var tweens = TweenSystem.For(s.Scene);
        // The amount already equals 1250, so no tween starts and the text keeps its ungrouped
        // form.
        s.View.PulseCurrency(text, 1250);
        Assert.Equal("<sprite=1>1250", text.Content);
        Assert.Equal(0, tweens.ActiveCount);
        Assert.Equal(Vector3.One, text.Transform.LocalScale);
    }

    [Theory]
    [InlineData(3, 2)]  // three purchases each cutting into the last one's flash
    [InlineData(2, 11)] // the second while the first is fully red
    [InlineData(4, 25)] // each while the last is fading back
    public void Quick_pulses_in_a_row_settle_back_to_the_resting_colour(int pulses, int framesApart)
    {
        using var s = new ScreensScene();
        var text = s.E.Menu.MenuCurrency!;
        // Read before the first pulse. A pulse that took the half-flashed colour as its resting
        // one would leave the text tinted.
        var resting = text.Material.GetColor(Material.FaceColorProperty);
        text.Content = "<sprite=1>10,000";
        // Each purchase costs 500, so three pulses aim at 9,500, 9,000 and 8,500, and the last
        // must remain.
        for (var i = 1; i <= pulses; i++)
        {
            s.View.PulseCurrency(text, 10_000 - 500 * i);
            s.Frames(framesApart);
        }
        s.Host.StepSeconds(1.5f);
        Assert.Equal(resting, text.Material.GetColor(Material.FaceColorProperty));
        Assert.Equal(UIView.CurrencyText(10_000 - 500 * pulses), text.Content);
    }

    /// <summary>
    /// 99,999,999,999 is beyond the int range, so it is treated like an empty text and the count
    /// begins at 0.
    /// </summary>
    [Theory]
    [InlineData("", 0, 40)]
    [InlineData("<sprite=1>99,999,999,999", 0, 40)]
    public void PulseCurrency_counts_from_0_when_the_text_holds_no_usable_number(string shown, int from, int to)
    {
        using var s = new ScreensScene();
        var text = s.E.Level.LevelCurrency!;
        text.Content = shown;
        s.View.PulseCurrency(text, to);
        s.Frames(1);
        var first = int.Parse(UIView.CleanToNumbersOnly(text.Content), CultureInfo.InvariantCulture);
        Assert.InRange(first, from, to);
        s.Host.StepSeconds(0.7f);
        Assert.Equal(UIView.CurrencyText(to), text.Content);
    }

    [Fact]
    public void Overlapping_pulses_both_count_and_the_later_leaves_its_value()
    {
        using var s = new ScreensScene();
        var text = s.E.Menu.MenuCurrency!;
        text.Content = UIView.CurrencyText(100);
        s.View.PulseCurrency(text, 5000);
        // 20 frames are 0.31 s, so the first count is still running when the second pulse begins.
        s.Frames(20);
        s.View.PulseCurrency(text, 200);
        // The earlier scale and colour tweens gave way; the new pulse restarted from scale 1.
        Assert.Equal(Vector3.One, text.Transform.LocalScale);
        s.Host.StepSeconds(1f);
        Assert.Equal(UIView.CurrencyText(200), text.Content);
        Assert.Equal(Vector3.One, text.Transform.LocalScale);
    }

    [Fact]
    public void The_view_switches_objects_buttons_and_hit_testers()
    {
        using var s = new ScreensScene();
        var gift = s.E.Menu.BtnWatchFreeGift!;
        var cheater = s.E.Menu.IconCheater!;
        s.View.Show(cheater);
        Assert.True(cheater.ActiveSelf);
        s.View.ShowHideViaStatus(false, cheater, gift);
        Assert.False(cheater.ActiveSelf || gift.ActiveSelf);
        s.View.ButtonInteractableState(false, gift);
        Assert.False(gift.GetComponent<Button>()!.Interactable);
        s.View.RaycastOff(s.E.Canvas.Menu!, s.E.Canvas.End!);
        Assert.False(ScreensScene.Touchable(s.E.Canvas.Menu) || ScreensScene.Touchable(s.E.Canvas.End));
        // Turns on just the End canvas; the calls take one or several targets and act on those
        // given.
        s.View.RaycastOn(s.E.Canvas.End!);
        Assert.True(ScreensScene.Touchable(s.E.Canvas.End));
        Assert.False(BufferService.IsBuffering);
    }
}
