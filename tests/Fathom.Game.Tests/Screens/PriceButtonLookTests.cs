/*
 * Checks that the upgrade buttons on the menu follow the saved player data: grey when the coins
 * fall short of the price, and a burst of coins after a level goes up. Both tests write to
 * Database.UserData directly and step time, raising no event, so the look must notice the change
 * by itself.
 */
using Fathom.Engine.UI;
using Fathom.Game.Presentation;
using Fathom.Game;
using Fathom.Game.Data;

namespace Fathom.Game.Tests.Screens;

[Collection("Scene")]
public class PriceButtonLookTests
{
    [Theory]
    [InlineData(-1, false)] // a coin short
    [InlineData(0, true)]   // exactly the price
    [InlineData(500, true)]
    public void A_price_button_is_greyed_exactly_when_the_saved_coins_fall_short(int spare, bool affordable)
    {
        using var s = new ScreensScene(ScreensScene.Settings(), ScreensScene.User(reach: 5, space: 3));
        s.StartContent();
        s.Frames(2);
        var reach = s.Scene.Find("BtnReachUpgrade")!.GetComponent<PriceButtonLook>()!;
        Database.UserData!.Stats!.TotalCurrency = s.Resources.UpgradeCost(UpgradeType.Reach) + spare;
        s.Host.StepSeconds(0.5f);

        Assert.Equal(affordable, reach.Affordable);
        var face = reach.GetComponent<Image>()!.Color;
        // White is the affordable look; with a price of 100, say, 99 coins must tint the face and
        // 100 must not.
        Assert.Equal(affordable, face == Color.White);
        // Greyed or not, the button still takes its press.
        Assert.Null(UiTestDriver.WhyNotPressable(s.Scene, "BtnReachUpgrade"));
    }

    [Fact]
    public void A_purchase_bursts_coins_out_of_its_button_and_they_go()
    {
        using var s = new ScreensScene(ScreensScene.Settings(), ScreensScene.User(reach: 5, space: 3));
        s.StartContent();
        s.Host.StepSeconds(0.5f);
        var button = s.Scene.Find("BtnReachUpgrade")!;
        int Coins() => button.Transform.Children.Count(c => c.SceneObject.Name == "Burst coin");
        Assert.Equal(0, Coins());

        // The level alone triggers the burst; the coins saved are left as they were.
        Database.UserData!.Stats!.ReachLevel++;
        s.Host.StepSeconds(0.3f);
        Assert.Equal(CoinBurst.Coins, Coins());
        Assert.Equal(0, s.Scene.Find("BtnSpaceUpgrade")!.Transform.Children.Count(c => c.SceneObject.Name == "Burst coin"));
        s.Host.StepSeconds(1f);
        Assert.Equal(0, Coins());
    }
}
