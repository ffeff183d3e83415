using Fathom.Engine.UI;
using Fathom.Game.Progress;

namespace Fathom.Game.Presentation.Progress;

/// <summary>The red dot on the menu's goals button, showing how many goals wait to be claimed.</summary>
public sealed class GoalsBadge : Component
{
    public SceneObject? Dot;
    public Text? Number;

    private int _shown = -1;

    protected override void LateUpdate()
    {
        var met = GoalsView.MetCount(ProgressKeeper.Current);
        if (met == _shown) return;
        _shown = met;
        Dot?.SetActive(met > 0);
        if (Number is not null) Number.Content = met.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
