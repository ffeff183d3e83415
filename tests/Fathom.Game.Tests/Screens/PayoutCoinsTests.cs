/*
 * Checks that coins fly from the payout to the counter when the menu opens over the end screen and
 * not otherwise, and that their path, PayoutCoins.Arc, meets both ends.
 */
using System.Numerics;
using Fathom.Game.Presentation;

namespace Fathom.Game.Tests.Screens;

[Collection("Scene")]
public class PayoutCoinsTests
{
    [Theory]
    [InlineData(true, true)]   // the end screen gives way to the menu: coins fly
    [InlineData(false, false)] // the menu comes up from elsewhere (the first start): none
    public void Coins_fly_from_the_payout_to_the_counter_only_when_the_end_screen_gives_way(bool fromEnd, bool fly)
    {
        using var s = new ScreensScene();
        var canvas = s.Scene.Find("PayoutCoins")!;
        s.E.Canvas.Menu!.SceneObject.SetActive(false);
        s.E.Canvas.End!.SceneObject.SetActive(fromEnd);
        s.Frames(2);
        // The end screen is still active when the menu comes on; the two frames before this let
        // the scene see the menu off.
        s.E.Canvas.Menu.SceneObject.SetActive(true);
        s.Host.StepSeconds(0.3f);

        var coins = canvas.Transform.Children.Where(c => c.SceneObject.Name == "Payout coin").ToList();
        Assert.Equal(fly, coins.Count > 0);
        s.Host.StepSeconds(1.2f);
        Assert.DoesNotContain(canvas.Transform.Children, c => c.SceneObject.Name == "Payout coin");
    }

    [Fact]
    public void The_arc_starts_at_the_payout_and_ends_at_the_counter()
    {
        var a = new Vector2(540, 1100);
        var b = new Vector2(540, 96);
        Assert.Equal(a, PayoutCoins.Arc(a, b, 0, 150));
        Assert.Equal(b, PayoutCoins.Arc(a, b, 1, 150));
        // Both ends have X 540, so a straight path would stay there at its middle.
        Assert.True(PayoutCoins.Arc(a, b, 0.5f, 150).X > 540, "bowed to the side");
    }
}
