/*
 * Runs the whole game against a cloud server, from launch to menu, through paid runs and an
 * upgrade, to a restart as the same player. The helpers press real buttons and step the host frame
 * by frame until a condition holds. Progress is read twice, from the record in memory and from the
 * cloud, because the write lands some frames after the memory changes.
 */
using Fathom.Engine.UI;
using Fathom.Game.Data;
using Fathom.Game.Foundation;

namespace Fathom.Game.Tests.Session;

[Collection("Scene")]
public class GameSessionTests
{
    [Fact]
    public async Task A_fresh_start_reaches_the_menu_after_every_service_in_order()
    {
        await using var rig = await SessionRig.StartAsync();
        rig.Host.StepUntil(() => rig.Session.Application.ContentStarted, maxFrames: 1200, what: "content start");
        rig.Host.StepUntil(() => rig.Visible("Menu"), maxFrames: 120, what: "the menu");

        // Strips the rich-text markup so the lines compare as plain text.
        var lines = rig.Log.Lines.Where(l => l.Contains("Single Code Entry - ")).Select(Fathom.Engine.Logging.RichText.Strip).ToList();
        // Equal compares order and length too, so a service that starts early, twice or not at all
        // fails here.
        Assert.Equal(new[]
        {
            "Services: Single Code Entry - Initializing Application",
            "Services: Single Code Entry - Connection Established",
            "Services: Single Code Entry - Database Initialized",
            "Services: Single Code Entry - TenjinService Initialized",
            "Services: Single Code Entry - CMPService Initialized",
            "Services: Single Code Entry - ApplovinService Initialized",
        }, lines);
        Assert.NotNull(Database.UserData);
        Assert.Null(rig.Session.Application.Problem);
        Assert.DoesNotContain(rig.Log.Entries, e => e.Level == Fathom.Engine.Logging.LogLevel.Error);
    }

    /// <summary>Plays one run without steering: start, close the tutorial if it shows, let every offer run out.</summary>
    private static void PlayOneRun(SessionRig rig)
    {
        UiTestDriver.Press(rig.Session.Scene, rig.Host, "BtnStart");
        var parked = false;
        void OnParked(Fathom.Engine.Core.Component _) => parked = true;
        // Parking is a passing event and not a lasting state, so a handler keeps it in a flag for
        // the loop below.
        Fathom.Game.Foundation.EventService.Player.OnParked.Subscribe(OnParked);
        // The condition also does work: each time it is checked it presses whatever can be
        // pressed, since a tutorial or an offer left open could hold up the run. The limit is 60 *
        // 90 = 5400 frames.
        rig.Host.StepUntil(() => { CloseWhatCanBeClosed(rig); return parked; }, maxFrames: 60 * 90, what: "the hook parked");
        // The menu can be visible while the end screen or an ad still lies over it, so both must
        // be gone as well.
        rig.Host.StepUntil(() => { CloseWhatCanBeClosed(rig); return rig.Visible("Menu") && !rig.Visible("End") && !rig.Visible("AdPanel"); },
            maxFrames: 60 * 30, what: "back at the menu");
    }

    // The record becomes current as its write starts; the write lands a few frames later.
    private static async Task<UserData> StoredEventually(SessionRig rig, string user, Func<UserData, bool> done)
    {
        var stored = await Fathom.Game.Tests.Data.Support.TestCloud.ReadUserData(user);
        // Tries at most 120 frames and then returns the last record read, finished or not. The
        // caller must assert on the result, which gives a failure with the actual values.
        for (var i = 0; i < 120 && !done(stored); i++)
        {
            rig.Host.Step();
            stored = await Fathom.Game.Tests.Data.Support.TestCloud.ReadUserData(user);
        }
        return stored;
    }

    // The first run's tutorial; every offer is taken, and an ad is closed once its close button shows.
    private static void CloseWhatCanBeClosed(SessionRig rig)
    {
        // Being visible is not enough: a button may be covered or not yet usable, and
        // WhyNotPressable returns null only when a press would work.
        foreach (var name in new[] { "BtnCloseTutorial", "BtnRevive", "BtnExtraSpace", "BtnTriple", "AdCloseButton" })
            if (rig.Visible(name) && UiTestDriver.WhyNotPressable(rig.Session.Scene, name) == null)
                UiTestDriver.Press(rig.Session.Scene, rig.Host, name);
    }

    [Fact]
    public async Task A_run_pays_into_the_cloud_an_upgrade_is_bought_and_a_second_start_is_the_same_player()
    {
        await using var rig = await SessionRig.StartAsync();
        rig.Host.StepUntil(() => rig.Visible("Menu"), maxFrames: 1200, what: "the menu");
        var user = Database.Instance!.UserId!;

        // One run may not pay enough, so runs repeat until the currency covers the first Reach
        // upgrade, with a limit of 15. The cost is read from the game, so a change in tuning does
        // not break the loop.
        for (var run = 0; run < 15 && Database.UserData!.Stats!.TotalCurrency < rig.Session.Scene.FindComponents<Fathom.Game.Economy.ResourceService>().Single().UpgradeCost(UpgradeType.Reach); run++)
            PlayOneRun(rig);
        // Taken before the purchase, because buying the upgrade changes the same field.
        var paid = Database.UserData!.Stats!.TotalCurrency;
        Assert.True(paid > 0, "no run paid anything");
        var stored = await StoredEventually(rig, user, d => d.Stats!.TotalCurrency == paid);
        Assert.Equal(paid, stored.Stats!.TotalCurrency);

        var cost = rig.Session.Scene.FindComponents<Fathom.Game.Economy.ResourceService>().Single().UpgradeCost(UpgradeType.Reach);
        Assert.True(paid >= cost, $"the runs paid {paid}, the first Reach upgrade costs {cost}");
        // The level is compared with its earlier value, so the test does not depend on the level a
        // new player starts with.
        var reach = Database.UserData.Stats.ReachLevel;
        UiTestDriver.Press(rig.Session.Scene, rig.Host, "BtnReachUpgrade");
        rig.Host.StepUntil(() => Database.UserData!.Stats!.ReachLevel > reach, maxFrames: 600, what: "the upgrade saved");
        var upgraded = Database.UserData!.Stats!.ReachLevel;
        stored = await StoredEventually(rig, user, d => d.Stats!.ReachLevel == upgraded);
        Assert.Equal(upgraded, stored.Stats!.ReachLevel);
        // Read from the stored record after the upgrade has landed, so it is the balance that the
        // restarted game has to load.
        var currency = stored.Stats.TotalCurrency;

        // Quit and start again on the same data directory.
        await rig.LaunchAsync();
        rig.Host.StepUntil(() => rig.Visible("Menu"), maxFrames: 1200, what: "the menu after a restart");
        Assert.Equal(user, Database.Instance!.UserId);
        Assert.Equal(currency, Database.UserData!.Stats!.TotalCurrency);
        Assert.Equal(upgraded, Database.UserData.Stats.ReachLevel);
        // Earning, spending and loading again must not look like tampering to the game's own
        // checks.
        Assert.False(Database.UserData.Security!.Cheater);
    }
}
