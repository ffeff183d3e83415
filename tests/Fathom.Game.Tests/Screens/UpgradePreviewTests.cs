/*
 * Checks that each upgrade card shows the current level and, after a › sign, the level one more
 * purchase would give. The expected level adds the increment read from the scene's own resources,
 * so a changed increment moves both sides together.
 */
using Fathom.Engine.UI;

namespace Fathom.Game.Tests.Screens;

[Collection("Scene")]
public class UpgradePreviewTests
{
    [Theory]
    [InlineData(5, 3)]
    [InlineData(1234, 12)]
    public void Each_card_says_what_the_next_purchase_makes_of_its_level(int reach, int space)
    {
        using var s = new ScreensScene(ScreensScene.Settings(), ScreensScene.User(reach: reach, space: space));
        s.StartContent();
        s.Host.StepSeconds(0.5f);
        string Next(string name) => s.Scene.Find(name)!.GetComponent<Text>()!.Content;
        var reachNext = reach + s.Resources.UpgradeIncrement(UpgradeType.Reach);
        var spaceNext = space + s.Resources.UpgradeIncrement(UpgradeType.Space);

        // The N0 format puts in group separators, which only the 1234 case brings out.
        Assert.Equal($"m \u203A {reachNext:N0} m", Next("ReachNextLevel"));
        Assert.Equal($"\u203A {spaceNext:N0}", Next("SpaceNextLevel"));
        Assert.Equal(reach.ToString("N0"), Next("ReachLevel"));
    }
}
