using System.Globalization;
using Fathom.Game.Data;

namespace Fathom.Game.Progress;

/// <summary>Draws goals from the table, words them, and tells when one is met.</summary>
public static class GoalRules
{
    public static bool IsMet(UserData.GoalData goal) => goal.Progress >= goal.Target;

    public static GoalKind? KindOf(UserData.GoalData goal) =>
        Enum.TryParse<GoalKind>(goal.Kind, ignoreCase: false, out var kind) && Enum.IsDefined(kind) ? kind : null;

    public static string Describe(UserData.GoalData goal)
    {
        var n = goal.Target.ToString("N0", CultureInfo.InvariantCulture);
        return KindOf(goal) switch
        {
            GoalKind.CatchTier => $"Catch {n} {(goal.Target == 1 ? FishNames.Name((ItemType)goal.Tier) : FishNames.Plural((ItemType)goal.Tier))}",
            GoalKind.CatchFish => $"Catch {n} fish",
            GoalKind.ReachDepth => $"Reach {n} m",
            GoalKind.EarnInRun => $"Earn {n} in one run",
            GoalKind.PlayRuns => $"Play {n} {(goal.Target == 1 ? "run" : "runs")}",
            _ => "A goal from a newer version",
        };
    }

    /// <summary>
    /// Whether a stored goal is one this table could have drawn by now: a known kind, a target, and a reward no
    /// larger than the table's largest at the current Reach (Reach only rises). A goal edited into the document
    /// to pay more is dropped instead of paid.
    /// </summary>
    public static bool IsSound(UserData.GoalData goal, GoalTable table, int reach) =>
        KindOf(goal) is not null && goal.Target >= 1 && goal.Reward >= 1 && table.Entries.Count > 0
        && goal.Reward <= table.Entries.Max(row => row.RewardFor(reach));

    /// <summary>
    /// Tops the goals on offer up to <see cref="GoalTable.OnOffer"/>, dropping those this build does not know
    /// or that no table row could have drawn. Returns whether anything changed.
    /// </summary>
    public static bool Fill(UserData.ProgressData progress, GoalTable table, int reach)
    {
        var goals = progress.Goals ??= new List<UserData.GoalData>();
        var changed = goals.RemoveAll(g => g is null || !IsSound(g, table, reach)) > 0;
        while (goals.Count < GoalTable.OnOffer)
        {
            goals.Add(Draw(progress, table, reach, skip: null));
            changed = true;
        }
        return changed;
    }

    /// <summary>Puts a new goal in the place of the one at <paramref name="index"/>.</summary>
    public static void Replace(UserData.ProgressData progress, GoalTable table, int reach, int index)
    {
        var goals = progress.Goals!;
        goals[index] = Draw(progress, table, reach, skip: goals[index]);
    }

    /// <summary>The next row of the table, in turn, that is not already on offer.</summary>
    private static UserData.GoalData Draw(UserData.ProgressData progress, GoalTable table, int reach, UserData.GoalData? skip)
    {
        var rows = table.Entries;
        if (rows.Count == 0) throw new InvalidOperationException("the goal table has no goals");
        var pick = rows[Index(progress.GoalsDrawn, rows.Count)];
        for (var tries = 0; tries < rows.Count; tries++)
        {
            var row = rows[Index(progress.GoalsDrawn + tries, rows.Count)];
            if (!OnOffer(progress.Goals!, row, skip))
            {
                pick = row;
                progress.GoalsDrawn += tries;
                break;
            }
        }
        progress.GoalsDrawn = progress.GoalsDrawn == int.MaxValue ? 0 : progress.GoalsDrawn + 1;
        return New(pick, reach, progress);
    }

    private static int Index(int drawn, int count) => (int)((uint)drawn % (uint)count);

    private static bool OnOffer(List<UserData.GoalData> goals, GoalTableEntry row, UserData.GoalData? skip)
    {
        foreach (var g in goals)
            if (!ReferenceEquals(g, skip) && KindOf(g) == row.Kind && (row.Kind != GoalKind.CatchTier || g.Tier == (int)row.Tier))
                return true;
        return false;
    }

    private static UserData.GoalData New(GoalTableEntry row, int reach, UserData.ProgressData progress)
    {
        var goal = new UserData.GoalData
        {
            Kind = row.Kind.ToString(),
            Tier = row.Kind == GoalKind.CatchTier ? (int)row.Tier : 0,
            Target = row.TargetFor(reach),
            Reward = row.RewardFor(reach),
        };
        // A depth goal is measured against the deepest dive ever, so it starts where the player already is.
        if (row.Kind == GoalKind.ReachDepth)
        {
            goal.Target = Math.Max(goal.Target, (progress.Records?.DeepestDive ?? 0) + row.Step);
            goal.Progress = progress.Records?.DeepestDive ?? 0;
        }
        return goal;
    }
}
