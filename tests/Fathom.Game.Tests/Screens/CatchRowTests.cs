/*
 * Checks the row of fish on the end screen that shows what the run caught. Collection events fill
 * the CatchRow, switching the end screen on displays it, and switching it off empties it for the
 * next run.
 */
using System.Numerics;
using Fathom.Engine.UI;
using Fathom.Game.Art;
using Fathom.Game.Foundation;
using Fathom.Game.Presentation;

namespace Fathom.Game.Tests.Screens;

[Collection("Scene")]
public class CatchRowTests
{
    [Theory]
    [InlineData(new[] { 1, 0, 3 }, 2, null, false)]                       // the mine is no catch
    [InlineData(new[] { 1, 2, 3, 4, 5, 1, 2, 3, 4, 5 }, 8, "+2", false)] // more than fit: the rest as a number
    [InlineData(new[] { 0 }, 0, null, true)]                               // nothing caught says so
    public void The_end_screen_shows_each_catch_of_the_run_as_its_fish(int[] tiers, int icons, string? more, bool none)
    {
        using var s = new ScreensScene();
        var row = s.Scene.AllObjects.Select(o => o.GetComponent<CatchRow>()).OfType<CatchRow>().Single();
        foreach (var tier in tiers)
            EventService.Item.OnItemCollected.Raise(s.Sender, (ItemType)tier, Vector2.Zero);
        // Switches the screen on directly, as the row depends only on the collected items and not
        // on a finished run.
        s.E.Canvas.End!.SceneObject.SetActive(true);
        s.Frames(2);

        var shown = Enumerable.Range(0, EndSlots).Select(i => s.Scene.Find("EndCatch" + i)!).Where(o => o.ActiveInHierarchy).ToList();
        Assert.Equal(icons, shown.Count);
        // Tiers count from 1 and the sprite list from 0, so tiers 1, 0, 3 give Fish[0] and
        // Fish[2].
        var fish = tiers.Where(t => t > 0).Take(icons).Select(t => SpriteNames.Fish[t - 1]);
        Assert.Equal(fish, shown.Select(o => o.GetComponent<Image>()!.Sprite!.Name));
        var moreText = s.Scene.Find("EndCatchMore")!;
        Assert.Equal(more != null, moreText.ActiveInHierarchy);
        if (more != null) Assert.Equal(more, moreText.GetComponent<Text>()!.Content);
        Assert.Equal(none, s.Scene.Find("EndCatchNone")!.ActiveInHierarchy);

        // Closing the end screen starts the next run's row afresh.
        s.E.Canvas.End.SceneObject.SetActive(false);
        s.Frames(2);
        Assert.Empty(row.Caught);
    }

    /// <summary>
    /// Ten catches fill these eight slots and leave "+2" as text.
    /// </summary>
    private const int EndSlots = 8;
}
