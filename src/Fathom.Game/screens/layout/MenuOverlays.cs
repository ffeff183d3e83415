/*
 * Builds the menu's overlays in code, each on a canvas of its own that starts inactive. The public
 * builders start from Overlay, which makes the canvas, the dim and the card, then place their
 * controls on the card. The finished canvas goes to the element mediator, through which it can be
 * shown later, and the buttons call handlers of the event mediator; nothing here opens or closes
 * an overlay itself. Positions are centres, measured from the card's top left with y growing
 * downwards.
 */
using Fathom.Engine.Drawing;
using Fathom.Engine.UI;
using Fathom.Game.Presentation;
using static Fathom.Game.Art.SpriteNames;
using static Fathom.Game.Screens.Layout.ScreenStyle;

namespace Fathom.Game.Screens.Layout;

/// <summary>The overlays of the menu: settings, the tutorial, and the insufficient-funds and data-mismatch notices.</summary>
internal static class MenuOverlays
{
    public static void Settings(UiParts p, Transform ui, UIElementMediator e, UIEventMediator b)
    {
        const float w = 880, h = 1320;
        var (canvas, card) = Overlay(p, ui, "SettingsAndroid", SettingsOrder, "SettingsCard", w, h, 900);
        e.Canvas.SettingsAndroid = canvas;
        p.Label(card, "SettingsTitle", "Settings", w / 2, 110, w - 260, 130, 104, font: TextFont.Display);
        // The handler is the same toggle that the menu's settings button calls, so one event both
        // opens and closes the overlay. At 124 wide and centred on (840, 40), the button hangs 22
        // over the card's top and right edges.
        p.IconButton(card, "BtnCloseSettings", ButtonColor.Red, w - 40, 40, 124, Close, b._OnToggleSettings);

        // Row n is centred at 290 + 156n, which leaves 24 between rows 132 high. The sixth ends at
        // 1070 + 66 = 1136, clear of the version line centred at 1240; a seventh would reach 1292
        // and cover it.
        const float rowW = 720, rowH = 132, first = 290, step = 156;
        var sound = p.LabelButton(card, "BtnSound", ButtonColor.Yellow, w / 2, first, rowW, rowH, "Sound", b._OnToggleSound, icon: SoundOn);
        // The icon is found by its child name, so renaming the button means changing this string
        // too, or the lookup fails while the screens are being built.
        var soundIcon = sound.Transform.Find("BtnSoundIcon")!.SceneObject.GetComponent<Image>()!;
        e.Settings.ImageSoundsAndroid = soundIcon;
        // Both sprites are resolved here and kept beside the image, so a sound toggle only has to
        // swap one for the other.
        e.Settings.SpriteSoundOn = p.Sprite(SoundOn);
        e.Settings.SpriteSoundOff = p.Sprite(SoundOff);
        p.LabelButton(card, "BtnTutorial", ButtonColor.Yellow, w / 2, first + step, rowW, rowH, "How to Play", b._OnToggleTutorial);
        p.LabelButton(card, "BtnPrivacyPolicy", ButtonColor.Yellow, w / 2, first + 2 * step, rowW, rowH, "Privacy Policy", b._OnPrivacyPolicyBtn);
        p.LabelButton(card, "BtnTermsOfUse", ButtonColor.Yellow, w / 2, first + 3 * step, rowW, rowH, "Terms of Use", b._OnTermsOfUseBtn);
        p.LabelButton(card, "BtnConsent", ButtonColor.Yellow, w / 2, first + 4 * step, rowW, rowH, "Privacy Choices", b._OnShowConsent);
        p.LabelButton(card, "BtnLearnMore", ButtonColor.Yellow, w / 2, first + 5 * step, rowW, rowH, "About Ads", b._OnLearnMore);
        p.Label(card, "SettingsVersion", AppPlatform.ProductName + " version " + AppPlatform.Version, w / 2, h - 80, w - 100, 50, 34,
            Fathom.Game.Art.Palette.Navy.WithAlpha(0.6f));
    }

    public static void Tutorial(UiParts p, Transform ui, UIElementMediator e, UIEventMediator b)
    {
        const float w = 900, h = 1380;
        var (canvas, card) = Overlay(p, ui, "Tutorial", TutorialOrder, "TutorialCard", w, h, 900);
        e.Canvas.Tutorial = canvas;
        p.Label(card, "TutorialTitle", "How to Play", w / 2, 110, w - 120, 130, 100, font: TextFont.Display);
        (string Picture, string Caption)[] steps =
        [
            (TutorialDrag, "Drag left and right to steer the hook as it rises."),
            (TutorialFish, "Touch fish to catch them. Each catch fills a spot on your hook."),
            (TutorialMine, "Dodge the mines! A hit ends your dive."),
        ];
        for (var i = 0; i < steps.Length; i++)
        {
            // Centres fall at 330, 610 and 890, so the last pill ends at 890 + 124 = 1014 and the
            // button below starts at 1145. A fourth step would end at 1294 and lie over the
            // button.
            var cy = 330 + i * 280f;
            var row = p.Pill(card, $"TutorialStep{i + 1}", w / 2, cy, w - 96, 248, Fathom.Game.Art.Palette.Navy.WithAlpha(0.07f)).Transform;
            // Coordinates are now the pill's own: 124 is half its height, the picture spans 40 to
            // 240 and the caption 260 to 740 of its 804 width.
            p.Image(row, $"TutorialPicture{i + 1}", steps[i].Picture, 140, 124, 200, 200);
            p.Label(row, $"TutorialCaption{i + 1}", steps[i].Caption, 500, 124, 480, 220, Body, align: TextAnchor.MiddleLeft, wrap: true);
        }
        p.LabelButton(card, "BtnCloseTutorial", ButtonColor.Green, w / 2, h - 150, 520, 170, "GOT IT!", b._OnToggleTutorial,
            size: 72, font: TextFont.Display);
    }

    public static void Notices(UiParts p, Transform ui, UIElementMediator e, UIEventMediator b)
    {
        e.Canvas.Insufficient = Notice(p, ui, "Insufficient", InsufficientOrder, Coin, "Not enough coins",
            "Catch more fish to pay for this upgrade.", "BtnCloseInsufficient", b._OnToggleInsufficientBtn);
        e.Canvas.DataMismatch = Notice(p, ui, "DataMismatch", DataMismatchOrder, CheaterMark, "Progress restored",
            "Your progress did not match the copy saved online, so the saved copy was kept.", "BtnCloseDataMismatch",
            b._OnToggleDataMismatchBtn);
    }

    /// <summary>A small notice: an icon, a title, a line of text and an OK button that closes it.</summary>
    private static Canvas Notice(UiParts p, Transform ui, string name, int order, string icon, string title, string body,
        string buttonName, Action onClose)
    {
        // The body's box ends at 505 and the button starts at 530, so text needing more than the
        // 150 high box has little room before it runs into the button.
        const float w = 820, h = 740;
        var (canvas, card) = Overlay(p, ui, name, order, name + "Card", w, h, 940);
        p.Image(card, name + "Icon", icon, w / 2, 130, 150, 150);
        p.Label(card, name + "Title", title, w / 2, 290, w - 80, 100, 76, font: TextFont.Display);
        p.Label(card, name + "Body", body, w / 2, 430, w - 120, 150, Body, wrap: true);
        p.LabelButton(card, buttonName, ButtonColor.Yellow, w / 2, h - 130, 400, 160, "OK", onClose, size: 72, font: TextFont.Display);
        return canvas;
    }

    /// <summary>An overlay canvas: a dim over what lies below and a cream card that pops in.</summary>
    public static (Canvas Canvas, Transform Card) Overlay(UiParts p, Transform ui, string name, int order, string cardName,
        float w, float h, float cy)
    {
        // The dim is added before the card so that the card is drawn over it.
        var canvas = p.Canvas(ui, name, order, active: false);
        p.Scrim(canvas.Transform);
        var card = p.Card(canvas.Transform, cardName, Width / 2, cy, w, h);
        p.PopIn(canvas.SceneObject, card.Transform, card.GetComponent<CanvasGroup>());
        return (canvas, card.Transform);
    }
}
