/*
 * Offers a rewarded ad for a few seconds and reports a dismissal if the player lets the meter
 * drain. Each offer shows its panel and hands StartTimer the meter, the completion, the offer type
 * and the panel, so an ad request can pause the meter and a failed ad can resume it. When the
 * reward is earned or the panel is closed early, ForgetOffer must drop the timer so that no
 * dismissal follows.
 */
using System.Globalization;
using Fathom.Game.Data;
using Fathom.Game.Economy;
using Fathom.Game.Foundation;

namespace Fathom.Game.Screens;

// The revive, no-obstacle and extra-space offers: a panel with a draining meter that dismisses the offer.
public sealed partial class UIController
{
    /// <summary>
    /// Shared by the revive, no-obstacle and extra-space meters; the triple offer has its own
    /// length.
    /// </summary>
    public const float OfferMeterSeconds = 3f;

    public void TryOfferRevive(Component sender)
    {
        _tolviDebug?.Event("TryOfferRevive", sender, this);
        // Without a ready ad the dismissal is raised straight away, so listeners get the same
        // answer as when the meter runs out.
        if (!IsRewardedReady(RewardedType.Revive))
        {
            EventService.Ad.OnReviveDismissed.Raise(this);
            return;
        }
        var canvas = Need(Element.Canvas.Revive, "Canvas.Revive");
        View.Show(canvas.SceneObject);
        View.SetText(Element.Revive.ReviveSpace, ResourceService.Instance?.LevelSpace.Value ?? 0);
        StartTimer(done => View.DepleteMeter(Need(Element.Revive.MeterRevive, "Revive.MeterRevive"), OfferMeterSeconds, done), () =>
        {
            EventService.Ad.OnReviveDismissed.Raise(this);
            View.FadeOff(canvas);
        }, RewardedType.Revive, canvas.SceneObject);
    }

    public void HandleOnReviveWatched(Component sender)
    {
        _tolviDebug?.Event("HandleOnReviveWatched", sender, this);
        // Removes the meter the ad request stopped, so it cannot resume and dismiss a revive
        // already granted.
        ForgetOffer(RewardedType.Revive);
        View.FadeOff(Need(Element.Canvas.Revive, "Canvas.Revive"));
    }

    public void TryOfferNoEnemies(Component sender)
    {
        _tolviDebug?.Event("TryShowNoEnemies", sender, this);
        var freq = Database.GameSettings?.Advertising?.Freqs?.NoEnemiesFreq ?? 0;
        var played = ResourceService.Instance?.LevelsPlayed.Value ?? 0;
        // Offered on every freq-th level played: with freq 3, at 3, 6 and 9, but not at 0 or 4. A
        // missing setting reads as 0 and turns the offer off, and testing freq before the
        // remainder avoids dividing by zero.
        var offer = IsRewardedReady(RewardedType.NoEnemies) && freq != 0 && played > 0 && played % freq == 0;
        if (!offer)
        {
            EventService.Ad.OnNoEnemiesDismissed.Raise(this);
            return;
        }
        var canvas = Need(Element.Canvas.NoEnemies, "Canvas.NoEnemies");
        View.Show(canvas.SceneObject);
        StartTimer(done => View.DepleteMeter(Need(Element.Feature.NoEnemiesMeter, "Feature.NoEnemiesMeter"), OfferMeterSeconds, done), () =>
        {
            EventService.Ad.OnNoEnemiesDismissed.Raise(this);
            View.FadeOff(canvas);
        }, RewardedType.NoEnemies, canvas.SceneObject);
    }

    /// <summary>
    /// Does not check for a ready ad, unlike the two offers above, so a caller that needs one must
    /// check first.
    /// </summary>
    public void ShowExtraSpace(Component sender)
    {
        _tolviDebug?.Event("ShowExtraSpace", sender, this);
        var canvas = Need(Element.Canvas.ExtraSpace, "Canvas.ExtraSpace");
        View.Show(canvas.SceneObject);
        var reward = ExtraSpaceFeature.Instance?.ExtraSpaceReward.Value ?? 0;
        View.SetText(Element.Feature.ExtraSpaceReward, string.Format(CultureInfo.InvariantCulture, "Get {0} More!", reward));
        StartTimer(done => View.DepleteMeter(Need(Element.Feature.ExtraSpaceMeter, "Feature.ExtraSpaceMeter"), OfferMeterSeconds, done), () =>
        {
            EventService.Ad.OnExtraSpaceDismissed.Raise(this);
            View.FadeOff(canvas);
        }, RewardedType.ExtraSpace, canvas.SceneObject);
    }

    public void HideExtraSpace(Component sender)
    {
        _tolviDebug?.Event("HideExtraSpace", sender, this);
        // Must come with the hiding, or the meter would run on unseen and raise
        // OnExtraSpaceDismissed.
        ForgetOffer(RewardedType.ExtraSpace);
        View.Hide(ObjectOf(Element.Canvas.ExtraSpace, "Canvas.ExtraSpace"));
    }
}
