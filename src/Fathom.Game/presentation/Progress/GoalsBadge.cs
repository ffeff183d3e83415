using Fathom.Engine;
using Fathom.Engine.UI;
using Fathom.Game.Progress;

namespace Fathom.Game.Presentation.Progress;

/// <summary>The red dot on the menu's goals button, showing how many goals wait to be claimed.</summary>
public sealed class GoalsBadge : Component
{
    public SceneObject? Dot;
    public Text? Number;

    protected override void LateUpdate()
    {
        var met = GoalsView.MetCount(ProgressKeeper.Current);
        Dot?.SetActive(met > 0);
        if (Number is not null && met > 0) Number.Content = met.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
