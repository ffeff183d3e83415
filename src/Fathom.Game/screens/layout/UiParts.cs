using System.Numerics;
using Fathom.Engine.Drawing;
using Fathom.Engine.Tweening;
using Fathom.Engine.UI;
using Fathom.Game.Art;
using Fathom.Game.Presentation;
using static Fathom.Game.Screens.Layout.ScreenStyle;

namespace Fathom.Game.Screens.Layout;

/// <summary>
/// Makes the pieces screens are built from. Every rectangle is given by its centre and size in its parent's
/// pixels (x right, y down from the parent's top-left corner).
/// </summary>
internal sealed class UiParts
{
    private readonly Scene _scene;
    private readonly SpriteAtlas _atlas;
    private readonly InlineSpriteSheet? _inline;

    /// <param name="inlineIcons">False for an atlas of a few sprites (the loading splash's), which has none of the icons texts may show.</param>
    public UiParts(Scene scene, SpriteAtlas atlas, bool inlineIcons = true)
    {
        _scene = scene;
        _atlas = atlas;
        _inline = inlineIcons ? ArtAtlas.InlineSheet(atlas) : null;
    }

    public Sprite Sprite(string name) => _atlas[name];

    /// <summary>A canvas with its hit-tester and group; an overlay also gets the fade it closes with.</summary>
    public Canvas Canvas(Transform parent, string name, int sortOrder, bool active, bool fade = true)
    {
        var obj = _scene.CreateObject(name, parent);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        obj.AddComponent<GraphicRaycaster>();
        obj.AddComponent<CanvasGroup>();
        if (fade)
        {
            obj.AddComponent(new FadeAnimation
            {
                FromAlpha = 1,
                TargetAlpha = 0,
                Duration = PopUpMotion.FadeOutDuration,
                Ease = Ease.OutQuad,
                IndependentUpdate = true,
            });
        }
        obj.SetActive(active);
        return canvas;
    }

    /// <summary>A centred box: the object the pieces of a screen hang from.</summary>
    public SceneObject Box(Transform parent, string name, float cx, float cy, float w, float h)
    {
        var obj = _scene.CreateObject(name, parent);
        Place(obj.AddComponent<RectTransform>(), cx, cy, w, h);
        return obj;
    }

    /// <summary>A box filling its parent; with a group when it fades in on its own.</summary>
    public SceneObject Fill(Transform parent, string name, bool group = false)
    {
        var obj = _scene.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().Stretch();
        if (group) obj.AddComponent<CanvasGroup>();
        return obj;
    }

    public Image Image(Transform parent, string name, string sprite, float cx, float cy, float w, float h, Color? tint = null)
    {
        var obj = Box(parent, name, cx, cy, w, h);
        var s = Sprite(sprite);
        var image = obj.AddComponent<Image>();
        image.Sprite = s;
        image.Type = s.Borders != null ? ImageType.Sliced : ImageType.Simple;
        image.Color = tint ?? Color.White;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A full-screen dim that takes every press that misses the card above it.</summary>
    public Image Scrim(Transform canvas, Color? color = null)
    {
        var obj = Fill(canvas, canvas.SceneObject.Name + "Scrim");
        var image = obj.AddComponent<Image>();
        image.Color = color ?? ScreenStyle.Scrim;
        return image;
    }

    /// <summary>The cream card of an overlay, with a group of its own for the pop-in.</summary>
    public SceneObject Card(Transform parent, string name, float cx, float cy, float w, float h)
    {
        var card = Image(parent, name, SpriteNames.Panel, cx, cy, w, h).SceneObject;
        card.AddComponent<CanvasGroup>();
        return card;
    }

    public Text Label(Transform parent, string name, string content, float cx, float cy, float w, float h,
        float size = Body, Color? color = null, TextFont font = TextFont.Ui, TextAnchor align = TextAnchor.MiddleCenter,
        bool outline = false, bool wrap = false)
    {
        var obj = Box(parent, name, cx, cy, w, h);
        var text = obj.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Font = font;
        text.Color = color ?? Navy;
        text.Alignment = align;
        text.WordWrap = wrap;
        text.InlineSprites = _inline;
        if (outline)
        {
            text.Outline = true;
            text.OutlineColor = Navy;
            text.OutlineWidth = size >= Counter ? 7 : 5;
            text.Shadow = true;
            text.ShadowOffset = new Vector2(0, size >= Counter ? 6 : 4);
        }
        return text;
    }

    /// <summary>White text with a navy outline, for text over water.</summary>
    public Text Bright(Transform parent, string name, string content, float cx, float cy, float w, float h,
        float size = Body, TextFont font = TextFont.Ui, TextAnchor align = TextAnchor.MiddleCenter) =>
        Label(parent, name, content, cx, cy, w, h, size, Color.White, font, align, outline: true);

    /// <summary>A baked 9-slice button bound to one mediator handler; it sinks and darkens while pressed.</summary>
    public SceneObject Button(Transform parent, string name, SpriteNames.ButtonColor color, float cx, float cy, float w, float h, Action onClick)
    {
        var obj = Box(parent, name, cx, cy, w, h);
        var image = obj.AddComponent<Image>();
        image.Sprite = Sprite(SpriteNames.Button(color, SpriteNames.ButtonLook.Normal));
        image.Type = ImageType.Sliced;
        var button = obj.AddComponent<Button>();
        button.OnClick.Add(onClick);
        return obj;
    }

    /// <summary>A button with a centred label, and an icon before it when given.</summary>
    public SceneObject LabelButton(Transform parent, string name, SpriteNames.ButtonColor color, float cx, float cy, float w, float h,
        string label, Action onClick, string? icon = null, float size = ButtonLabel, TextFont font = TextFont.Ui)
    {
        var obj = Button(parent, name, color, cx, cy, w, h, onClick);
        // The face sits above the lip: centre the content on the face, not on the whole sprite.
        var faceY = h / 2 - 6;
        var dark = color == SpriteNames.ButtonColor.Yellow;
        var textW = w - 40;
        var textX = w / 2;
        if (icon != null)
        {
            var iconSize = Math.Min(h - 56, 92);
            var iconX = 30 + iconSize / 2 + 10;
            Image(obj.Transform, name + "Icon", icon, iconX, faceY, iconSize, iconSize);
            textX = (iconX + iconSize / 2 + w - 24) / 2;
            textW = w - 24 - (iconX + iconSize / 2);
        }
        if (dark) Label(obj.Transform, name + "Label", label, textX, faceY, textW, h - 40, size, Navy, font);
        else Bright(obj.Transform, name + "Label", label, textX, faceY, textW, h - 40, size, font);
        return obj;
    }

    /// <summary>A round icon button (settings, close).</summary>
    public SceneObject IconButton(Transform parent, string name, SpriteNames.ButtonColor color, float cx, float cy, float size, string icon, Action onClick)
    {
        var obj = Button(parent, name, color, cx, cy, size, size, onClick);
        Image(obj.Transform, name + "Icon", icon, size / 2, size / 2 - 6, size * 0.62f, size * 0.62f);
        return obj;
    }

    /// <summary>The thick rounded bar of an offer's countdown; returns the fill that drains.</summary>
    public Image Meter(Transform parent, string name, float cx, float cy, float w, float h)
    {
        var back = Image(parent, name + "Back", SpriteNames.MeterBack, cx, cy, w, h);
        const float inset = 6;
        var fill = Image(back.Transform, name, SpriteNames.MeterFill, w / 2, h / 2, w - 2 * inset, h - 2 * inset);
        fill.FillAmount = 1;
        return fill;
    }

    /// <summary>A rounded translucent pill behind a counter.</summary>
    public Image Pill(Transform parent, string name, float cx, float cy, float w, float h, Color? color = null) =>
        Image(parent, name, SpriteNames.WhiteRound, cx, cy, w, h, color ?? ScreenStyle.Pill);

    /// <summary>A pill for numbers over the water: a pale rim keeps its shape where the water is as dark as the pill.</summary>
    public Image HudPill(Transform parent, string name, float cx, float cy, float w, float h)
    {
        Pill(parent, name + "Rim", cx, cy, w + 10, h + 10, Color.White.WithAlpha(0.3f));
        return Pill(parent, name, cx, cy, w, h, ScreenStyle.HudPill);
    }

    /// <summary>The red ribbon across the top of a card with its headline.</summary>
    public Text Ribbon(Transform card, string name, string headline, float cardWidth, float cy = 8)
    {
        var width = Math.Min(cardWidth + 40, 720);
        var ribbon = Image(card, name, SpriteNames.Ribbon, cardWidth / 2, cy, width, 150);
        // The band of the ribbon is its upper part; the tails hang below it.
        return Bright(ribbon.Transform, name + "Text", headline, width / 2, 58, width - 200, 96, 72, TextFont.Display);
    }

    /// <summary>Pops the card in (and fades a group in) whenever the object is shown.</summary>
    public PopUpOnShow PopIn(SceneObject shown, Transform? card, CanvasGroup? group, float fadeDelay = 0)
    {
        var pop = shown.AddComponent<PopUpOnShow>();
        pop.Card = card;
        pop.Group = group;
        pop.FadeDelay = fadeDelay;
        return pop;
    }

    private static void Place(RectTransform rt, float cx, float cy, float w, float h)
    {
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = new Vector2(cx, cy);
        rt.SizeDelta = new Vector2(w, h);
    }
}
