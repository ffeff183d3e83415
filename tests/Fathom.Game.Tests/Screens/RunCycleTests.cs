/*
 * Plays two runs from the menu and back, pressing buttons and stepping frames until the screens
 * reach the awaited state. The first goes through tutorial, catch, hit, expired revive offer and
 * tripled payout; the second takes the no-obstacle reward and earns nothing. Along the way the
 * test checks canvases, labels and saved coins, and after each run it compares the journal,
 * cleared beforehand, with the exact event order in Flow or SecondRun.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Fathom.Game.Data;
using Fathom.Game.Foundation;
using Fathom.Game.Presentation;
using Fathom.Game.Tests.Data.Support;

namespace Fathom.Game.Tests.Screens;

/// <summary>
/// Whole runs through the screens by pressing their buttons, over the real hook, level, economy, rewarded-ad
/// service, busy overlay and cloud database on a loopback server. Stand-ins: the start-up's last step (the ads
/// service announcing itself, then the content start), the ad SDK, and the items (a test sender raises the catch
/// and the hit where the hook is).
/// </summary>
[Collection("Scene")]
public class RunCycleTests
{
    /// <summary>
    /// Order matters entry by entry. The tutorial event stands twice, for opening and closing, and
    /// the text after a colon is the item or ad type raised with the event.
    /// </summary>
    private static readonly string[] Flow =
    [
        "UI.OnStartBtn", "Ad.OnNoEnemiesDismissed", "Level.OnStart", "Resource.OnEndCurrencyChanged",
        "UI.OnToggleTutorial", "UI.OnToggleTutorial",
        "Item.OnItemCollected:Tier1", "Item.OnObstacleCollected", "Player.OnHit", "Ad.OnReviveDismissed",
        "Level.OnEnd", "Player.OnParked", "UI.OnMeterStart", "Resource.OnEndCurrencyChanged",
        "UI.OnRewardedBtn:Triple", "Ad.OnWatchAdBtn", "Ad.OnTripleWatched", "UI.OnMeterStart", "Resource.OnEndCurrencyChanged",
        "UI.OnBackToMenu",
    ];

    /// <summary>
    /// The same path with the offer accepted: Level.OnStart waits for the reward, there is no hit
    /// or revive offer, and the triple is dismissed rather than watched.
    /// </summary>
    private static readonly string[] SecondRun =
    [
        "UI.OnStartBtn", "UI.OnRewardedBtn:NoEnemies", "Ad.OnWatchAdBtn", "Ad.OnNoEnemiesWatched", "Resource.OnNoEnemiesReceived",
        "Level.OnStart", "Resource.OnEndCurrencyChanged", "Level.OnEnd", "Player.OnParked", "Ad.OnTripleDismissed",
        "Resource.OnEndCurrencyChanged", "UI.OnBackToMenu",
    ];

    [Fact]
    public async Task Menu_start_run_revive_offer_end_screen_triple_and_back_to_menu_then_a_run_without_obstacles()
    {
        var clock = new VirtualTimeProvider(ScreensScene.Start);
        // Locals are disposed in reverse order, so the scene goes before the server it talks to.
        // Both share one virtual clock.
        await using var cloud = await TestCloud.StartAsync(clock, settings =>
        {
            // With a frequency of 1 the no-obstacle offer is due on the second start, and the
            // triple already after the first run.
            settings["Advertising"]!["Freqs"]!["NoEnemiesFreq"] = 1;
            settings["Advertising"]!["Freqs"]!["TripleFreq"] = 1;
        });
        using var s = new ScreensScene(prefs: new GameData { showTutorial = true }, player: true, cloud: cloud.Configure, clock: clock);
        s.Launch();
        s.StartContent();
        s.Ready(RewardedType.Revive, RewardedType.Triple, RewardedType.NoEnemies);
        var c = s.E.Canvas;
        Assert.True(ScreensScene.Shown(c.Menu));
        Assert.False(ScreensScene.Shown(c.Loading));
        s.Frames(30);
        // Start-up events are dropped here so that the journal begins with the press that Flow
        // begins with.
        s.Journal.Clear();

        // First run: no obstacle offer before the first run; the first-run tutorial over the run display.
        s.Press("BtnStart");
        Assert.True(ScreensScene.Shown(c.Level));
        s.StepUntil(() => ScreensScene.Shown(c.Tutorial), "the first-run tutorial");
        s.Frames(20);
        Assert.False(ScreensScene.Shown(c.Menu));
        s.Press("BtnCloseTutorial");
        s.StepUntil(() => s.Hook!.IsTravelling, "the rise");
        Assert.Equal("45", s.E.Level.LevelReach!.Content);
        Assert.Equal("7", s.E.Level.LevelSpace!.Content);

        s.OnMainThread(() => EventService.Item.OnItemCollected.Raise(s.Sender, ItemType.Tier1, HookAt(s)));
        var earned = s.Resources.LevelCurrency.Value;
        // A run that earned nothing would get no triple, and 3 * 0 would prove nothing below.
        Assert.True(earned > 0);
        Assert.Equal(UIView.CurrencyTag + earned, s.E.Level.LevelCurrency!.Content);
        Assert.Equal("6", s.E.Level.LevelSpace.Content);

        s.OnMainThread(() => EventService.Item.OnObstacleCollected.Raise(s.Sender));
        Assert.True(ScreensScene.Shown(c.Revive));
        Assert.False(s.Hook!.IsTravelling);
        s.Frames(191);
        Assert.Equal(0, s.Journal.Count("Ad.OnReviveDismissed"));
        // The payout's save goes to the server, so the wait is for the busy overlay to clear, not
        // for a number of frames.
        s.StepUntil(() => ScreensScene.Shown(c.End) && !BufferService.IsBuffering, "the end screen after the payout's save");
        Assert.True(s.E.End.BtnTriple!.ActiveSelf);
        Assert.True(s.E.End.CtnrPartialSpace!.ActiveSelf);
        s.Frames(60);
        Assert.Equal(UIView.CurrencyText(earned), s.E.End.EndCurrency!.Content);

        s.Press("BtnTriple");
        s.OnMainThread(s.Ads.Earn);
        s.StepUntil(() => s.Journal.Count("UI.OnBackToMenu") == 1, "the return to the menu", 600);
        Assert.Equal(Flow, s.Journal.Events.Where(InFlow));
        Assert.True(ScreensScene.Shown(c.Menu));
        Assert.False(ScreensScene.Shown(c.Level));
        Assert.Equal(UIView.CurrencyText(3 * earned), s.E.End.EndCurrency.Content);
        // The triple replaces the payout instead of adding to it: 10 earned gives 30, not 40. The
        // equality also relies on the player starting with no coins.
        Assert.Equal(3 * earned, Database.UserData!.Stats!.TotalCurrency);
        s.Host.StepSeconds(1f);
        Assert.Equal(UIView.CurrencyText(3 * earned), s.E.Menu.MenuCurrency!.Content);
        Assert.False(ScreensScene.Shown(c.End));

        // Second run: the no-obstacle offer, taken; it earns nothing, so no triple and back after one second.
        s.Journal.Clear();
        s.Press("BtnStart");
        Assert.True(ScreensScene.Shown(c.NoEnemies));
        s.Frames(20);
        s.Press("BtnNoEnemies");
        s.OnMainThread(s.Ads.Earn);
        s.StepUntil(() => s.Journal.Count("Level.OnStart") == 1, "the level start after the no-obstacle reward");
        Assert.True(s.Resources.NoEnemies.Value);
        Assert.False(ScreensScene.Shown(c.NoEnemies));
        s.StepUntil(() => s.Journal.Count("Player.OnParked") == 1, "the hook passing the top line and parking", 2000);
        Assert.False(s.E.End.BtnTriple.ActiveSelf);
        var parkedAt = s.Journal.Events.Count;
        s.StepUntil(() => s.Journal.Count("UI.OnBackToMenu") == 1, "the return after the end screen's wait", 200);
        Assert.Equal(SecondRun, s.Journal.Events.Where(InFlow));
        Assert.True(ScreensScene.Shown(c.Menu));
        Assert.True(parkedAt > 0);
    }

    private static Vector2 HookAt(ScreensScene s)
    {
        var p = s.Hook!.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Leaves out the menu refreshes, so the expected lists need not hold them. All other journal
    /// entries are compared, so a new event raised during a run has to be added to Flow or
    /// SecondRun.
    /// </summary>
    private static bool InFlow(string e) => !e.StartsWith("Resource.OnMenuResourceChanged", StringComparison.Ordinal);
}
