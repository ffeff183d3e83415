/*
 * Switches canvases as the game moves from loading to menu, level, end screen and back. Handlers
 * read the current values from Database and ResourceService on each call and store no copy, so a
 * refresh can be repeated. The end screen either runs a timed triple offer or waits briefly; when
 * its timer completes, both paths raise OnBackToMenu, on which ProgressKeeper also tops up the
 * goals. Timers go through StartTimer, and an offer that ends any other way must go through
 * ForgetOffer, or its old meter could still complete or be resumed.
 */
using System.Globalization;
using Fathom.Engine.Tweening;
using Fathom.Game.Data;
using Fathom.Game.Economy;
using Fathom.Game.Foundation;
using Fathom.Game.Presentation;

namespace Fathom.Game.Screens;

// Loading to menu, the menu and its overlays, the run display, the end screen and the return to the menu.
public sealed partial class UIController
{
    /// <summary>
    /// Takes the place of the normal currency tag before both upgrade prices when PanalizedUser
    /// returns true.
    /// </summary>
    public const string PenaltyTag = "<sprite=0>";
    /// <summary>
    /// How long the triple offer's meter drains before the offer counts as declined.
    /// </summary>
    public const float TripleOfferSeconds = 3f;
    public const float NoOfferWaitSeconds = 1f;
    public const float TripleWatchedWaitSeconds = 2f;

    public void ShowUpdateApplication(Component sender)
    {
        _tolviDebug?.Event("ShowUpdateApplication", sender, this);
        View.Show(ObjectOf(Element.Canvas.UpdateApplication, "Canvas.UpdateApplication"));
    }

    /// <summary>
    /// Gates entry to the menu on the version: only a build that passes the comparison gets from
    /// the loading canvas to the menu.
    /// </summary>
    public void HandleOnGameContentStart(Component sender)
    {
        _tolviDebug?.Event("HandleOnGameContentStart", sender, this);
        var current = Database.UserData?.Application?.CurrentVersion;
        var minimal = Database.GameSettings?.Application?.MinimalVersion;
        if (current is null || minimal is null)
            _tolviDebug?.LogWarning("HandleOnGameContentStart: no version to check; the game plays on", this);
        if (current < minimal)
        {
            // Returning here leaves the loading canvas up and the menu unopened, so an outdated
            // build cannot start a level from it.
            EventService.Application.OnRequestVersionUpdate.Raise(this);
            return;
        }
        View.Hide(ObjectOf(Element.Canvas.Loading, "Canvas.Loading"));
        View.Show(ObjectOf(Element.Canvas.Menu, "Canvas.Menu"));
    }

    /// <summary>
    /// Redraws the whole menu, prices included, since a change in currency has no narrower refresh
    /// of its own.
    /// </summary>
    public void RefreshCurrencies(Component sender) => RefreshMenu(sender);

    /// <summary>
    /// Fills the menu in order of what each part needs: first the values from the user data alone,
    /// then the prices, which also need ResourceService and the remote settings. A missing later
    /// source therefore leaves the earlier texts up to date.
    /// </summary>
    public void RefreshMenu(Component sender)
    {
        _tolviDebug?.Event("RefreshMenu", sender, this);
        var user = Database.UserData;
        if (user?.Stats is not { } stats)
        {
            _tolviDebug?.LogWarning("RefreshMenu: there is no user data to show", this);
            return;
        }
        var menu = Element.Menu;
        View.PulseCurrency(Need(menu.MenuCurrency, "Menu.MenuCurrency"), stats.TotalCurrency);
        View.SetText(menu.ReachLevel, stats.ReachLevel);
        View.SetText(menu.SpaceLevel, stats.SpaceLevel);
        // Missing security data counts as not a cheater, because null == true is false.
        View.ShowHideViaStatus(user.Security?.Cheater == true, Need(menu.IconCheater, "Menu.IconCheater"));

        if (ResourceService.Instance is not { } resources)
        {
            _tolviDebug?.LogWarning("RefreshMenu: no ResourceService, so no prices", this);
            return;
        }
        try
        {
            // Chosen once so that both prices carry the same tag.
            var prefix = resources.PanalizedUser() ? PenaltyTag : UIView.CurrencyTag;
            View.SetText(menu.ReachCost, Plain("{0}{1}", prefix, resources.UpgradeCost(UpgradeType.Reach)));
            View.SetText(menu.SpaceCost, Plain("{0}{1}", prefix, resources.UpgradeCost(UpgradeType.Space)));
        }
        catch (InvalidOperationException e)
        {
            // Prices need the remote settings; the rest of the menu is already right.
            _tolviDebug?.LogError("RefreshMenu: no prices - " + e.Message, this);
        }
    }

    /// <summary>
    /// The icon itself is the only state read here: if it shows the sound-on sprite it turns to
    /// off, and any other sprite, or none, turns to on. The sound setting is not consulted.
    /// </summary>
    public void ToggleSoundSprite(Component sender)
    {
        var settings = Element.Settings;
        var icon = Need(settings.ImageSoundsAndroid, "Settings.ImageSoundsAndroid");
        icon.Sprite = ReferenceEquals(icon.Sprite, settings.SpriteSoundOn) ? settings.SpriteSoundOff : settings.SpriteSoundOn;
    }

    public void ToggleSettings(Component sender)
    {
        _tolviDebug?.Event("ToggleSettings", sender, this);
        var canvas = Element.Canvas;
        View.ToggleOnTop(Need(canvas.SettingsAndroid, "Canvas.SettingsAndroid"), Need(canvas.Menu, "Canvas.Menu"), true);
    }

    /// <summary>
    /// Opens over the settings, not over the menu as the other toggled overlays do, so the settings
    /// canvas is the one passed as lying beneath.
    /// </summary>
    public void ToggleTutorial(Component sender)
    {
        _tolviDebug?.Event("ToggleTutorial", sender, this);
        var canvas = Element.Canvas;
        View.ToggleOnTop(Need(canvas.Tutorial, "Canvas.Tutorial"), Need(canvas.SettingsAndroid, "Canvas.SettingsAndroid"), true);
    }

    public void ToggleInsufficient(Component sender)
    {
        _tolviDebug?.Event("ToggleInsufficient", sender, this);
        var canvas = Element.Canvas;
        View.ToggleOnTop(Need(canvas.Insufficient, "Canvas.Insufficient"), Need(canvas.Menu, "Canvas.Menu"), true);
    }

    public void ToggleDataMismatch(Component sender)
    {
        _tolviDebug?.Event("ToggleDataMismatch", sender, this);
        var canvas = Element.Canvas;
        View.ToggleOnTop(Need(canvas.DataMismatch, "Canvas.DataMismatch"), Need(canvas.Menu, "Canvas.Menu"), true);
    }

    /// <summary>Opens the data-mismatch notice unless it is already open; only the player closes it.</summary>
    public void ShowDataMismatch(Component sender)
    {
        _tolviDebug?.Event("ShowDataMismatch", sender, this);
        var canvas = Element.Canvas;
        var notice = Need(canvas.DataMismatch, "Canvas.DataMismatch");
        var fade = TweenAnimation.FirstOfKind(notice.SceneObject, TweenAnimationKind.Fade);
        // A fade in progress is taken to mean the notice is on its way out, although its object is
        // still active.
        var closing = fade is { IsPlaying: true };
        // An open, settled notice is left alone, so repeated calls neither restart nor close it as
        // the toggle would.
        if (notice.SceneObject.ActiveSelf && !closing) return;
        // A notice fading out after the player closed it comes back at once.
        fade?.Rewind();
        View.Show(notice.SceneObject);
        // Input goes to the notice and is taken from the menu beneath, which must not react while
        // the notice is up.
        View.RaycastOn(notice);
        View.RaycastOff(Need(canvas.Menu, "Canvas.Menu"));
    }

    public void HandleLevelStart(Component sender)
    {
        _tolviDebug?.Event("HandleOnStartBtn", sender, this);
        var canvas = Element.Canvas;
        // Drops the no-obstacle meter before its panel is hidden; left running, it would complete
        // during the level and raise OnNoEnemiesDismissed.
        ForgetOffer(RewardedType.NoEnemies);
        View.FadeOff(Need(canvas.Menu, "Canvas.Menu"));
        View.Hide(ObjectOf(canvas.NoEnemies, "Canvas.NoEnemies"));
        View.Show(ObjectOf(canvas.Level, "Canvas.Level"));
    }

    public void RefreshLevel(Component sender)
    {
        _tolviDebug?.Event("RefreshLevel", sender, this);
        if (ResourceService.Instance is not { } resources)
        {
            _tolviDebug?.LogWarning("RefreshLevel: no ResourceService", this);
            return;
        }
        View.SetText(Element.Level.LevelCurrency, Plain("{0}{1}", UIView.CurrencyTag, resources.LevelCurrency.Value));
        View.SetText(Element.Level.LevelSpace, resources.LevelSpace.Value);
    }

    /// <summary>The event carries the reached height (negative below the surface); the display shows the depth.</summary>
    public void RefreshLevelReach(Component sender, int currentReach) => View.SetText(Element.Level.LevelReach, -(long)currentReach);

    /// <summary>
    /// Pulses the run's catch total on the end screen; HandleLevelEnd calls it directly when that
    /// screen opens.
    /// </summary>
    public void RefreshEnd(Component sender)
    {
        _tolviDebug?.Event("RefreshEnd", sender, this);
        if (ResourceService.Instance is not { } resources)
        {
            _tolviDebug?.LogWarning("RefreshEnd: no ResourceService", this);
            return;
        }
        View.PulseCurrency(Need(Element.End.EndCurrency, "End.EndCurrency"), resources.LevelCurrency.Value);
    }

    /// <summary>The end screen: the payout count, the hook-full or back-up ribbon, and the triple offer when it can be made.</summary>
    public void HandleLevelEnd(Component sender)
    {
        _tolviDebug?.Event("TryOfferTriple", sender, this);
        var end = Element.End;
        var button = Need(end.BtnTriple, "End.BtnTriple");
        var info = Need(end.InfoOfferTriple, "End.InfoOfferTriple");
        // The canvas is shown first, so the currency pulse in RefreshEnd plays on a visible
        // screen.
        View.Show(ObjectOf(Element.Canvas.End, "Canvas.End"));
        RefreshEnd(this);
        var resources = ResourceService.Instance;
        // Zero space left means a full hook, and anything else shows the back-up ribbon. Without a
        // ResourceService the value falls back to 0 and the full ribbon shows.
        var space = resources?.LevelSpace.Value ?? 0;
        View.ShowHideViaStatus(space == 0, Need(end.CtnrFullSpace, "End.CtnrFullSpace"));
        View.ShowHideViaStatus(space != 0, Need(end.CtnrPartialSpace, "End.CtnrPartialSpace"));

        // The offer needs a ready ad, a catch worth more than 0, since three times nothing is
        // still nothing, and a run that IsTripleRun accepts.
        if (IsRewardedReady(RewardedType.Triple) && (resources?.LevelCurrency.Value ?? 0) > 0 && IsTripleRun(resources))
        {
            View.Show(button, info);
            EventService.UI.OnMeterStart.Raise(this);
            // Passing the offer type and the button lets an ad request put this meter aside:
            // StopMeters keeps it under Triple, and ResumeOffer continues it only while the button
            // is still active. The completion below runs only if the meter drains fully.
            StartTimer(done => View.DepleteMeter(Need(end.MeterTriple, "End.MeterTriple"), TripleOfferSeconds, done), () =>
            {
                View.Hide(button);
                EventService.Ad.OnTripleDismissed.Raise(this);
                EventService.UI.OnBackToMenu.Raise(this);
            }, RewardedType.Triple, button);
            // From here the meter decides when to leave the screen; falling through would dismiss
            // the offer at once and start a second timer to the menu.
            return;
        }
        View.Hide(button, info);
        // With no offer to wait for, the dismissal is raised at once, and only the return to the
        // menu waits.
        EventService.Ad.OnTripleDismissed.Raise(this);
        StartTimer(done => View.StandBy(NoOfferWaitSeconds, done), () => EventService.UI.OnBackToMenu.Raise(this));
    }

    public void HandleOnTripleWatched(Component sender)
    {
        _tolviDebug?.Event("HandleOnTripleWatched", sender, this);
        // The ad request put the meter aside in the stopped list; dropping it keeps a later
        // ResumeOffer from restarting an offer already taken.
        ForgetOffer(RewardedType.Triple);
        var end = Element.End;
        View.Hide(Need(end.BtnTriple, "End.BtnTriple"), Need(end.InfoOfferTriple, "End.InfoOfferTriple"));
        EventService.UI.OnMeterStart.Raise(this);
        // Frame time outside busy periods: the wait begins once the tripled payout's save has released the overlay.
        StartTimer(done => View.StandBy(TripleWatchedWaitSeconds, done), () => EventService.UI.OnBackToMenu.Raise(this));
    }

    /// <summary>
    /// The level is hidden at once while the end screen fades, so the menu is already in place as
    /// the fade uncovers it.
    /// </summary>
    public void HandleBackToMenu(Component sender)
    {
        _tolviDebug?.Event("HandleBackToMenu", sender, this);
        var canvas = Element.Canvas;
        View.Hide(ObjectOf(canvas.Level, "Canvas.Level"));
        View.FadeOff(Need(canvas.End, "Canvas.End"));
        View.Show(ObjectOf(canvas.Menu, "Canvas.Menu"));
    }

    public void OpenPrivacyPolicy(Component sender)
    {
        _tolviDebug?.Event("OpenPrivacyPolicy", sender, this);
        // The address comes from the current build's settings, as do those of the two links below.
        AppPlatform.OpenURL(BuildSettings.Current.PrivacyPolicyUrl);
    }

    public void OpenTermsOfUse(Component sender)
    {
        _tolviDebug?.Event("OpenTermsOfUser", sender, this);
        AppPlatform.OpenURL(BuildSettings.Current.TermsOfUseUrl);
    }

    /// <summary>The settings' learn-more link: how the game's advertising works.</summary>
    public void OpenLearnMore(Component sender)
    {
        _tolviDebug?.Event("OpenLearnMore", sender, this);
        AppPlatform.OpenURL(BuildSettings.Current.LearnMoreUrl);
    }

    /// <summary>A format text with its numbers as plain digits, whatever the locale.</summary>
    private static string Plain(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
