/*
 * Checks the link between the layout's buttons and the UI events from both ends. The first test
 * calls each mediator handler by reflection and listens to the events, so a handler that raises
 * nothing, the wrong event or two events fails. The second collects the handlers that the built
 * layout's buttons call and compares them with the handlers the mediator offers. A new handler
 * therefore needs a button as well as a row in the table.
 */
using Fathom.Game.Foundation;
using Fathom.Game.Presentation;

namespace Fathom.Game.Tests.Screens;

[Collection("Scene")]
public class UIEventMediatorTests
{
    [Theory]
    [InlineData("_OnUpdateApplicationBtn", "OnUpdateApplicationBtn")]
    [InlineData("_OnStartBtn", "OnStartBtn")]
    [InlineData("_OnReachUpgradeBtn", "OnReachUpgradeBtn")]
    [InlineData("_OnSpaceUpgradeBtn", "OnSpaceUpgradeBtn")]
    [InlineData("_OnToggleSound", "OnToggleSound")]
    [InlineData("_OnToggleTutorial", "OnToggleTutorial")]
    [InlineData("_OnToggleInsufficientBtn", "OnToggleInsufficient")]
    [InlineData("_OnToggleDataMismatchBtn", "OnToggleDataMismatch")]
    [InlineData("_OnToggleSettings", "OnToggleSettings")]
    [InlineData("_OnShowConsent", "OnShowConsent")]
    [InlineData("_OnPenaltyBtn", "OnRewardedBtn:Penalty")]
    [InlineData("_OnNoEnemiesBtn", "OnRewardedBtn:NoEnemies")]
    [InlineData("_OnReviveBtn", "OnRewardedBtn:Revive")]
    [InlineData("_OnTripleBtn", "OnRewardedBtn:Triple")]
    [InlineData("_OnFreeGiftBtn", "OnRewardedBtn:FreeGift")]
    [InlineData("_OnExtraSpaceBtn", "OnRewardedBtn:ExtraSpace")]
    [InlineData("_OnTermsOfUseBtn", "OnTermsOfUse")]
    [InlineData("_OnPrivacyPolicyBtn", "OnPrivacyPolicy")]
    [InlineData("_OnLearnMore", "OnLearnMore")]
    public void Each_handler_raises_exactly_its_one_ui_event_with_the_mediator_as_sender(string handler, string expected)
    {
        GameStatics.ResetAll();
        var scene = new Scene();
        var mediator = scene.CreateObject("Buttons").AddComponent<UIEventMediator>();
        var raised = new List<(string, Component)>();
        var ui = EventService.UI;
        // Subscribes to the plain and the reward events by field name, so a stray event is caught
        // too. A reward event is recorded with its type, for example "OnRewardedBtn:Revive".
        foreach (var field in typeof(UIEvent).GetFields())
        {
            var e = field.GetValue(ui);
            if (e is GameEvent plain) plain.Subscribe(c => raised.Add((field.Name, c)));
            else if (e is GameEvent<RewardedType> rewarded) rewarded.Subscribe((c, t) => raised.Add(($"{field.Name}:{t}", c)));
        }
        // GetMethod finds public methods by exact name; a wrong name in the table gives null and
        // the test throws.
        typeof(UIEventMediator).GetMethod(handler)!.Invoke(mediator, null);
        var (name, sender) = Assert.Single(raised);
        Assert.Equal(expected, name);
        Assert.Same(mediator, sender);
    }

    [Fact]
    public void Every_handler_is_bound_to_a_button_of_the_layout()
    {
        using var s = new ScreensScene();
        // A set, so a handler shared by several buttons counts once.
        var bound = new HashSet<string>();
        // OfType drops the nulls from objects without a button. A click counts just when its
        // delegate's target is the mediator itself, so a lambda wrapped around a handler would not
        // be found.
        foreach (var button in s.Scene.AllObjects.Select(o => o.GetComponent<Engine.UI.Button>()).OfType<Engine.UI.Button>())
            foreach (var click in button.OnClick)
                if (click.Target == s.Layout.Buttons) bound.Add(click.Method.Name);
        var handlers = typeof(UIEventMediator).GetMethods().Where(m => m.Name.StartsWith("_On", StringComparison.Ordinal)).Select(m => m.Name);
        // The penalty ad is asked for by the upgrade flow, not by a button.
        Assert.Equal(handlers.Where(h => h != "_OnPenaltyBtn").OrderBy(h => h), bound.OrderBy(h => h));
    }
}
