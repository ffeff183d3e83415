/*
 * Checks which canvases are up and what their labels say as the game moves between loading, menu,
 * settings, notices and the run. Tests build a scene with chosen settings and player data, call
 * StartContent where the menu is needed, then press buttons or raise events and read the result.
 * Shown and Touchable are separate: a canvas under another, or one fading out, can be shown and
 * take no press. Fades are given 20 frames to end.
 */
using Fathom.Engine.UI;
using Fathom.Game.Data;
using Fathom.Game.Foundation;
using Fathom.Game.Presentation;

namespace Fathom.Game.Tests.Screens;

/// <summary>
/// BuildSettings.Current and Database are static, and keeping the classes in one xUnit collection
/// stops them running at the same time as each other.
/// </summary>
[Collection("Scene")]
public class ScreenFlowTests
{
    /// <summary>
    /// An equal version is enough to play, as in 1 against 1; 2 against 3 is turned away to the
    /// update screen.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(3, 2, true)]
    [InlineData(2, 3, false)]
    public void Content_start_opens_the_menu_unless_the_stored_version_is_below_the_minimum(int version, int minimal, bool plays)
    {
        using var s = new ScreensScene(ScreensScene.Settings(minimalVersion: minimal), ScreensScene.User(version: version));
        var c = s.E.Canvas;
        Assert.True(ScreensScene.Shown(c.Loading));
        s.StartContent();
        Assert.Equal(plays, ScreensScene.Shown(c.Menu));
        Assert.Equal(!plays, ScreensScene.Shown(c.Loading));
        Assert.Equal(!plays, ScreensScene.Shown(c.UpdateApplication));
        // The later handlers of the same event run either way.
        s.Host.StepSeconds(0.7f);
        Assert.Equal("<sprite=1>1,250", s.E.Menu.MenuCurrency!.Content);
        // The blocked case goes on: even 120 frames later the menu has not come up, and the update
        // button is pressable while the start button is not.
        if (plays) return;
        s.Frames(120);
        Assert.False(ScreensScene.Shown(c.Menu));
        Assert.Null(UiTestDriver.WhyNotPressable(s.Scene, "BtnUpdateApplication"));
        Assert.NotNull(UiTestDriver.WhyNotPressable(s.Scene, "BtnStart"));
        var pressed = 0;
        EventService.UI.OnUpdateApplicationBtn.Subscribe(_ => pressed++);
        s.Press("BtnUpdateApplication");
        Assert.Equal(1, pressed);
    }

    /// <summary>
    /// The penalty tag needs both a cheater and penalties switched on, while the mark goes by the
    /// cheater flag alone, as the second row shows.
    /// </summary>
    [Theory]
    [InlineData(true, true, "<sprite=0>", true)]
    [InlineData(true, false, "<sprite=1>", true)]
    [InlineData(false, true, "<sprite=1>", false)]
    public void The_menu_shows_levels_prices_with_the_penalty_tag_and_the_cheater_mark(bool cheater, bool penalties, string tag, bool mark)
    {
        using var s = new ScreensScene(ScreensScene.Settings(allowPenalties: penalties), ScreensScene.User(reach: 1234, space: 3, cheater: cheater));
        s.StartContent();
        s.Frames(60);
        var m = s.E.Menu;
        Assert.Equal("1,234", m.ReachLevel!.Content);
        Assert.Equal("3", m.SpaceLevel!.Content);
        var reach = s.Resources.UpgradeCost(UpgradeType.Reach);
        // Above 1000 a grouped price would have a comma, so the next check can tell plain digits
        // from the grouped level label.
        Assert.True(reach > 1000);
        Assert.Equal(tag + reach.ToString(System.Globalization.CultureInfo.InvariantCulture), m.ReachCost!.Content);
        Assert.Equal(tag + s.Resources.UpgradeCost(UpgradeType.Space), m.SpaceCost!.Content);
        Assert.Equal(mark, m.IconCheater!.ActiveInHierarchy);
    }

    [Fact]
    public void A_purchase_refresh_counts_the_menu_currency_to_the_new_total()
    {
        using var s = new ScreensScene(user: ScreensScene.User(totalCurrency: 1250));
        s.StartContent();
        s.Frames(60);
        var copy = Database.UserData!.Copy();
        copy.Stats!.TotalCurrency = 1300;
        // The new total is in place before the event is raised, because the event carries no
        // amount and the menu has to read it from the records. From 1,250 it reaches 1,300 within
        // 0.68 seconds.
        ScreensScene.SetRecords(Database.GameSettings, copy);
        s.OnMainThread(() => EventService.Resource.OnMenuResourceChanged.Raise(s.Sender));
        s.Host.StepSeconds(0.68f);
        Assert.Equal("<sprite=1>1,300", s.E.Menu.MenuCurrency!.Content);
    }

    [Fact]
    public void Settings_tutorial_and_notices_stack_over_their_lower_canvas_and_close_with_their_fade()
    {
        using var s = new ScreensScene();
        s.StartContent();
        var c = s.E.Canvas;
        s.Press("BtnSettings");
        Assert.True(ScreensScene.Shown(c.SettingsAndroid));
        Assert.False(ScreensScene.Touchable(c.Menu));
        Assert.NotNull(UiTestDriver.WhyNotPressable(s.Scene, "BtnStart"));

        s.Press("BtnTutorial");
        Assert.True(ScreensScene.Shown(c.Tutorial));
        Assert.False(ScreensScene.Touchable(c.SettingsAndroid));
        s.Frames(20);
        s.Press("BtnCloseTutorial");
        // The canvas below takes presses again as soon as the close is pressed, before the frames
        // of the tutorial's fade have run.
        Assert.True(ScreensScene.Touchable(c.SettingsAndroid));
        s.Frames(20);
        Assert.False(ScreensScene.Shown(c.Tutorial));

        s.Press("BtnCloseSettings");
        s.Frames(20);
        Assert.False(ScreensScene.Shown(c.SettingsAndroid));
        Assert.True(ScreensScene.Touchable(c.Menu));

        s.OnMainThread(() => EventService.UI.OnToggleInsufficient.Raise(s.Sender));
        Assert.True(ScreensScene.Shown(c.Insufficient));
        s.Frames(20);
        s.Press("BtnCloseInsufficient");
        s.Frames(20);
        Assert.False(ScreensScene.Shown(c.Insufficient));
        Assert.Null(UiTestDriver.WhyNotPressable(s.Scene, "BtnStart"));
    }

    [Fact]
    public void The_sound_button_swaps_its_icon_on_every_press()
    {
        using var s = new ScreensScene();
        s.StartContent();
        var icon = s.E.Settings.ImageSoundsAndroid!;
        Assert.Same(s.E.Settings.SpriteSoundOn, icon.Sprite);
        s.Press("BtnSettings");
        s.Frames(20);
        s.Press("BtnSound");
        Assert.Same(s.E.Settings.SpriteSoundOff, icon.Sprite);
        s.Press("BtnSound");
        Assert.Same(s.E.Settings.SpriteSoundOn, icon.Sprite);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Muted_sounds_in_the_save_file_show_the_muted_icon_from_the_start(bool muted)
    {
        using var s = new ScreensScene(prefs: new GameData { showTutorial = false, muteSounds = muted });
        // One frame without StartContent: the icon comes from the saved preferences, not from the
        // start of the content.
        s.Frames(1);
        var settings = s.E.Settings;
        Assert.Same(muted ? settings.SpriteSoundOff : settings.SpriteSoundOn, settings.ImageSoundsAndroid!.Sprite);
    }

    [Fact]
    public void The_web_links_open_the_addresses_of_the_settings_in_the_browser()
    {
        using var s = new ScreensScene();
        BuildSettings.Current = new BuildSettings
        {
            PrivacyPolicyUrl = "https://example.test/privacy",
            TermsOfUseUrl = "https://example.test/terms",
            LearnMoreUrl = "https://example.test/ads",
        };
        s.StartContent();
        s.Press("BtnSettings");
        s.Frames(20);
        s.Press("BtnPrivacyPolicy");
        s.Press("BtnTermsOfUse");
        s.Press("BtnLearnMore");
        // The consent button is pressed as well but opens no address, so the list stays at three.
        s.Press("BtnConsent");
        Assert.Equal(["https://example.test/privacy", "https://example.test/terms", "https://example.test/ads"], s.Urls.Opened);
        Assert.True(s.Log.Contains("OpenTermsOfUser"));
    }

    [Fact]
    public void The_run_display_shows_the_run_currency_in_plain_digits_and_depth_and_space_grouped()
    {
        using var s = new ScreensScene(user: ScreensScene.User(space: 1500));
        s.StartContent();
        s.OnMainThread(() => EventService.Level.OnStart.Raise(s.Sender));
        Assert.True(ScreensScene.Shown(s.E.Canvas.Level));
        s.Resources.LevelCurrency.Value = 12345;
        s.Resources.LevelSpace.Value = 1234;
        s.OnMainThread(() =>
        {
            EventService.Resource.OnLevelResourceChanged.Raise(s.Sender);
            // The depth goes in as a negative number and shows without its sign: -2345 reads
            // 2,345. The currency stays ungrouped at 12345.
            EventService.Player.OnNewTrackedReach.Raise(s.Sender, -2345);
        });
        Assert.Equal("<sprite=1>12345", s.E.Level.LevelCurrency!.Content);
        Assert.Equal("2,345", s.E.Level.LevelReach!.Content);
        var space = new Engine.Drawing.TextMesh();
        // A new label takes the old one's place and the second event must fill it, so the label is
        // looked up when the event comes and not kept from the start.
        s.E.Level.LevelSpace = space;
        s.OnMainThread(() => EventService.Resource.OnLevelResourceChanged.Raise(s.Sender));
        Assert.Equal("1,234", space.Content);
    }

    [Fact]
    public void Level_start_fades_the_menu_off_and_hides_the_no_obstacle_offer()
    {
        using var s = new ScreensScene();
        s.StartContent();
        // The offer is put up by hand, so that the level start has something to hide.
        s.View.Show(s.E.Canvas.NoEnemies!.SceneObject);
        s.OnMainThread(() => EventService.Level.OnStart.Raise(s.Sender));
        Assert.False(ScreensScene.Shown(s.E.Canvas.NoEnemies));
        Assert.True(ScreensScene.Shown(s.E.Canvas.Level));
        // The menu is still visible right after the start but takes no press, and is gone after
        // the fade.
        Assert.True(ScreensScene.Shown(s.E.Canvas.Menu));
        Assert.False(ScreensScene.Touchable(s.E.Canvas.Menu));
        s.Frames(20);
        Assert.False(ScreensScene.Shown(s.E.Canvas.Menu));
        Assert.True(s.Log.Contains("HandleOnStartBtn"));
    }
}
