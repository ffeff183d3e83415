/*
 * Builds the run display, the revive, no-mines and extra-space offers, and the end screen. Each
 * builder creates its canvas inactive and stores the canvas and the elements that change later in
 * the UIElementMediator, which is how other code reaches them. Ad buttons are bound to handlers of
 * the UIEventMediator at creation. The three offers share one Offer helper for card, ribbon,
 * button, meter and hint, and add their own content in the space it leaves. End has to run before
 * any code that reads the end canvas or payout text from the registry.
 */
using Fathom.Engine.Drawing;
using Fathom.Engine.UI;
using Fathom.Game.Art;
using Fathom.Game.Presentation;
using static Fathom.Game.Art.SpriteNames;
using static Fathom.Game.Screens.Layout.ScreenStyle;

namespace Fathom.Game.Screens.Layout;

/// <summary>The run display, the three offers that come up during or before a run, and the end screen.</summary>
internal static class RunScreens
{
    public static void Level(UiParts p, Transform ui, UIElementMediator e)
    {
        // Nothing on the run display takes a press: every drag belongs to the hook.
        var canvas = p.Canvas(ui, "Level", LevelOrder, active: false, fade: false);
        e.Canvas.Level = canvas;
        // The numbers sit in a filling container with its own CanvasGroup, which HudFade receives,
        // so they can fade without touching the canvas.
        var numbers = p.Fill(canvas.Transform, "LevelNumbers", group: true);
        numbers.AddComponent<HudFade>()._group = numbers.GetComponent<CanvasGroup>();
        var t = numbers.Transform;
        e.Level.LevelCurrency = MenuScreens.CurrencyCounter(p, t, "LevelCurrency", 96);
        // On the left edge below the boat's place, so it never covers the boat or the rod.
        var gauge = p.HudPill(t, "DepthGauge", Margin + 130, 560, 260, 176).Transform;
        // The pill is 260 wide and centred at 178, so its left edge lies exactly on the 48 margin.
        p.Bright(gauge, "DepthCaption", "DEPTH", 130, 38, 220, 48, 38);
        // Right-aligned with its box ending at 202, while the left-aligned "m" begins its box at
        // 196. Longer depths therefore grow to the left and the unit stays put; a number too wide
        // for 180 shrinks.
        var depth = p.Bright(gauge, "LevelReach", "0", 112, 110, 180, 100, 84, TextFont.Display, TextAnchor.MiddleRight);
        depth.Tabular = true;
        depth.ShrinkToFit = true;
        e.Level.LevelReach = depth;
        p.Bright(gauge, "DepthUnit", "m", 226, 118, 60, 80, 56, TextFont.Display, TextAnchor.MiddleLeft);
    }

    /// <summary>
    /// Stores each offer's canvas and meter in the registry, since the meters are only drawn here
    /// and have to be driven through those references.
    /// </summary>
    public static void Offers(UiParts p, Transform ui, UIElementMediator e, UIEventMediator b)
    {
        // Higher than the other offers, so the hook and the mine it met stay in sight below the card; the card
        // comes in once the hit's shake and flash have played (its meter runs from the hit, as the offer's timer does).
        var revive = Offer(p, ui, "Revive", "Revive?", "You hit a mine! Watch an ad to keep your catch and keep rising.",
            "BtnRevive", "REVIVE", b._OnReviveBtn, out var reviveCard, out var reviveMeter, out _, ReviveCardY);
        // The pop-up component is expected on the canvas that Offer returns; without it this line
        // throws while the screens are being built.
        revive.SceneObject.GetComponent<PopUpOnShow>()!.Hold = ReviveHold;
        e.Canvas.Revive = revive;
        e.Revive.MeterRevive = reviveMeter;
        var spaceRow = p.Pill(reviveCard, "ReviveSpaceRow", OfferWidth / 2, 350, 460, 96, Palette.Navy.WithAlpha(0.08f)).Transform;
        p.Image(spaceRow, "ReviveSpaceIcon", SpriteNames.Space, 60, 48, 76, 76);
        // The number's box ends at 230 and the caption's begins at 241, so number and words read
        // as one phrase whatever the digit count.
        var space = p.Label(spaceRow, "ReviveSpace", "0", 170, 48, 120, 80, Counter - 8, font: TextFont.Display, align: TextAnchor.MiddleRight);
        space.Tabular = true;
        space.ShrinkToFit = true;
        e.Revive.ReviveSpace = space;
        p.Label(spaceRow, "ReviveSpaceCaption", "space left", 346, 50, 210, 70, Body, align: TextAnchor.MiddleLeft);

        var noEnemies = Offer(p, ui, "NoEnemies", "No obstacles!", "Watch an ad and dive this run without a single mine.",
            "BtnNoEnemies", "NO MINES", b._OnNoEnemiesBtn, out var noEnemiesCard, out var noEnemiesMeter);
        e.Canvas.NoEnemies = noEnemies;
        e.Feature.NoEnemiesMeter = noEnemiesMeter;
        var mine = p.Image(noEnemiesCard, "NoEnemiesPicture", TutorialMine, OfferWidth / 2, 360, 160, 160).Transform;
        // Centred at 128, 128 on a 160 square picture, so the cross marks the lower right corner
        // and sticks out by 4.
        p.Image(mine, "NoEnemiesCross", Close, 128, 128, 72, 72);

        var extra = Offer(p, ui, "ExtraSpace", "Get 1 More!", "Your hook is full! Watch an ad for more room and keep fishing.",
            "BtnExtraSpace", "MORE SPACE", b._OnExtraSpaceBtn, out var extraCard, out var extraMeter, out var headline);
        e.Canvas.ExtraSpace = extra;
        e.Feature.ExtraSpaceMeter = extraMeter;
        // The ribbon headline is registered as well, so the text "Get 1 More!" can be replaced
        // when the offer's reward differs.
        e.Feature.ExtraSpaceReward = headline;
        p.Image(extraCard, "ExtraSpacePicture", SpriteNames.Space, OfferWidth / 2, 360, 160, 160);
    }

    public static void End(UiParts p, Transform ui, UIElementMediator e, UIEventMediator b)
    {
        const float w = 880, h = EndCardHeight;
        var canvas = p.Canvas(ui, "End", EndOrder, active: false);
        e.Canvas.End = canvas;
        p.Scrim(canvas.Transform, Palette.Navy.WithAlpha(0.45f));
        // Cards are placed by their centre, so half the height is added to the top: 240 + 480 =
        // 720.
        var cardObj = p.Card(canvas.Transform, "EndCard", Width / 2, EndCardTop + h / 2, w, h);
        p.PopIn(canvas.SceneObject, cardObj.Transform, cardObj.GetComponent<CanvasGroup>());
        var card = cardObj.Transform;

        // Both outcome ribbons occupy the same place at the top of the card. Each has its own
        // container in the registry so that one can be hidden while the other shows.
        var full = p.Fill(card, "CtnrFullSpace");
        p.Ribbon(full.Transform, "FullSpaceRibbon", "Hook full!", w, 10);
        e.End.CtnrFullSpace = full;
        var partial = p.Fill(card, "CtnrPartialSpace");
        p.Ribbon(partial.Transform, "PartialSpaceRibbon", "Back up!", w, 10);
        e.End.CtnrPartialSpace = partial;

        p.Label(card, "EndCaption", "Your catch", w / 2, 190, w - 100, 60, Body + 4);
        var payout = p.Pill(card, "EndCurrencyPill", w / 2, 310, 620, 170, Palette.Navy).Transform;
        // The starting text goes through CurrencyText, so a zero payout has the same format as
        // amounts written with that method.
        var currency = p.Bright(payout, "EndCurrency", UIView.CurrencyText(0), 310, 85, 580, 150, 112, TextFont.Display);
        currency.Tabular = true;
        currency.ShrinkToFit = true;
        e.End.EndCurrency = currency;

        // Title, body and meter belong to this container, but the button below is a child of the
        // card. Hiding the container alone leaves the button visible, so the two must be switched
        // together.
        var info = p.Fill(card, "InfoOfferTriple");
        e.End.InfoOfferTriple = info;
        p.Label(info.Transform, "TripleTitle", "Triple it!", w / 2, 490, w - 100, 100, 84, Palette.PurpleLip, TextFont.Display);
        p.Label(info.Transform, "TripleBody", "Watch an ad to take home 3x your catch.", w / 2, 575, w - 120, 60, Body);
        e.End.MeterTriple = p.Meter(info.Transform, "MeterTriple", w / 2, 880, 620, 64);
        var triple = p.LabelButton(card, "BtnTriple", ButtonColor.Purple, w / 2, 730, 560, 170, "3x COINS", b._OnTripleBtn,
            icon: AdPlay, size: 68, font: TextFont.Display);
        e.End.BtnTriple = triple;
    }

    /// <summary>
    /// The full card spans 240 to 1200. The compact one spans 620 to 1100; its 480 height still
    /// holds the payout pill, which ends at 310 + 85 = 395.
    /// </summary>
    public const float EndCardTop = 240, EndCardHeight = 960;
    /// <summary>Without the triple offer: the ribbon, the caption and the payout, nearer the middle.</summary>
    public const float EndCompactTop = 620, EndCompactHeight = 480;

    /// <summary>
    /// With a height of 860, a card at the default centre of 900 spans 470 to 1330, while the
    /// revive card at 720 spans 290 to 1150.
    /// </summary>
    private const float OfferWidth = 860;
    private const float OfferHeight = 860;
    public const float ReviveCardY = 720;
    public const float ReviveHold = 0.35f;

    /// <summary>
    /// Shorter form for offers whose headline stays fixed: it drops the headline text and keeps the
    /// default card position.
    /// </summary>
    private static Canvas Offer(UiParts p, Transform ui, string name, string headline, string body, string buttonName, string label,
        Action onWatch, out Transform card, out Image meter) =>
        Offer(p, ui, name, headline, body, buttonName, label, onWatch, out card, out meter, out _);

    /// <summary>An offer: ribbon headline, the reward in words, one ad button and the draining meter.</summary>
    private static Canvas Offer(UiParts p, Transform ui, string name, string headline, string body, string buttonName, string label,
        Action onWatch, out Transform card, out Image meter, out Text headlineText, float cy = 900)
    {
        // The body text ends at 280 and the button starts at 472. Callers put their picture or row
        // into that band, so moving either one affects all three offers.
        var (canvas, c) = MenuOverlays.Overlay(p, ui, name, OfferOrder, name + "Card", OfferWidth, OfferHeight, cy);
        card = c;
        headlineText = p.Ribbon(c, name + "Ribbon", headline, OfferWidth, 10);
        p.Label(c, name + "Body", body, OfferWidth / 2, 205, OfferWidth - 120, 150, Body, wrap: true);
        p.LabelButton(c, buttonName, ButtonColor.Purple, OfferWidth / 2, 560, 580, 176, label, onWatch, icon: AdPlay,
            size: 68, font: TextFont.Display);
        meter = p.Meter(c, name + "Meter", OfferWidth / 2, 730, 640, 64);
        p.Label(c, name + "Hint", "Offer ends when the bar runs out", OfferWidth / 2, 800, OfferWidth - 120, 48, 38,
            Palette.Navy.WithAlpha(0.6f));
        return canvas;
    }
}
