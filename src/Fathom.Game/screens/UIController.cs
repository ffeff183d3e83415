using Fathom.Engine.UI;
using Fathom.Game.Data;
using Fathom.Game.Foundation;
using Fathom.Game.Presentation;
using Fathom.Game.Services;

namespace Fathom.Game.Screens;

/// <summary>
/// Decides which screens and overlays are visible and what their texts show, and makes the rewarded offers.
/// It acts on game events, reads the economy and the user data, and changes the screen only through the view
/// helpers applied to the element registry.
/// </summary>
public sealed partial class UIController : Component
{
    [RequireReference] public UIElementMediator? _element;
    [RequireReference] public UIView? _view;

    private bool _subscribed;

    private static TolviDebugService? _tolviDebug => ServiceAllocator.For(ConfigType.Controllers);

    protected override void OnEnable()
    {
        // The bus never unsubscribes, so a second activation must not double every handler.
        if (_subscribed) return;
        _subscribed = true;
        EventService.Application.OnRequestVersionUpdate.Subscribe(ShowUpdateApplication);
        EventService.Application.OnGameContentStart.Subscribe(HandleOnGameContentStart);
        EventService.Application.OnGameContentStart.Subscribe(RefreshCurrencies);
        EventService.Application.OnGameContentStart.Subscribe(TryOfferFreeGift);
        EventService.Resource.OnMenuResourceChanged.Subscribe(RefreshCurrencies);
        EventService.UI.OnToggleSound.Subscribe(ToggleSoundSprite);
        EventService.UI.OnToggleTutorial.Subscribe(ToggleTutorial);
        EventService.UI.OnToggleInsufficient.Subscribe(ToggleInsufficient);
        // A save raises one mismatch per differing field; the notice opens on the first and stays open.
        EventService.Database.OnMismatchDetected.Subscribe(ShowDataMismatch);
        EventService.UI.OnToggleDataMismatch.Subscribe(ToggleDataMismatch);
        EventService.UI.OnStartBtn.Subscribe(TryOfferNoEnemies);
        EventService.Level.OnStart.Subscribe(HandleLevelStart);
        EventService.Player.OnNewTrackedReach.Subscribe(RefreshLevelReach);
        EventService.Resource.OnLevelResourceChanged.Subscribe(RefreshLevel);
        EventService.Player.OnHit.Subscribe(TryOfferRevive);
        EventService.Ad.OnReviveWatched.Subscribe(HandleOnReviveWatched);
        EventService.Player.OnParked.Subscribe(HandleLevelEnd);
        EventService.Ad.OnTripleWatched.Subscribe(HandleOnTripleWatched);
        EventService.Resource.OnEndCurrencyChanged.Subscribe(RefreshEnd);
        EventService.UI.OnBackToMenu.Subscribe(HandleBackToMenu);
        EventService.UI.OnBackToMenu.Subscribe(RefreshCurrencies);
        EventService.Ad.OnWatchAdBtn.Subscribe(StopMeters);
        EventService.UI.OnShowExtraSpace.Subscribe(ShowExtraSpace);
        EventService.Resource.OnExtraSpaceReceived.Subscribe(HideExtraSpace);
        EventService.UI.OnToggleSettings.Subscribe(ToggleSettings);
        EventService.UI.OnPrivacyPolicy.Subscribe(OpenPrivacyPolicy);
        EventService.UI.OnTermsOfUse.Subscribe(OpenTermsOfUse);
        EventService.UI.OnLearnMore.Subscribe(OpenLearnMore);
        EventService.Ad.OnRewardedClosedWithoutReward.Subscribe(ResumeOffer);
    }

    protected override void Start()
    {
        if (SaveSystem.Load().muteSounds) ToggleSoundSprite(this);
    }

    private UIView View => _view ?? throw Missing(nameof(_view));
    private UIElementMediator Element => _element ?? throw Missing(nameof(_element));

    private static bool IsRewardedReady(RewardedType type) => RewardedService.Instance?.IsRewardedReady(type) ?? false;

    private static T Need<T>(T? element, string name) where T : class =>
        element ?? throw new InvalidOperationException($"the screen element {name} is not set");

    private static SceneObject ObjectOf(Canvas? canvas, string name) => Need(canvas, name).SceneObject;

    private InvalidOperationException Missing(string field) => new($"{nameof(UIController)} '{Name}': {field} is not set");
}
