using Fathom.Game.Presentation.Progress;
using Fathom.Game.Progress;

namespace Fathom.DevTools.Autoplay;

// Goals: opened from the menu whenever one is met, each met one claimed, then closed again.
public sealed partial class DemoPlayer
{
    public const string GoalsButton = "BtnGoals";
    public const string CloseGoalsButton = "BtnCloseGoals";

    private static string ClaimButton(int index) => $"BtnClaimGoal{index + 1}";

    /// <summary>While the goals screen is up: the first Claim button showing, or the close button.</summary>
    private Intent? GoalsOnScreen()
    {
        if (!Shown(CloseGoalsButton)) return null;
        for (var i = 0; i < GoalTable.OnOffer; i++)
            if (UiReady(ClaimButton(i)))
            {
                Status = "claiming a goal";
                return new Intent(ClaimButton(i), 0.4f, 0.9f);
            }
        if (ProgressKeeper.Instance?.Claims.IsClaiming == true)
        {
            Status = "waiting for a claim to be saved";
            return null;
        }
        return new Intent(CloseGoalsButton, 0.6f, 1.2f);
    }

    /// <summary>In the menu: the goals button when a goal waits to be claimed.</summary>
    private Intent? GoalWaiting() =>
        GoalsView.MetCount(ProgressKeeper.Current) > 0 && UiReady(GoalsButton) ? new Intent(GoalsButton, 0.4f, 0.9f) : null;
}
