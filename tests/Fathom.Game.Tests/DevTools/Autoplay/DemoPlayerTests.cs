/*
 * Plays the game end to end with the demo player and checks the recorder's reports against the
 * player's button presses and the documents stored in the cloud. Each test starts its own
 * AutoplayRig, plays a number of runs through a HeadlessPlaythrough and then reads the results.
 * The private PlayAsync does this for the repeatability test and returns the reports as JSON text,
 * so whole sessions can be compared as strings.
 */
using Fathom.Engine.UI;
using Fathom.DevTools.Autoplay;
using Fathom.Game.Data;
using Fathom.Game.Services.StandIns;
using Fathom.Game.Tests.Data.Support;

namespace Fathom.Game.Tests.DevTools.Autoplay;

/// <summary>
/// Classes in the same xunit collection do not run in parallel, which matters because
/// Database.Instance is static and would be shared between two running games.
/// </summary>
[Collection("Scene")]
public class DemoPlayerTests
{
    [Fact]
    public async Task From_a_fresh_install_it_answers_consent_closes_the_tutorial_and_plays_runs_that_pay_into_the_cloud()
    {
        await using var rig = await AutoplayRig.StartAsync(seed: 11);
        rig.Playthrough.Play(runs: 3, seconds: null);

        var presses = rig.Player.Presses;
        // The player may accept or reject, so the two counts are added; a button that was not
        // pressed counts as 0. The sum must be 1, meaning one answer and no second prompt.
        Assert.Equal(1, presses.GetValueOrDefault(ConsentDialog.AcceptButtonName) + presses.GetValueOrDefault(ConsentDialog.RejectButtonName));
        Assert.NotNull(rig.Session.Consent.PersonalisedAdsAllowed);
        Assert.Equal(1, presses.GetValueOrDefault(DemoPlayer.CloseTutorialButton));
        Assert.Equal(3, presses.GetValueOrDefault(DemoPlayer.StartButton));

        var runs = rig.Recorder.Completed;
        Assert.Equal([1, 2, 3], runs.Select(r => r.Run));
        foreach (var r in runs)
        {
            // This holds for all three endings, so even a run cut short by a mine or a full hook
            // must have dived to its full reach first.
            Assert.Equal(r.ReachLevel, r.Depth);
            Assert.Equal(r.TotalCurrencyBefore + r.Payout, r.TotalCurrencyAfter);
            // Play runs from the drop to the level's end, inside the entry; the hook starts each run at x = 0.
            Assert.InRange(r.PlaySeconds, 1.0, r.Seconds - 1.0);
            Assert.InRange(0f, r.LeastX, r.GreatestX);
            // The ending must agree with the counts: a full hook needs at least as many catches as
            // it has space, and a mine ending needs a hit. The last arm accepts only Top, so an
            // unknown ending fails.
            Assert.True(r.Ending switch
            {
                RunEnding.FullHook => r.Catches.Values.Sum() >= r.SpaceLevel,
                RunEnding.Mine => r.ObstacleHits > 0,
                _ => r.Ending == RunEnding.Top,
            }, $"run {r.Run} ended {r.Ending} with {r.Catches.Values.Sum()} catches in {r.SpaceLevel} space and {r.ObstacleHits} hits");
        }
        // A run's UpgradesBought holds what was bought in the menu before it, so it explains the
        // level change from the previous run. Comparing the two booleans fails both on a level
        // that rose without a purchase and on a purchase that raised nothing.
        for (var k = 1; k < runs.Count; k++)
        {
            Assert.Equal(runs[k].ReachLevel > runs[k - 1].ReachLevel, runs[k].UpgradesBought.Contains("Reach"));
            Assert.Equal(runs[k].SpaceLevel > runs[k - 1].SpaceLevel, runs[k].UpgradesBought.Contains("Space"));
        }
        Assert.True(runs.Sum(r => r.Catches.Values.Sum()) >= 3, "the hook caught almost nothing: " + RunReportJson.ToJson(runs));
        Assert.True(runs.All(r => r.Payout > 0), RunReportJson.ToJson(runs));

        // The report's last total is what the cloud holds.
        var stored = await TestCloud.ReadUserData(Database.Instance!.UserId!);
        Assert.Equal(runs[^1].TotalCurrencyAfter, stored.Stats!.TotalCurrency);
        // The last report can match the stored level only if nothing is bought after that run
        // ends.
        Assert.Equal(runs[^1].ReachLevel, stored.Stats.ReachLevel);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public async Task It_claims_the_goals_it_meets_and_the_report_counts_the_claims_and_records_the_cloud_holds()
    {
        await using var rig = await AutoplayRig.StartAsync(seed: 11);
        rig.Playthrough.Play(runs: 6, seconds: null);

        var runs = rig.Recorder.Completed;
        var claimed = runs.Sum(r => r.GoalsClaimed);
        Assert.True(claimed > 0, "no goal claimed: " + RunReportJson.ToJson(runs));
        // The same claims are counted from three sides: the recorder's reports, the presses on
        // buttons with this name prefix, and the stored progress below.
        Assert.Equal(claimed, rig.Player.Presses.Where(p => p.Key.StartsWith("BtnClaimGoal", StringComparison.Ordinal)).Sum(p => p.Value));
        var stored = await TestCloud.ReadUserData(Database.Instance!.UserId!);
        Assert.Equal(claimed, stored.Progress!.GoalsClaimed);
        Assert.Equal(runs.Count, stored.Progress.Records!.RunsPlayed);
        Assert.Equal(runs.Max(r => r.Depth), stored.Progress.Records.DeepestDive);
        // Only runs after the first can beat a best, and a deeper dive than every run before is one.
        Assert.Empty(runs[0].RecordsBeaten);
        // With depths 10, 10 and 15, the second run must not list DeepestDive, because a tie is no
        // record, and the third must.
        for (var k = 1; k < runs.Count; k++)
            Assert.Equal(runs[k].Depth > runs.Take(k).Max(r => r.Depth), runs[k].RecordsBeaten.Contains("DeepestDive"));
        foreach (var r in runs) Assert.Equal(r.TotalCurrencyBefore + r.Payout, r.TotalCurrencyAfter);
        Assert.False(stored.Security!.Cheater);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public async Task The_same_seed_plays_the_same_runs_and_another_seed_does_not()
    {
        // Each call builds a new rig with its own cloud, so the seed is the only input that
        // differs between the sessions.
        var first = await PlayAsync(seed: 5, runs: 4);
        var second = await PlayAsync(seed: 5, runs: 4);
        var other = await PlayAsync(seed: 6, runs: 4);

        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
        // Offers come up and are answered both ways over these runs, so the offer counts are part of what repeats.
        var runs = RunReportJson.Parse(first);
        // More offers shown than taken in a run means at least one was turned down; the next check
        // needs one that was accepted.
        Assert.Contains(runs, r => r.OffersShown.Values.Sum() > r.OffersTaken.Values.Sum());
        Assert.Contains(runs, r => r.OffersTaken.Values.Sum() > 0);
    }

    [Fact]
    public async Task It_presses_through_the_pointer_only_so_with_the_ui_input_off_it_is_stuck_and_says_at_what()
    {
        await using var rig = await AutoplayRig.StartAsync(seed: 3);
        // Switched off after start-up, so the game is otherwise complete and only the presses have
        // no way in.
        rig.Session.Screens.EventSystem.Enabled = false;
        // A second playthrough over the same host replaces the rig's own, whose limit is 120
        // seconds; the 20 set here is the number expected in the message.
        var playthrough = new HeadlessPlaythrough(rig.Host, rig.Recorder, rig.Player) { StallSeconds = 20 };

        var stalled = Assert.Throws<AutoplayStalledException>(() => playthrough.Play(runs: 1, seconds: null));

        Assert.Contains("completed no run in 20 s", stalled.Message);
        // Consent is the first thing the player has to answer, so it gets stuck there; the pattern
        // allows either button.
        Assert.Matches($"waiting to press '({ConsentDialog.AcceptButtonName}|{ConsentDialog.RejectButtonName})'", stalled.Message);
        Assert.Contains("the scene has no enabled event system", stalled.Message);
        Assert.Null(rig.Session.Consent.PersonalisedAdsAllowed);
        Assert.Empty(rig.Recorder.Completed);
    }

    private static async Task<string> PlayAsync(int seed, int runs)
    {
        await using var rig = await AutoplayRig.StartAsync(seed);
        rig.Playthrough.Play(runs, seconds: null);
        Assert.Empty(rig.Errors);
        // The text is built before the rig is disposed, so the result does not depend on a live
        // game.
        return RunReportJson.ToJson(rig.Recorder.Completed);
    }
}
