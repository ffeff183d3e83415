/*
 * Builds the loading screen, the update notice and the main menu as canvases, and hands the parts
 * that change later to the element mediator. Buttons are bound to the event mediator's handlers,
 * while counters, levels and costs start with placeholder texts for other code to overwrite.
 * LoadingCanvas stands apart from Loading because the splash scene draws the same picture without
 * either mediator. Positions are centres, measured from the parent's top left with y growing
 * downwards.
 */
using Fathom.Engine.Drawing;
using Fathom.Engine.UI;
using Fathom.Game.Art;
using Fathom.Game.Gameplay;
using Fathom.Game.Presentation;
using static Fathom.Game.Art.SpriteNames;
using static Fathom.Game.Screens.Layout.ScreenStyle;

namespace Fathom.Game.Screens.Layout;

/// <summary>The loading screen with its update notice, and the main menu.</summary>
internal static class MenuScreens
{
    public static void Loading(UiParts p, Transform ui, UIElementMediator e, UIEventMediator b)
    {
        e.Canvas.Loading = LoadingCanvas(p, ui);

        var update = p.Canvas(ui, "UpdateApplication", UpdateOrder, active: false);
        e.Canvas.UpdateApplication = update;
        p.Scrim(update.Transform);
        // The 430 used for the parts below is half of this width of 860, so a new width means
        // changing those numbers as well.
        var card = p.Card(update.Transform, "UpdateCard", Width / 2, 1100, 860, 760);
        p.PopIn(update.SceneObject, card.Transform, card.GetComponent<CanvasGroup>());
        var c = card.Transform;
        p.Ribbon(c, "UpdateRibbon", "Update!", 860, 10);
        p.Label(c, "UpdateTitle", "A new version is here", 430, 205, 760, 90, 68, font: TextFont.Display);
        p.Label(c, "UpdateBody", "Update " + AppPlatform.ProductName + " to keep fishing. Your progress is saved.",
            430, 350, 720, 160, Body, wrap: true);
        p.LabelButton(c, "BtnUpdateApplication", ButtonColor.Green, 430, 580, 520, 170, "UPDATE", b._OnUpdateApplicationBtn,
            size: 72, font: TextFont.Display);
    }

    public static void Menu(UiParts p, Transform ui, UIElementMediator e, UIEventMediator b)
    {
        var canvas = p.Canvas(ui, "Menu", MenuOrder, active: false);
        e.Canvas.Menu = canvas;
        // The group flag gives the content the CanvasGroup that PopIn is handed next; no transform
        // is passed, unlike for the cards.
        var content = p.Fill(canvas.Transform, "MenuContent", group: true);
        p.PopIn(canvas.SceneObject, null, content.GetComponent<CanvasGroup>());
        var t = content.Transform;

        // Top bar: the cheater mark, the currency counter, settings.
        var cheater = p.Image(t, "IconCheater", CheaterMark, Margin + 52, 96, 104, 104);
        // Starts hidden; the mediator keeps the object rather than the image, so the mark can be
        // switched on and off as a whole.
        cheater.SceneObject.SetActive(false);
        e.Menu.IconCheater = cheater.SceneObject;
        e.Menu.MenuCurrency = CurrencyCounter(p, t, "MenuCurrency", 96);
        // 66 is half the button's size, which puts its right edge exactly on the margin, as 52
        // does for the left edge of the cheater mark.
        p.IconButton(t, "BtnSettings", ButtonColor.Yellow, Width - Margin - 66, 96, 132, Settings, b._OnToggleSettings);

        p.Bright(t, "MenuTitle", AppPlatform.ProductName, Width / 2, 300, 900, 190, 150, TextFont.Display);
        Submarine(p, t, "MenuSubmarine", 560);

        // The two cards mirror each other, 276 from either side to their centres. Being 456 wide,
        // each starts 276 - 228 = 48 from its screen edge.
        var (reachLevel, reachCost) = UpgradeCard(p, t, "Reach", "REACH", Reach, 276, b._OnReachUpgradeBtn, "BtnReachUpgrade");
        var (spaceLevel, spaceCost) = UpgradeCard(p, t, "Space", "SPACE", SpriteNames.Space, Width - 276, b._OnSpaceUpgradeBtn, "BtnSpaceUpgrade");
        e.Menu.ReachLevel = reachLevel;
        e.Menu.ReachCost = reachCost;
        e.Menu.SpaceLevel = spaceLevel;
        e.Menu.SpaceCost = spaceCost;

        // This column is tight: the button ends at 1296 + 70 = 1366, the cooldown pill runs from
        // 1368 to 1436 and the start button begins at 1464. Making one of them taller means moving
        // its neighbours.
        var gift = p.LabelButton(t, "BtnWatchFreeGift", ButtonColor.Purple, Width / 2, 1296, 560, 140, "FREE GIFT", b._OnFreeGiftBtn,
            icon: Gift, size: 56);
        // The 560 repeats the gift button's width, so the mark sits on its top right corner and
        // must follow if the button is resized.
        p.Image(gift.Transform, "FreeGiftAdMark", AdPlay, 560 - 26, 20, 64, 64);
        e.Menu.BtnWatchFreeGift = gift;
        // On a pill of its own, without an outline: at this size outlined dashes and colons run into a chain.
        var timerPill = p.Pill(t, "FreeGiftCooldownPill", Width / 2, 1402, 300, 68, Palette.Navy.WithAlpha(0.4f)).Transform;
        var cooldown = p.Label(timerPill, "FreeGiftCooldown", "--:--:--", 150, 34, 280, 60, 44, Color.White);
        // Digits of equal width keep the countdown from shifting sideways as it ticks.
        cooldown.Tabular = true;
        e.Menu.FreeGiftCooldown = cooldown;

        p.LabelButton(t, "BtnStart", ButtonColor.Green, Width / 2, 1568, 640, 208, "START", b._OnStartBtn, size: 104, font: TextFont.Display);
    }

    /// <summary>A currency counter on a pill: the coin inline, then the grouped amount.</summary>
    public static Text CurrencyCounter(UiParts p, Transform parent, string name, float cy, float width = 460)
    {
        var pill = p.HudPill(parent, name + "Pill", Width / 2, cy, width, 116);
        var text = p.Bright(pill.Transform, name, UIView.CurrencyText(0), width / 2, 58, width - 40, 100, Counter, TextFont.Display);
        text.Tabular = true;
        // Amounts have no fixed length, so a long one is made smaller instead of running over the
        // pill's ends.
        text.ShrinkToFit = true;
        return text;
    }

    private static (Text Level, Text Cost) UpgradeCard(UiParts p, Transform parent, string key, string title, string icon, float cx,
        Action onBuy, string buttonName)
    {
        // The card covers 730 to 1182 in height, which leaves 44 above the gift button.
        const float w = 456, h = 452, top = 730;
        var card = p.Image(parent, key + "Card", Panel, cx, top + h / 2, w, h).Transform;
        p.Image(card, key + "Icon", icon, w / 2, 92, 128, 128);
        p.Label(card, key + "Title", title, w / 2, 190, w - 40, 64, 56, font: TextFont.Display);
        // "10 m › 15 m": the level now, then what the next purchase makes of it (the fonts have no arrow).
        var badge = p.Pill(card, key + "LevelBadge", w / 2, 264, 400, 70, Palette.Navy.WithAlpha(0.1f)).Transform;
        // Right-aligned and ending at 170, while the next level is left-aligned from 182, so the
        // two read as one phrase whatever their lengths.
        var level = p.Label(badge, key + "Level", "1", 95, 35, 150, 64, 52, font: TextFont.Display, align: TextAnchor.MiddleRight);
        level.Tabular = true;
        level.ShrinkToFit = true;
        var next = p.Label(badge, key + "NextLevel", "", 287, 36, 210, 64, 42, Palette.Navy.WithAlpha(0.8f), TextFont.Ui,
            TextAnchor.MiddleLeft);
        next.ShrinkToFit = true;
        // The next level is not returned to the caller; this component is given the label, which
        // stays empty until it is filled.
        var preview = badge.SceneObject.AddComponent<UpgradePreview>();
        // A key other than "Reach" counts as Space here and again for the button below, so a third
        // upgrade needs both places changed.
        preview._upgrade = key == "Reach" ? UpgradeType.Reach : UpgradeType.Space;
        preview._next = next;
        var buyObj = p.Button(card, buttonName, ButtonColor.Yellow, w / 2, 370, w - 72, 140, onBuy);
        var buy = buyObj.Transform;
        // Measured inside the button, which is 456 - 72 = 384 wide: the label is centred at 192
        // and keeps 20 free on each side.
        var cost = p.Label(buy, key + "Cost", UIView.CurrencyTag + "0", (w - 72) / 2, 64, w - 112, 90, 58, font: TextFont.Display);
        cost.Tabular = true;
        cost.ShrinkToFit = true;
        var look = buyObj.AddComponent<PriceButtonLook>();
        look._upgrade = key == "Reach" ? UpgradeType.Reach : UpgradeType.Space;
        look._face = buyObj.GetComponent<Image>();
        look._price = cost;
        var burst = buyObj.AddComponent<CoinBurst>();
        burst._coin = p.Sprite(Coin);
        look._burst = burst;
        return (level, cost);
    }

    /// <summary>The loading screen itself; the window shows the same picture while the game is being built.</summary>
    public static Canvas LoadingCanvas(UiParts p, Transform ui)
    {
        // Starts active, unlike the other canvases here, as it is the first picture shown. The
        // splash draws it from an atlas holding only the loading art, so a sprite added here must
        // be in that atlas too.
        var canvas = p.Canvas(ui, "Loading", LoadingOrder, active: true, fade: false);
        var t = canvas.Transform;
        var water = p.Image(t, "LoadingWater", WaterDepth, Width / 2, Height / 2, Width, Height);
        // The water fills the screen and takes the pointer, so touches do not reach what lies
        // beneath while loading.
        water.RaycastTarget = true;
        p.Image(t, "LoadingGlow", Glow, Width / 2, 980, 900, 900, Color.White.WithAlpha(0.18f));
        p.Bright(t, "LoadingTitle", AppPlatform.ProductName, Width / 2, 560, 900, 200, 168, TextFont.Display);
        p.Bright(t, "LoadingTagline", "A deep-sea fishing adventure", Width / 2, 690, 900, 60, Body);
        Submarine(p, t, "LoadingSubmarine", 1000);
        var hint = p.Bright(t, "LoadingHint", "Loading", Width / 2, 1380, 600, 70, 52);
        var dots = hint.SceneObject.AddComponent<LoadingDots>();
        dots.Target = hint;
        return canvas;
    }

    private static void Submarine(UiParts p, Transform parent, string name, float cy)
    {
        // The sprite name needs its class in front, because the bare name would mean this method.
        var sub = p.Image(parent, name, SpriteNames.Submarine, Width / 2, cy, 500, 306);
        sub.SceneObject.AddComponent<SubmarineView>();
    }
}
