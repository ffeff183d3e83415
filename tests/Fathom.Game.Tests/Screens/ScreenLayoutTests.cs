/*
 * Checks the built screen layout as a player would meet it: references filled, screens inside the
 * frame, buttons reachable and overlays blocking what lies beneath. Each test builds its own
 * ScreensScene, shows a screen through the view, steps frames so entry motion can run, then
 * inspects drawn items, raycasts or the reason a button can't be pressed. Screens and buttons are
 * looked up by scene object name, so renaming one in the layout means changing the tables here.
 */
using Fathom.Engine.Drawing;
using Fathom.Engine.Tweening;
using Fathom.Engine.UI;
using Fathom.Game.Screens.Layout;
using Fathom.Game.Presentation;
using Fathom.Game.Foundation;

namespace Fathom.Game.Tests.Screens;

/// <summary>
/// ScreensScene replaces process-wide state such as the culture, clock and static events. xUnit
/// runs classes of one collection one after another, which keeps these scenes from overlapping.
/// </summary>
[Collection("Scene")]
public class ScreenLayoutTests
{
    // Fields no operation reads, and the bobber's text that the composition root passes in.
    private static readonly string[] Unread = ["SettingsIOS", "ImageSoundsIOS", "WebIndexOn", "WebIndexOff", "LevelSpace"];

    [Fact]
    public void Every_registry_field_that_is_read_is_filled_and_only_the_loading_screen_starts_shown()
    {
        using var s = new ScreensScene();
        var e = s.E;
        object[] groups = [e.Canvas, e.Menu, e.Settings, e.Revive, e.Level, e.End, e.Feature];
        foreach (var group in groups)
            foreach (var field in group.GetType().GetFields())
                if (!Unread.Contains(field.Name))
                    Assert.True(field.GetValue(group) != null, $"{group.GetType().Name}.{field.Name} is not set");
        // The cast and pattern drop fields that are null or not a Canvas, so what remains is the
        // names of canvases active in the hierarchy.
        var shown = typeof(CanvasElements).GetFields().Select(f => (f.Name, Canvas: f.GetValue(e.Canvas) as Canvas))
            .Where(x => x.Canvas is { SceneObject.ActiveInHierarchy: true }).Select(x => x.Name);
        Assert.Equal(["Loading"], shown);
        Assert.False(s.Layout.BufferCanvas.ActiveSelf);
        Assert.Same(s.Layout.BufferCanvas, s.Buffer._bufferCanvas);
        Assert.Same(s.Layout.UiCanvasGroup, s.Buffer._uiCanvasGroup);
    }

    [Fact]
    public void Every_overlay_closes_through_a_fade_and_every_screen_enters_with_one()
    {
        using var s = new ScreensScene();
        var c = s.E.Canvas;
        // Level is not listed because it has no fade: FadeOff on it logs an error and leaves it
        // up.
        foreach (var overlay in new[] { c.Menu, c.SettingsAndroid, c.Insufficient, c.Tutorial, c.Revive, c.End, c.NoEnemies, c.ExtraSpace, c.UpdateApplication, c.DataMismatch })
        {
            Assert.NotNull(TweenAnimation.FirstOfKind(overlay!.SceneObject, TweenAnimationKind.Fade));
            Assert.NotNull(overlay.GetComponent<PopUpOnShow>());
        }
        Assert.NotNull(s.Layout.BufferCanvas.GetComponent<PopUpOnShow>());
    }

    public static TheoryData<string> Screens => new() { "Menu", "SettingsAndroid", "Tutorial", "Insufficient", "DataMismatch", "Level", "Revive", "NoEnemies", "ExtraSpace", "End", "Loading", "UpdateApplication", "BufferCanvas", "FishLog", "Goals" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_screen_fits_the_frame_keeps_the_banner_strip_free_and_reads_at_half_size(string name)
    {
        using var s = new ScreensScene();
        var canvas = s.Scene.Find(name)!.GetComponent<Canvas>()!;
        // Hide comes before Show so that the loading screen isn't drawn over the one under test,
        // and so that the "Loading" case ends up visible again.
        s.View.Hide(s.E.Canvas.Loading!.SceneObject);
        s.View.Show(canvas.SceneObject);
        // 40 frames are 0.625 s, so bounds are measured after that much of the entry motion.
        s.Frames(40);
        var drawn = s.Draw().InPass(RenderPass.UI).ToList();
        Assert.NotEmpty(drawn);
        var full = ReferenceScreen.Bounds;
        foreach (var d in drawn)
        {
            // Half a pixel of slack on each side absorbs rounding in the bounds.
            Assert.True(d.Bounds.X >= -0.5f && d.Bounds.Y >= -0.5f && d.Bounds.Right <= full.Width + 0.5f && d.Bounds.Bottom <= full.Height + 0.5f,
                $"{d.Owner} at {d.Bounds} leaves the frame");
            // An item as large as the frame counts as a backdrop and may lie under the banner;
            // smaller items must end above the strip. Loading and BufferCanvas are exempt by name.
            var coversScreen = d.Bounds.Width >= full.Width - 1 && d.Bounds.Height >= full.Height - 1;
            if (!coversScreen && name is not ("Loading" or "BufferCanvas"))
                Assert.True(d.Bounds.Bottom <= full.Height - ScreenStyle.BannerHeight, $"{d.Owner} reaches into the banner strip ({d.Bounds})");
        }
        // At 540x960, half size, 34 px text is drawn 17 px high.
        foreach (var text in canvas.SceneObject.GetComponentsInChildren<Text>())
            Assert.True(text.FontSize >= 34, $"{text.Name} at {text.FontSize} px is too small to read at 540x960");
    }

    [Theory]
    [InlineData("Menu", new[] { "BtnSettings", "BtnReachUpgrade", "BtnSpaceUpgrade", "BtnWatchFreeGift", "BtnStart", "BtnFishLog", "BtnGoals" })]
    [InlineData("FishLog", new[] { "BtnCloseFishLog" })]
    [InlineData("Goals", new[] { "BtnCloseGoals" })]
    [InlineData("SettingsAndroid", new[] { "BtnCloseSettings", "BtnSound", "BtnTutorial", "BtnPrivacyPolicy", "BtnTermsOfUse", "BtnConsent", "BtnLearnMore" })]
    [InlineData("Tutorial", new[] { "BtnCloseTutorial" })]
    [InlineData("Insufficient", new[] { "BtnCloseInsufficient" })]
    [InlineData("DataMismatch", new[] { "BtnCloseDataMismatch" })]
    [InlineData("Revive", new[] { "BtnRevive" })]
    [InlineData("NoEnemies", new[] { "BtnNoEnemies" })]
    [InlineData("ExtraSpace", new[] { "BtnExtraSpace" })]
    [InlineData("End", new[] { "BtnTriple" })]
    [InlineData("UpdateApplication", new[] { "BtnUpdateApplication" })]
    public void Each_screens_buttons_can_be_pressed_once_it_is_shown(string name, string[] buttons)
    {
        using var s = new ScreensScene();
        s.View.Hide(s.E.Canvas.Loading!.SceneObject);
        s.View.Show(s.Scene.Find(name)!);
        s.Frames(30);
        // WhyNotPressable returns null when the button can be pressed and otherwise the reason, so
        // a failure shows what is in the way.
        foreach (var b in buttons) Assert.Null(UiTestDriver.WhyNotPressable(s.Scene, b));
    }

    [Fact]
    public void The_busy_overlay_blocks_every_button_and_spins_its_icon()
    {
        using var s = new ScreensScene();
        s.StartContent();
        s.Frames(30);
        Assert.Null(UiTestDriver.WhyNotPressable(s.Scene, "BtnStart"));
        s.Buffer.RequestBuffer();
        var icon = s.Layout.BufferIcon.Transform;
        // After 32 frames, half a second, the icon must have turned past -100, which also proves
        // it spins in the negative direction.
        s.Frames(32);
        Assert.True(s.Layout.BufferCanvas.ActiveInHierarchy);
        Assert.True(icon.LocalRotation < -100);
        Assert.NotNull(UiTestDriver.WhyNotPressable(s.Scene, "BtnStart"));
        // No frame is stepped after the release, so the overlay must vanish and the buttons must
        // be free within the call itself.
        s.Buffer.ReleaseBuffer();
        Assert.False(s.Layout.BufferCanvas.ActiveSelf);
        Assert.Null(UiTestDriver.WhyNotPressable(s.Scene, "BtnStart"));
    }

    [Fact]
    public void The_run_display_takes_no_press_so_every_drag_reaches_the_hook()
    {
        using var s = new ScreensScene();
        s.StartContent();
        s.OnMainThread(() => Game.Foundation.EventService.Level.OnStart.Raise(s.Sender));
        s.Frames(30);
        Assert.False(ScreensScene.Shown(s.E.Canvas.Menu));
        // Probes one column at four heights; a null raycast means no UI element would take the
        // touch there.
        foreach (var y in new[] { 96f, 290f, 960f, 1700f })
            Assert.Null(s.Layout.EventSystem.Raycast(new System.Numerics.Vector2(140, y)));
    }
}
