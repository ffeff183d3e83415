using Fathom.Engine.Drawing;
using Fathom.Engine.UI;
using Fathom.Game.Art;
using Fathom.Game.Presentation;
using static Fathom.Game.Screens.Layout.ScreenStyle;

namespace Fathom.Game.Screens.Layout;

/// <summary>The run's feedback layer: the red edge flash of a hit and the combo word of quick catches, never taking a press.</summary>
internal static class RunFeedbackLayout
{
    // Above the revive offer that a hit brings up: the red reaches the edges around its card.
    public const int FlashOrder = OfferOrder + 5;
    private static readonly Color FlashRed = Color.FromHex("#FF3B30");

    public static HitFeedback Build(UiParts p, Transform ui)
    {
        var canvas = p.Canvas(ui, "HitFlash", FlashOrder, active: false, fade: false);
        var group = canvas.GetComponent<CanvasGroup>()!;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        group.Alpha = 0f;
        var t = canvas.Transform;
        // Soft glows centred on each edge, mostly off screen: red creeps in from the sides only.
        p.Image(t, "HitFlashLeft", SpriteNames.Glow, 0, Height / 2, 520, Height * 1.3f, FlashRed);
        p.Image(t, "HitFlashRight", SpriteNames.Glow, Width, Height / 2, 520, Height * 1.3f, FlashRed);
        p.Image(t, "HitFlashTop", SpriteNames.Glow, Width / 2, 0, Width * 1.5f, 480, FlashRed);
        p.Image(t, "HitFlashBottom", SpriteNames.Glow, Width / 2, Height, Width * 1.5f, 480, FlashRed);
        var feedback = canvas.SceneObject.Transform.Parent!.SceneObject.AddComponent<HitFeedback>();
        feedback._flash = group;
        feedback._shard = p.Sprite(SpriteNames.Sparkle);

        var combo = p.Canvas(ui, "Combo", FlashOrder - 1, active: true, fade: false);
        var comboGroup = combo.GetComponent<CanvasGroup>()!;
        comboGroup.BlocksRaycasts = false;
        comboGroup.Interactable = false;
        var word = p.Bright(combo.Transform, "ComboWord", "", Width / 2, Height / 2, 520, 110, 80, TextFont.Display);
        word.Color = Palette.Gold;
        word.SceneObject.SetActive(false);
        combo.SceneObject.AddComponent<ComboWord>()._word = word;
        return feedback;
    }

    /// <summary>The coins that fly from the payout to the menu's counter, over both screens.</summary>
    public static PayoutCoins PayoutFlight(UiParts p, Transform ui, UIElementMediator e)
    {
        var canvas = p.Canvas(ui, "PayoutCoins", OfferOrder + 3, active: true, fade: false);
        var group = canvas.GetComponent<CanvasGroup>()!;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        canvas.SceneObject.AddComponent<RectTransform>().Stretch();
        var flight = canvas.SceneObject.AddComponent<PayoutCoins>();
        flight._end = e.Canvas.End;
        flight._menu = e.Canvas.Menu;
        flight._from = e.End.EndCurrency?.GetComponent<RectTransform>();
        flight._to = e.Menu.MenuCurrency?.GetComponent<RectTransform>();
        flight._coin = p.Sprite(SpriteNames.Coin);
        return flight;
    }
}
