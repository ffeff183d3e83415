/*
 * Turns button presses into events on EventService.UI, so a button needs no reference to whatever
 * acts on it. The handlers keep no state and check nothing, which leaves it to the event's
 * listeners to decide whether a press counts at that moment. Most events carry only the sender,
 * while the rewarded offers add a value saying which one was pressed.
 */
using Fathom.Game.Foundation;

namespace Fathom.Game.Presentation;

/// <summary>One handler per button; each only raises its game event, with this mediator as sender.</summary>
public sealed class UIEventMediator : Component
{
    public void _OnUpdateApplicationBtn() => EventService.UI.OnUpdateApplicationBtn.Raise(this);
    public void _OnStartBtn() => EventService.UI.OnStartBtn.Raise(this);
    public void _OnReachUpgradeBtn() => EventService.UI.OnReachUpgradeBtn.Raise(this);
    public void _OnSpaceUpgradeBtn() => EventService.UI.OnSpaceUpgradeBtn.Raise(this);
    /// <summary>
    /// The toggles pass no on or off value, so a listener has to work out the new state from the
    /// current one.
    /// </summary>
    public void _OnToggleSound() => EventService.UI.OnToggleSound.Raise(this);
    public void _OnToggleTutorial() => EventService.UI.OnToggleTutorial.Raise(this);
    public void _OnToggleInsufficientBtn() => EventService.UI.OnToggleInsufficient.Raise(this);
    public void _OnToggleDataMismatchBtn() => EventService.UI.OnToggleDataMismatch.Raise(this);
    public void _OnToggleSettings() => EventService.UI.OnToggleSettings.Raise(this);
    public void _OnShowConsent() => EventService.UI.OnShowConsent.Raise(this);
    /// <summary>
    /// The six rewarded buttons share OnRewardedBtn, and RewardedType is all that tells them apart.
    /// </summary>
    public void _OnPenaltyBtn() => EventService.UI.OnRewardedBtn.Raise(this, RewardedType.Penalty);
    public void _OnNoEnemiesBtn() => EventService.UI.OnRewardedBtn.Raise(this, RewardedType.NoEnemies);
    public void _OnReviveBtn() => EventService.UI.OnRewardedBtn.Raise(this, RewardedType.Revive);
    public void _OnTripleBtn() => EventService.UI.OnRewardedBtn.Raise(this, RewardedType.Triple);
    public void _OnFreeGiftBtn() => EventService.UI.OnRewardedBtn.Raise(this, RewardedType.FreeGift);
    public void _OnExtraSpaceBtn() => EventService.UI.OnRewardedBtn.Raise(this, RewardedType.ExtraSpace);
    public void _OnTermsOfUseBtn() => EventService.UI.OnTermsOfUse.Raise(this);
    public void _OnPrivacyPolicyBtn() => EventService.UI.OnPrivacyPolicy.Raise(this);
    public void _OnLearnMore() => EventService.UI.OnLearnMore.Raise(this);
}
