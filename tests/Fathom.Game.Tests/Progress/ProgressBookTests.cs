/*
 * Checks how ProgressBook.Apply folds one finished run into a player's progress: the catch log,
 * the records and the goals. The tests build a RunTally through Run, apply it to a ProgressData
 * held in memory, then check both the returned outcome and the progress object, which Apply
 * changes in place. No scene, cloud or clock is involved, because the time of the run is passed in
 * as a Timestamp.
 */
using Fathom.Game.Data;
using Fathom.Game.Progress;

namespace Fathom.Game.Tests.Progress;

public class ProgressBookTests
{
    /// <summary>
    /// The two days only need to differ, so that an overwritten FirstCaught shows up in an
    /// assertion.
    /// </summary>
    private static readonly Timestamp FirstDay = new(1_766_000_000, 0);
    private static readonly Timestamp LaterDay = new(1_766_900_000, 0);

    /// <summary>
    /// Builds the tally a run would leave. The dive depth and the depth of each catch are set
    /// separately, so a test can give a catch any depth without moving the dive.
    /// </summary>
    private static RunTally Run(int dive, int payout, params (ItemType Type, int Depth)[] catches)
    {
        var run = new RunTally { Payout = payout };
        run.Reached(dive);
        foreach (var (type, depth) in catches) run.Caught(type, depth);
        return run;
    }

    [Fact]
    public void The_first_catch_of_a_tier_marks_it_once_and_later_catches_only_add()
    {
        var progress = new UserData.ProgressData();
        var first = ProgressBook.Apply(progress, Run(40, 90, (ItemType.Tier2, 31), (ItemType.Tier2, 38), (ItemType.Tier0, 20)), FirstDay);
        Assert.Equal([ItemType.Tier2], first.NewTiers);
        var tier2 = progress.Catches!["Tier2"];
        // Catches at 31 and 38 give a count of 2 and a deepest of 38.
        Assert.Equal((2, 38, FirstDay), (tier2.Count, tier2.DeepestCatch, tier2.FirstCaught));
        // The obstacle is logged but is never a discovery.
        Assert.Equal(1, progress.Catches["Tier0"].Count);
        Assert.False(progress.Catches.ContainsKey("Tier1"));

        var second = ProgressBook.Apply(progress, Run(40, 50, (ItemType.Tier2, 12), (ItemType.Tier4, 39)), LaterDay);
        Assert.Equal([ItemType.Tier4], second.NewTiers);
        // One more catch at 12 raises the count to 3 but leaves 38 and the first day alone. The
        // entry fetched before the second Apply is read again, so Apply has to update it rather
        // than replace it.
        Assert.Equal((3, 38, FirstDay), (tier2.Count, tier2.DeepestCatch, tier2.FirstCaught));
        Assert.Equal(LaterDay, progress.Catches["Tier4"].FirstCaught);
    }

    [Fact]
    public void A_log_entry_an_older_build_left_without_catches_still_counts_as_new()
    {
        var progress = new UserData.ProgressData();
        // The key is present but the entry is as constructed, so a test for the key alone would
        // wrongly treat the tier as already found.
        progress.Catches!["Tier5"] = new UserData.CatchLogData();
        var outcome = ProgressBook.Apply(progress, Run(10, 10, (ItemType.Tier5, 9)), FirstDay);
        Assert.Equal([ItemType.Tier5], outcome.NewTiers);
        Assert.Equal(FirstDay, progress.Catches["Tier5"].FirstCaught);
    }

    // (best before, this run) for the dive, the payout and the fish of a run.
    public static TheoryData<int, int> Bests => new()
    {
        { 50, 49 },
        { 50, 50 },
        { 50, 51 },
        { 0, 7 },
        { int.MaxValue, 0 },
    };

    /// <summary>
    /// Ties must not count as beaten, which is why 50 against 50 is among the rows. The row 0
    /// against 7 shows that a best of zero can be beaten once runs have been played.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bests))]
    public void A_record_changes_only_when_a_run_beats_it(int best, int value)
    {
        // Keeps the catch list short: 49, 50 and 51 give 9, 10 and 11 fish, so only the row 0
        // against 7 beats the fish record.
        var fish = Enumerable.Repeat((ItemType.Tier1, 5), value % 40).ToArray();
        // Three runs already played keep this clear of the first-run rule, under which nothing is
        // reported as beaten.
        var progress = new UserData.ProgressData
        {
            Records = new UserData.RecordsData { DeepestDive = best, BiggestPayout = best, MostFishInRun = best, RunsPlayed = 3, FishCaught = 100 },
        };
        var outcome = ProgressBook.Apply(progress, Run(value, value, fish), FirstDay);
        var r = progress.Records!;
        Assert.Equal(Math.Max(best, value), r.DeepestDive);
        Assert.Equal(Math.Max(best, value), r.BiggestPayout);
        Assert.Equal(Math.Max(best, fish.Length), r.MostFishInRun);
        Assert.Equal(value > best, outcome.RecordsBeaten.Contains(RecordNames.DeepestDive));
        Assert.Equal(value > best, outcome.RecordsBeaten.Contains(RecordNames.BiggestPayout));
        Assert.Equal(fish.Length > best, outcome.RecordsBeaten.Contains(RecordNames.MostFishInRun));
        // The totals grow on each row, whether or not a best falls.
        Assert.Equal((4, 100 + fish.Length), (r.RunsPlayed, r.FishCaught));
    }

    [Fact]
    public void The_first_run_sets_the_bests_without_calling_them_beaten()
    {
        var progress = new UserData.ProgressData();
        var outcome = ProgressBook.Apply(progress, Run(10, 35, (ItemType.Tier1, 8)), FirstDay);
        Assert.Empty(outcome.RecordsBeaten);
        Assert.Equal((10, 35, 1, 1), (progress.Records!.DeepestDive, progress.Records.BiggestPayout, progress.Records.MostFishInRun, progress.Records.RunsPlayed));
    }

    [Fact]
    public void A_run_moves_each_goal_by_what_its_kind_counts()
    {
        // The target of 1000 is out of reach, so no goal is met and only the movement of Progress
        // is tested.
        static UserData.GoalData Goal(GoalKind kind, int progress, int tier = 0) =>
            new() { Kind = kind.ToString(), Tier = tier, Target = 1000, Progress = progress };
        var goals = new List<UserData.GoalData>
        {
            Goal(GoalKind.CatchTier, 1, (int)ItemType.Tier3), Goal(GoalKind.CatchFish, 1), Goal(GoalKind.ReachDepth, 60),
            Goal(GoalKind.EarnInRun, 500), Goal(GoalKind.PlayRuns, 1), new() { Kind = "FromTheFuture", Progress = 4 },
        };
        var progress = new UserData.ProgressData { Goals = goals };
        // Two Tier3 fish take the tier goal from 1 to 3. All three fish take the catch goal from 1
        // to 4, with the Tier0 obstacle left out. A dive of 45 and a payout of 300 stay under 60
        // and 500, and the run count goes from 1 to 2.
        ProgressBook.Apply(progress, Run(45, 300, (ItemType.Tier3, 40), (ItemType.Tier3, 41), (ItemType.Tier1, 30), (ItemType.Tier0, 20)), FirstDay);
        // Depth and earnings keep their best; counts add; an unknown kind is left alone.
        Assert.Equal([3, 4, 60, 500, 2, 4], goals.Select(g => g.Progress));
    }
}
