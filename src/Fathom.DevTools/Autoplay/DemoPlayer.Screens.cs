using Fathom.Game.Data;
using Fathom.Game.Economy;
using Fathom.Game.Foundation;
using Fathom.Game.Services.Sdk;
using Fathom.Game.Services.StandIns;
using Fathom.Game;

namespace Fathom.DevTools.Autoplay;

// What to press next, read off the screen from the top layer down.
public sealed partial class DemoPlayer
{
    public const string StartButton = "BtnStart";
    public const string ReachUpgradeButton = "BtnReachUpgrade";
    public const string SpaceUpgradeButton = "BtnSpaceUpgrade";
    public const string FreeGiftButton = "BtnWatchFreeGift";
    public const string CloseTutorialButton = "BtnCloseTutorial";
    public const string CloseSettingsButton = "BtnCloseSettings";
    public const string CloseInsufficientButton = "BtnCloseInsufficient";
    public const string CloseDataMismatchButton = "BtnCloseDataMismatch";
    public const string RetryButton = "BtnStartupRetry";

    /// <summary>The offers and the button that takes each.</summary>
    private static readonly (string Button, RewardedType Offer)[] OfferButtons =
    [
        ("BtnRevive", RewardedType.Revive),
        ("BtnExtraSpace", RewardedType.ExtraSpace),
        ("BtnNoEnemies", RewardedType.NoEnemies),
        ("BtnTriple", RewardedType.Triple),
    ];

    private Intent? NextIntent()
    {
        if (AdOnScreen() is { } ad) return ad;
        if (_consent is { IsShowing: true })
        {
            var accept = Decide("consent", ConsentAcceptChance);
            return new Intent(accept ? ConsentDialog.AcceptButtonName : ConsentDialog.RejectButtonName, 0.8f, 1.6f);
        }
        Forget("consent");

        if (Shown(RetryButton))
        {
            Status = "start-up failed; trying again";
            return new Intent(RetryButton, 1.5f, 2.5f);
        }
        var canvas = Elements.Canvas;
        if (Shown(canvas.UpdateApplication))
        {
            // Its only button leaves the game for the store page: nothing here lets play go on.
            Status = "the update screen is up and only sends the player to the store page";
            return null;
        }
        if (Shown(canvas.Tutorial)) return new Intent(CloseTutorialButton, 1.0f, 2.0f);
        if (Shown(canvas.DataMismatch)) return new Intent(CloseDataMismatchButton, 0.8f, 1.5f);
        if (Shown(canvas.Insufficient)) return new Intent(CloseInsufficientButton, 0.4f, 0.8f);
        if (Shown(canvas.SettingsAndroid)) return new Intent(CloseSettingsButton, 0.4f, 0.8f);

        if (OfferOnScreen() is { } offer) return offer;
        if (GoalsOnScreen() is { } goals) return goals;
        if (Shown(canvas.Menu)) return Shopping();
        Status = Shown(canvas.Loading) ? "waiting on the loading screen"
            : BufferService.IsBuffering ? "waiting while the game is busy"
            : "watching";
        return null;
    }

    /// <summary>An ad is closed once it allows it: a rewarded one after its reward, an interstitial after its wait.</summary>
    private Intent? AdOnScreen()
    {
        var panel = _adPanel;
        if (panel is not { IsShowing: true }) return null;
        var earned = panel.Format != AdFormat.Rewarded || panel.RewardWasEarned;
        if (!panel.CanClose || !earned)
        {
            Status = "watching an ad";
            return null;
        }
        var close = ButtonNamed(AdPanel.CloseButtonName);
        var point = close?.GetComponent<Engine.UI.RectTransform>()?.ScreenCenter;
        return point is { } p ? new Intent(AdPanel.CloseButtonName, 0.3f, 0.8f, p) : null;
    }

    /// <summary>An offer's button is pressed or left alone to run out, as decided when it came up.</summary>
    private Intent? OfferOnScreen()
    {
        Intent? found = null;
        foreach (var (button, offer) in OfferButtons)
        {
            var key = "offer " + offer;
            if (!Shown(button))
            {
                Forget(key);
                continue;
            }
            if (found != null) continue;
            if (Decide(key, OfferTakeChance)) found = new Intent(button, 0.4f, 1.0f);
            else Status = $"letting the {offer} offer run out";
        }
        return found;
    }

    /// <summary>In the menu: a goal to claim, the cheaper upgrade (or the one its path allows) while it is affordable, then a ready free gift (maybe), then Start.</summary>
    private Intent? Shopping()
    {
        if (GoalWaiting() is { } goal) return goal;
        if (CheapestAffordableUpgrade() is { } upgrade)
            return new Intent(upgrade == UpgradeType.Reach ? ReachUpgradeButton : SpaceUpgradeButton, 0.3f, 0.7f);
        if (UiReady(FreeGiftButton))
        {
            if (Decide("free gift", OfferTakeChance)) return new Intent(FreeGiftButton, 0.4f, 1.0f);
        }
        else Forget("free gift");
        Status = "starting a run";
        return new Intent(StartButton, 0.3f, 0.8f);
    }

    private UpgradeType? CheapestAffordableUpgrade()
    {
        if (ResourceService.Instance is not { } resources || Database.UserData?.Stats is not { } stats) return null;
        try
        {
            var reach = resources.UpgradeCost(UpgradeType.Reach);
            var space = resources.UpgradeCost(UpgradeType.Space);
            var (cheaper, price) = Path switch
            {
                UpgradePath.ReachOnly => (UpgradeType.Reach, reach),
                UpgradePath.SpaceOnly => (UpgradeType.Space, space),
                _ => space < reach ? (UpgradeType.Space, space) : (UpgradeType.Reach, reach),
            };
            return stats.TotalCurrency >= price ? cheaper : null;
        }
        catch (InvalidOperationException)
        {
            // No prices without the remote settings: the menu shows none, so nothing looks affordable.
            return null;
        }
    }

    private bool UiReady(string buttonName) => Shown(buttonName) && Engine.UI.UiTestDriver.WhyNotPressable(Scene, buttonName) == null;
}
