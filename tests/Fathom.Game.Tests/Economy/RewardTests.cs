/*
 * Follows rewards from the event that triggers them to the user document in the cloud. Each test
 * launches a CloudRig, raises an event, waits for the event that reports the result, and then
 * reads the stored stats back. Two fields on Resources carry state between the steps:
 * LevelCurrency, the run's earnings, and IncreaseRvCount, which marks an ad view that the next
 * save has to count. The last test makes the save fail and checks that the reward is withheld.
 */
using Fathom.Game.Economy;
using Fathom.Game.Foundation;
using Fathom.Game.Tests.Data.Support;

namespace Fathom.Game.Tests.Economy;

[Collection("Scene")]
public class RewardTests
{
    /// <summary>
    /// The payout adds the run once and the triple adds it twice more: 120 is saved first, then 240
    /// on top makes 360. In the fourth case the saved total stops at int.MaxValue, but the run
    /// still shows its full 1000.
    /// </summary>
    public static TheoryData<int, int, bool, int, int> Payouts => new()
    {
        // run currency, saved before, tripled, saved after, shown at the end
        { 120, 0, false, 120, 120 },
        { 120, 0, true, 360, 360 },
        { 0, 50, false, 50, 0 }, // a run that earned nothing still saves
        { 1000, int.MaxValue - 500, false, int.MaxValue, 1000 }, // the saved total saturates
        { 1_000_000_000, 0, true, int.MaxValue, int.MaxValue }, // so do 2x and 3x the run
    };

    [Theory]
    [MemberData(nameof(Payouts))]
    public async Task The_payout_and_the_triple_reach_the_stored_document(int earned, int savedBefore, bool triple, int savedAfter, int shown)
    {
        await using var rig = await CloudRig.Launch();
        await rig.SetStats(s => s.TotalCurrency = savedBefore);
        var resources = rig.Scene.Resources;
        resources.LevelCurrency.Value = earned;
        resources.IncreaseRvCount.Value = true;

        rig.RaiseAndWait(s => EventService.Player.OnParked.Raise(s), "EndCurrencyChanged");
        var paid = await rig.StoredStats();
        Assert.Equal(Money.Add(savedBefore, earned), paid.TotalCurrency);
        Assert.Equal(1, paid.RvCount); // the pending view is counted by the payout's save
        Assert.Contains("EVENT: Resources >> Resources :: RewardEndCurrency", string.Join("\n", rig.Scene.Log.Lines));

        if (triple)
        {
            // The payout's save has used up the mark, so it is set again for the triple's own ad
            // view, and the stored count goes from 1 to 2.
            resources.IncreaseRvCount.Value = true;
            rig.RaiseAndWait(s => EventService.Ad.OnTripleWatched.Raise(s), "EndCurrencyChanged");
            Assert.Equal(2, (await rig.StoredStats()).RvCount);
        }

        Assert.Equal(savedAfter, (await rig.StoredStats()).TotalCurrency);
        Assert.Equal(shown, resources.LevelCurrency.Value);
        Assert.False(resources.IncreaseRvCount.Value);
    }

    [Fact]
    public async Task The_no_obstacle_reward_records_its_view_then_holds_for_the_run_until_the_menu()
    {
        await using var rig = await CloudRig.Launch();
        var resources = rig.Scene.Resources;
        var seenAtReceipt = false;
        // Reads the flag from inside the event, which proves that NoEnemies is already set when
        // listeners hear of it.
        EventService.Resource.OnNoEnemiesReceived.Subscribe(_ => seenAtReceipt = resources.NoEnemies.Value);
        resources.IncreaseRvCount.Value = true;

        rig.RaiseAndWait(s => EventService.Ad.OnNoEnemiesWatched.Raise(s), "NoEnemiesReceived");

        Assert.True(seenAtReceipt);
        Assert.Equal(1, (await rig.StoredStats()).RvCount);
        EventService.UI.OnBackToMenu.Raise(resources);
        Assert.False(resources.NoEnemies.Value);
        Assert.Equal(1, resources.LevelsPlayed.Value);
    }

    [Fact]
    public async Task A_reward_whose_save_fails_raises_nothing_and_logs_the_error()
    {
        await using var rig = await CloudRig.Launch();
        // Without its document the save has nothing to update, which produces the "does not exist"
        // error awaited below.
        await TestCloud.DeleteUserDocument(rig.UserId);
        var resources = rig.Scene.Resources;

        // Posted to the scene's context and run by StepUntil. RaiseAndWait would not do here, as
        // the event it waits for must not come.
        rig.Scene.F.Scene.Context.Post(_ => EventService.Ad.OnNoEnemiesWatched.Raise(resources), null);
        rig.Scene.StepUntil(() => rig.Scene.Log.Entries.Any(e => e.Level == Fathom.Engine.Logging.LogLevel.Error && e.Text.Contains("does not exist")), "the logged failure");

        Assert.DoesNotContain("NoEnemiesReceived", rig.Raised);
        // The save comes before the reward: when it fails, neither the flag nor the event follows.
        Assert.False(resources.NoEnemies.Value);
        Assert.Equal(0, BufferService.bufferRequests);
    }
}
