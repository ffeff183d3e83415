using System.Globalization;
using Fathom.Engine.Tweening;
using Fathom.Game.Data;
using Fathom.Game.Progress;

namespace Fathom.Game.Presentation.Progress;

/// <summary>The goals screen: three goals with their progress, and a Claim button on each one met.</summary>
public sealed class GoalsView : Component
{
    public List<GoalRow> Rows = new();
    public static readonly Color Open = Art.Palette.Navy.WithAlpha(0.07f);
    public static readonly Color Met = Art.Palette.Green.WithAlpha(0.22f);

    private (object? Goals, int Drawn, bool Claiming) _shown;

    protected override void OnEnable() => Refresh();

    // Goals move while the screen is open (a claim is saving, a goal is replaced); the rows are rewritten then only.
    protected override void LateUpdate()
    {
        if (Seen() != _shown) Refresh();
    }

    private static (object? Goals, int Drawn, bool Claiming) Seen() =>
        (ProgressKeeper.Current?.Goals, ProgressKeeper.Current?.GoalsDrawn ?? 0, ProgressKeeper.Instance?.Claims.IsClaiming == true);

    public void Refresh()
    {
        _shown = Seen();
        var goals = ProgressKeeper.Current?.Goals;
        var claiming = _shown.Claiming;
        for (var i = 0; i < Rows.Count; i++)
        {
            var row = Rows[i];
            var goal = goals is not null && i < goals.Count ? goals[i] : null;
            row.Root.SetActive(goal is not null);
            if (goal is null) continue;
            var met = GoalRules.IsMet(goal);
            row.Title.Content = GoalRules.Describe(goal);
            row.Background.Color = met ? Met : Open;
            row.Fill.FillAmount = goal.Target <= 0 ? 1 : Math.Clamp((float)goal.Progress / goal.Target, 0, 1);
            row.Amount.Content = $"{Whole(Math.Min(goal.Progress, goal.Target))} / {Whole(goal.Target)}";
            row.Reward.Content = UIView.CurrencyText(goal.Reward);
            row.ClaimReward.Content = row.Reward.Content;
            row.ClaimButton.SetActive(met && !claiming);
            row.RewardPill.SetActive(!met || claiming);
        }
    }

    /// <summary>The Claim button of a row; the claim's save runs on without the frame waiting for it.</summary>
    public void Claim(int index)
    {
        var keeper = ProgressKeeper.Instance;
        if (keeper is null) return;
        Observe(keeper.Claims.Claim(index), index);
    }

    private async void Observe(Task<bool> claim, int index)
    {
        try
        {
            // The goal that takes the claimed one's place springs in.
            if (await claim && index < Rows.Count && Rows[index].Root.Scene is not null) _ = PopUpMotion.PopIn(Rows[index].Root.Transform);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e, this);
        }
    }

    private static string Whole(int n) => n.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>How many goals on offer are met, for the menu's badge.</summary>
    public static int MetCount(UserData.ProgressData? progress) => progress?.Goals?.Count(g => g is not null && GoalRules.IsMet(g)) ?? 0;
}
