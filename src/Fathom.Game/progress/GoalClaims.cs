using Fathom.Game.Data;
using Fathom.Game.Foundation;

namespace Fathom.Game.Progress;

/// <summary>
/// Pays a met goal. The claim, its reward and the goal that takes its place are one copy handed to the save,
/// so they land in one write: a retried or cut-off save pays once, and a game closed before the write pays nothing
/// and leaves the goal to claim again.
/// </summary>
public sealed class GoalClaims(ProgressKeeper keeper)
{
    private bool _claiming;

    /// <summary>Raised once a claim's save has landed, with the goal that was paid.</summary>
    public event Action<UserData.GoalData>? Claimed;

    public bool IsClaiming => _claiming;

    /// <summary>Whether the goal at the index can be claimed now: met, and one the table could have drawn.</summary>
    public bool CanClaim(int index) =>
        ProgressKeeper.Current?.Goals is { } goals && (uint)index < (uint)goals.Count && goals[index] is { } goal
        && GoalRules.IsMet(goal) && GoalRules.IsSound(goal, keeper.Table, Database.UserData?.Stats?.ReachLevel ?? 0);

    /// <returns>False when there was nothing to claim (not met, already claimed, a claim still saving).</returns>
    public async Task<bool> Claim(int index)
    {
        if (_claiming || !CanClaim(index)) return false;
        var database = Database.Instance ?? throw new InvalidOperationException("There is no cloud database service.");
        var current = Database.UserData!;
        var goal = current.Progress!.Goals![index];

        var copy = current.Copy();
        Database.EnsureAllFieldsExist(copy);
        copy.Stats!.AddCurrency(goal.Reward);
        copy.Progress!.GoalsClaimed = UserData.StatsData.SaturatingAdd(copy.Progress.GoalsClaimed, 1);
        GoalRules.Replace(copy.Progress, keeper.Table, copy.Stats.ReachLevel, index);

        _claiming = true;
        try
        {
            await database.Save(copy);
        }
        finally
        {
            _claiming = false;
        }
        EventService.Resource.OnMenuResourceChanged.Raise(keeper);
        Claimed?.Invoke(goal);
        return true;
    }
}
