using System.Numerics;
using Fathom.Engine.Drawing;
using Fathom.Engine.UI;
using Fathom.Game.Art;
using Fathom.Game.Services.Sdk;

namespace Fathom.Game.Services.StandIns;

/// <summary>
/// The banner: a strip the full width of the window (150 px high at the reference size, the room the screen
/// layout keeps free), drawn above the game's screens and their cards, and below the loading screen, the
/// start-up problem and update panels, the busy overlay, the pause, the consent dialog and full-screen ads:
/// nothing the player must answer first is ever covered by an ad. Its background takes the colour the game
/// sets; the creative sits inside it.
/// </summary>
public sealed class BannerStrip : Component
{
    public const int CanvasSortOrder = 85;
    public const float Height = 150;

    private Image? _background, _art;
    private Text? _advertiser, _tagline;
    private RectTransform? _strip, _card;
    private StandInUi? _ui;

    public AdCreative? Creative { get; private set; }
    public bool IsVisible => SceneObject.ActiveSelf;
    public BannerPosition Position { get; private set; } = BannerPosition.BottomCenter;

    /// <summary>The strip's rectangle in reference pixels.</summary>
    public Rect Bounds => _strip?.Rect ?? default;

    internal static BannerStrip Build(StandInUi ui)
    {
        var root = ui.Canvas("Banner", CanvasSortOrder);
        var banner = root.AddComponent<BannerStrip>();
        banner._ui = ui;
        var strip = ui.Rect("BannerStrip", root, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(ReferenceScreen.Width, Height));
        banner._strip = strip.GetComponent<RectTransform>();
        banner._background = ui.Box(strip, new Color(0, 0, 0, 0));
        var card = ui.Stretch("BannerCard", strip, 24, 14, 24, 14);
        banner._card = card.GetComponent<RectTransform>();
        ui.Box(card, Palette.Cream, SpriteNames.Panel);
        var badge = ui.Rect("BannerBadge", card, new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(84, 56));
        ui.Box(badge, Palette.Purple, SpriteNames.WhiteRound, raycast: false);
        ui.Label(ui.Stretch("BannerBadgeLabel", badge), "AD", 34, Color.White, TextFont.Display);
        banner._art = ui.Rect("BannerArt", card, new Vector2(0, 0.5f), new Vector2(128, 0), new Vector2(96, 96)).AddComponent<Image>();
        banner._art.RaycastTarget = false;
        banner._advertiser = ui.Label(ui.Rect("BannerAdvertiser", card, new Vector2(0, 0), new Vector2(244, 12), new Vector2(560, 56)),
            "", 44, Palette.Navy, TextFont.Display, TextAnchor.MiddleLeft);
        banner._tagline = ui.Label(ui.Rect("BannerTagline", card, new Vector2(0, 1), new Vector2(244, -12), new Vector2(560, 48)),
            "", 32, Palette.Navy, alignment: TextAnchor.MiddleLeft);
        var cta = ui.Rect("BannerCallToAction", card, new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(200, 84));
        ui.Box(cta, Palette.Purple, SpriteNames.Button(SpriteNames.ButtonColor.Purple, SpriteNames.ButtonLook.Normal));
        ui.Label(ui.Stretch("BannerCallToActionLabel", cta, 8, 4, 8, 10), "Open", 36, Color.White, outline: true);
        root.SetActive(false);
        return banner;
    }

    public void Place(BannerPosition position)
    {
        Position = position;
        if (_strip is null) return;
        var x = position switch
        {
            BannerPosition.TopLeft or BannerPosition.CenterLeft or BannerPosition.BottomLeft => 0f,
            BannerPosition.TopRight or BannerPosition.CenterRight or BannerPosition.BottomRight => 1f,
            _ => 0.5f,
        };
        var y = position switch
        {
            BannerPosition.TopLeft or BannerPosition.TopCenter or BannerPosition.TopRight => 0f,
            BannerPosition.CenterLeft or BannerPosition.Centered or BannerPosition.CenterRight => 0.5f,
            _ => 1f,
        };
        _strip.Place(new Vector2(x, y), Vector2.Zero, new Vector2(ReferenceScreen.Width, Height));
    }

    /// <summary>An adaptive banner spans the strip's width; a fixed one is a 728 px card in its middle.</summary>
    public void SetAdaptive(bool adaptive)
    {
        var side = adaptive ? 24f : (ReferenceScreen.Width - 728) / 2;
        _card?.Stretch(side, 14, side, 14);
    }

    public void SetBackground(Color color)
    {
        if (_background != null) _background.Color = color;
    }

    public void SetCreative(AdCreative creative)
    {
        Creative = creative;
        if (_advertiser != null) _advertiser.Content = creative.Advertiser;
        if (_tagline != null) _tagline.Content = creative.Tagline;
        if (_art != null)
        {
            _art.Sprite = _ui?.Sprite(creative.Art);
            _art.Color = _art.Sprite is null ? creative.Accent : Color.White;
        }
    }

    public void Show() => SceneObject.SetActive(true);
}
