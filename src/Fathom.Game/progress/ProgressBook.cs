using Fathom.Game.Data;

namespace Fathom.Game.Progress;

/// <summary>Writes a finished run into the fish log, the records and the goals' progress.</summary>
public static class ProgressBook
{
    /// <param name="now">When the run ended, for the date of a first catch.</param>
    public static RunOutcome Apply(UserData.ProgressData progress, RunTally run, Timestamp now)
    {
        ArgumentNullException.ThrowIfNull(progress);
        ArgumentNullException.ThrowIfNull(run);
        Database.EnsureAllFieldsExist(progress);
        var newTiers = new List<ItemType>();
        foreach (var type in FishNames.LogOrder)
        {
            if (run.Counts.GetValueOrDefault(type) is var count and > 0)
            {
                var key = type.ToString();
                if (!progress.Catches!.TryGetValue(key, out var entry) || entry is null)
                {
                    entry = new UserData.CatchLogData { FirstCaught = now };
                    progress.Catches[key] = entry;
                }
                if (entry.Count == 0 && type != ItemType.Tier0) newTiers.Add(type);
                if (entry.FirstCaught.IsZero) entry.FirstCaught = now;
                entry.Count = Add(entry.Count, count);
                entry.DeepestCatch = Math.Max(entry.DeepestCatch, run.Deepest[type]);
            }
        }

        var records = progress.Records!;
        var beaten = new List<string>();
        // A best is beaten only by more than it holds; the first run sets its bests without a ribbon.
        var firstRun = records.RunsPlayed == 0;
        if (Beat(ref records.DeepestDive, run.Dive) && !firstRun) beaten.Add(RecordNames.DeepestDive);
        if (Beat(ref records.BiggestPayout, run.Payout) && !firstRun) beaten.Add(RecordNames.BiggestPayout);
        if (Beat(ref records.MostFishInRun, run.Fish) && !firstRun) beaten.Add(RecordNames.MostFishInRun);
        records.RunsPlayed = Add(records.RunsPlayed, 1);
        records.FishCaught = Add(records.FishCaught, run.Fish);

        foreach (var goal in progress.Goals!)
            if (goal is not null) Advance(goal, run);
        return new RunOutcome(newTiers, beaten);
    }

    /// <summary>A payout raised after the run (the triple): the biggest payout and the earning goals see the new amount.</summary>
    /// <returns>Whether it beat the biggest payout.</returns>
    public static bool RaisePayout(UserData.ProgressData progress, int payout)
    {
        ArgumentNullException.ThrowIfNull(progress);
        Database.EnsureAllFieldsExist(progress);
        foreach (var goal in progress.Goals!)
            if (goal is not null && GoalRules.KindOf(goal) == GoalKind.EarnInRun) goal.Progress = Math.Max(goal.Progress, payout);
        return Beat(ref progress.Records!.BiggestPayout, payout);
    }

    private static void Advance(UserData.GoalData goal, RunTally run)
    {
        switch (GoalRules.KindOf(goal))
        {
            case GoalKind.CatchTier: goal.Progress = Add(goal.Progress, run.Counts.GetValueOrDefault((ItemType)goal.Tier)); break;
            case GoalKind.CatchFish: goal.Progress = Add(goal.Progress, run.Fish); break;
            case GoalKind.ReachDepth: goal.Progress = Math.Max(goal.Progress, run.Dive); break;
            case GoalKind.EarnInRun: goal.Progress = Math.Max(goal.Progress, run.Payout); break;
            case GoalKind.PlayRuns: goal.Progress = Add(goal.Progress, 1); break;
        }
    }

    private static bool Beat(ref int best, int value)
    {
        if (value <= best) return false;
        best = value;
        return true;
    }

    private static int Add(int a, int b) => UserData.StatsData.SaturatingAdd(a, b);
}
