/*
 * Turns events raised on the static EventService into a list of strings that a test can compare or
 * count. The constructor does the subscribing, and its handlers then append through Add as events
 * are raised, so list order is raise order. ScreensScene creates it after resetting the statics
 * and before activating the scene, so events raised during activation are recorded too. A test can
 * call Clear to drop what set-up recorded before the step it checks.
 */
using Fathom.Game.Foundation;

namespace Fathom.Game.Tests.Screens;

/// <summary>Records the flow's events by name, in the order they are raised.</summary>
internal sealed class ScreenJournal
{
    public readonly List<string> Events = new();

    public ScreenJournal()
    {
        // An event with a reward or item type has that value appended after a colon, for example
        // "UI.OnRewardedBtn:Revive". Nothing here unsubscribes, so the handlers stay attached to
        // these event objects.
        var ui = EventService.UI;
        ui.OnStartBtn.Subscribe(_ => Add("UI.OnStartBtn"));
        ui.OnToggleTutorial.Subscribe(_ => Add("UI.OnToggleTutorial"));
        ui.OnRewardedBtn.Subscribe((_, t) => Add($"UI.OnRewardedBtn:{t}"));
        ui.OnMeterStart.Subscribe(_ => Add("UI.OnMeterStart"));
        ui.OnBackToMenu.Subscribe(_ => Add("UI.OnBackToMenu"));
        ui.OnShowExtraSpace.Subscribe(_ => Add("UI.OnShowExtraSpace"));
        var ad = EventService.Ad;
        ad.OnWatchAdBtn.Subscribe(_ => Add("Ad.OnWatchAdBtn"));
        ad.OnNoEnemiesDismissed.Subscribe(_ => Add("Ad.OnNoEnemiesDismissed"));
        ad.OnNoEnemiesWatched.Subscribe(_ => Add("Ad.OnNoEnemiesWatched"));
        ad.OnReviveDismissed.Subscribe(_ => Add("Ad.OnReviveDismissed"));
        ad.OnReviveWatched.Subscribe(_ => Add("Ad.OnReviveWatched"));
        ad.OnTripleDismissed.Subscribe(_ => Add("Ad.OnTripleDismissed"));
        ad.OnTripleWatched.Subscribe(_ => Add("Ad.OnTripleWatched"));
        ad.OnExtraSpaceDismissed.Subscribe(_ => Add("Ad.OnExtraSpaceDismissed"));
        ad.OnRewardedClosedWithoutReward.Subscribe((_, t) => Add($"Ad.OnRewardedClosedWithoutReward:{t}"));
        EventService.Level.OnStart.Subscribe(_ => Add("Level.OnStart"));
        EventService.Level.OnEnd.Subscribe(_ => Add("Level.OnEnd"));
        EventService.Item.OnItemCollected.Subscribe((_, t, _) => Add($"Item.OnItemCollected:{t}"));
        EventService.Item.OnObstacleCollected.Subscribe(_ => Add("Item.OnObstacleCollected"));
        EventService.Player.OnHit.Subscribe(_ => Add("Player.OnHit"));
        EventService.Player.OnParked.Subscribe(_ => Add("Player.OnParked"));
        EventService.Resource.OnNoEnemiesReceived.Subscribe(_ => Add("Resource.OnNoEnemiesReceived"));
        EventService.Resource.OnEndCurrencyChanged.Subscribe(_ => Add("Resource.OnEndCurrencyChanged"));
        EventService.Resource.OnMenuResourceChanged.Subscribe(_ => Add("Resource.OnMenuResourceChanged"));
    }

    public void Add(string name) => Events.Add(name);

    public void Clear() => Events.Clear();

    /// <summary>
    /// Matches the whole string, so "UI.OnRewardedBtn" without its ":Revive" suffix counts 0.
    /// </summary>
    public int Count(string name) => Events.Count(e => e == name);
}
