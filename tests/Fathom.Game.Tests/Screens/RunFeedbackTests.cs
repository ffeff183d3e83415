/*
 * Checks what the player sees during a run: the shake, flash and burst of a hit, the delayed
 * revive card, the combo word and the fading run numbers. The tests raise game events or move the
 * hook directly, then step time and read the scene objects. HitFeedback.ShakeAt is also tested
 * alone, as a function of elapsed time and frame number. The hit, combo and number tests step on
 * until the effect is gone, since it must not linger.
 */
using System.Numerics;
using Fathom.Engine.Drawing;
using Fathom.Engine.UI;
using Fathom.Game.Foundation;
using Fathom.Game.Presentation;
using Fathom.Game;
using Fathom.Game.Data;
using Fathom.Game.Configs;
using Fathom.Game.Screens;
using Fathom.Game.Screens.Layout;
using Fathom.Engine.Tweening;

namespace Fathom.Game.Tests.Screens;

[Collection("Scene")]
public class HitFeedbackTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.05f)]
    [InlineData(0.15f)]
    public void The_shake_is_a_few_pixels_and_dies_down(float elapsed)
    {
        // The frame number stays at 4 for both lengths, so only the elapsed time can make the
        // second smaller.
        var now = HitFeedback.ShakeAt(elapsed, 4).Length();
        var later = HitFeedback.ShakeAt(elapsed + 0.05f, 4).Length();
        Assert.InRange(now, 0.001f, HitFeedback.ShakeAmplitude * 1.2f);
        Assert.True(later < now, $"{later} after {now}");
        // At the full duration the offset is exactly zero, not merely small, so the view does not
        // end up off its place.
        Assert.Equal(Vector2.Zero, HitFeedback.ShakeAt(HitFeedback.ShakeDuration, 4));
        // It alternates sides frame to frame.
        Assert.True(HitFeedback.ShakeAt(elapsed, 4).X * HitFeedback.ShakeAt(elapsed, 5).X < 0);
    }

    [Fact]
    public void A_hit_shakes_the_view_flashes_the_edges_and_bursts_then_leaves_the_view_as_it_was()
    {
        using var s = new ScreensScene(player: true);
        // The shake moves the main camera's draw offset, so the test puts a camera in the scene.
        s.Scene.CreateObject("Shake camera").AddComponent<Camera>();
        var flash = s.Scene.Find("HitFlash")!;
        var events = s.Scene.Find("EventSystem")!.GetComponent<EventSystem>()!;
        s.Frames(2);

        EventService.Player.OnHit.Raise(s.Sender);
        s.Frames(3);
        Assert.True(flash.ActiveInHierarchy);
        Assert.True(flash.GetComponent<CanvasGroup>()!.Alpha > 0.2f);
        Assert.NotEqual(Vector2.Zero, Camera.MainOf(s.Scene)!.DrawOffset);
        Assert.NotNull(s.Scene.Find("Mine burst"));
        // The flash never takes a press.
        Assert.NotEqual("HitFlash", events.Raycast(new Vector2(20, 960))?.Canvas.Name);

        s.Host.StepSeconds(1.2f);
        Assert.False(flash.ActiveInHierarchy);
        Assert.Equal(Vector2.Zero, Camera.MainOf(s.Scene)!.DrawOffset);
        Assert.Null(s.Scene.Find("Mine burst"));
    }
    [Fact]
    public void The_revive_card_waits_out_the_hit_then_comes_in_clear_of_the_hook_with_the_meter_run_from_the_hit()
    {
        using var s = new ScreensScene(player: true);
        s.StartContent();
        s.Ready(RewardedType.Revive);
        var hookAt = new Vector2(0.9f, -20f);
        s.Hook!.JumpToPosition(hookAt);
        // The camera sits where it follows the hook to.
        var follow = GameplayConfigs.Load(Gameplay.TuningAssetTests.ConfigDirectory()).CameraMovement.MovementProperties.FollowOffsetY;
        var camera = s.Scene.CreateObject("Follow camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, hookAt.Y + follow, -10f);
        var revive = s.E.Canvas.Revive!;
        var meter = s.E.Revive.MeterRevive!;

        s.OnMainThread(() => EventService.Player.OnHit.Raise(s.Sender));
        // The offer itself is made at the hit; only its card waits.
        Assert.True(ScreensScene.Shown(revive));
        Assert.Equal(1, s.Ui.RunningTimers);
        // Four fifths of the hold: the canvas counts as shown and the timer runs, but the card is
        // still transparent and takes no press.
        s.Host.StepSeconds(RunScreens.ReviveHold * 0.8f);
        Assert.Equal(0f, CanvasGroup.Effective(meter.SceneObject).Alpha);
        Assert.NotNull(UiTestDriver.WhyNotPressable(s.Scene, "BtnRevive"));
        Assert.Null(Raycast(s, "BtnRevive"));

        // The last fifth of the hold, then the fade-in, and 0.05 seconds to spare.
        var shownAt = RunScreens.ReviveHold * 0.2f + PopUpMotion.FadeInDuration + 0.05f;
        s.Host.StepSeconds(shownAt);
        Assert.Null(UiTestDriver.WhyNotPressable(s.Scene, "BtnRevive"));
        Assert.Equal(1f, CanvasGroup.Effective(meter.SceneObject).Alpha);
        // What the card shows is what is left: the hold came out of the bar, not out of sight.
        var elapsed = RunScreens.ReviveHold + shownAt;
        Assert.InRange(meter.FillAmount, 1f - (elapsed + 0.05f) / UIController.OfferMeterSeconds, 1f - (elapsed - 0.05f) / UIController.OfferMeterSeconds);

        var card = s.Scene.Find("ReviveCard")!.GetComponent<RectTransform>()!.ScreenRect;
        // Points around the hook, in world units: the hook itself, 0.6 above it, and 0.5 to each
        // side at 0.3 up. Each must be on screen first, since a point off screen would miss the
        // card for the wrong reason.
        foreach (var reach in new[] { new Vector2(0, 0), new Vector2(0, 0.6f), new Vector2(-0.5f, 0.3f), new Vector2(0.5f, 0.3f) })
        {
            var point = camera.WorldToScreen(new Vector3(hookAt + reach, 0f));
            Assert.True(ReferenceScreen.Bounds.Contains(point), $"{point} is off screen");
            Assert.False(card.Contains(point), $"the card {card} hides the hit at {point}");
        }
    }

    /// <summary>
    /// Gives the button's name back when the hit at its centre is on the Revive canvas, and null
    /// otherwise. It goes by the canvas, so another control of that canvas would count as well.
    /// </summary>
    private static string? Raycast(ScreensScene s, string button)
    {
        var events = s.Scene.Find("EventSystem")!.GetComponent<EventSystem>()!;
        var at = UiTestDriver.CenterOf(s.Scene.Find(button)!.GetComponent<Button>()!);
        return events.Raycast(at)?.Canvas.Name == "Revive" ? button : null;
    }
}

[Collection("Scene")]
public class ComboWordTests
{
    /// <summary>
    /// The first catch has no gap, so two gaps mean three catches. In the third case the count goes
    /// 1, 2, 1, 2: a pause of 2 seconds is too long and one of 0.3 is not.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.5f, 0.5f }, 3, "Combo x3!")]        // three catches in quick succession
    [InlineData(new[] { 2f }, 1, null)]                      // too far apart: no word
    [InlineData(new[] { 0.3f, 2f, 0.3f }, 2, "Combo x2!")]  // a pause starts the count again
    public void Quick_catches_show_a_combo_word_that_then_goes(float[] gaps, int streak, string? word)
    {
        using var s = new ScreensScene();
        var combo = s.Scene.Find("Combo")!.GetComponent<ComboWord>()!;
        var text = s.Scene.Find("ComboWord")!.GetComponent<Text>()!;
        EventService.Item.OnItemCollected.Raise(s.Sender, ItemType.Tier2, new Vector2(0, -10));
        foreach (var gap in gaps)
        {
            s.Host.StepSeconds(gap);
            EventService.Item.OnItemCollected.Raise(s.Sender, ItemType.Tier3, new Vector2(1, -12));
        }
        s.Frames(2);

        Assert.Equal(streak, combo.Streak);
        Assert.Equal(word != null, text.SceneObject.ActiveInHierarchy);
        if (word != null) Assert.Equal(word, text.Content);
        s.Host.StepSeconds(1.5f);
        Assert.False(text.SceneObject.ActiveInHierarchy);
    }
}

[Collection("Scene")]
public class HudFadeTests
{
    [Fact]
    public void The_run_numbers_show_only_while_the_hook_travels()
    {
        using var s = new ScreensScene(player: true);
        var numbers = s.Scene.Find("LevelNumbers")!.GetComponent<CanvasGroup>()!;
        // The run display is switched on by hand; with the hook at rest its numbers must stay
        // invisible all the same.
        s.Scene.Find("Level")!.SetActive(true);
        s.Frames(1);
        Assert.Equal(0f, numbers.Alpha);

        s.Hook!.JumpToPosition(new Vector2(0, -20));
        s.Hook.StartTravel();
        s.Frames(4);
        Assert.InRange(numbers.Alpha, 0.05f, 0.95f); // fading in, not popping
        s.Host.StepSeconds(0.5f);
        Assert.Equal(1f, numbers.Alpha);

        s.Hook.StopTravel();
        s.Host.StepSeconds(0.5f);
        Assert.Equal(0f, numbers.Alpha);
    }
}
