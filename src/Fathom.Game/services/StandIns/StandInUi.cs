using System.Numerics;
using Fathom.Engine.Drawing;
using Fathom.Engine.UI;
using Fathom.Game.Art;

namespace Fathom.Game.Services.StandIns;

/// <summary>
/// Small builders for the stand-ins' screens (ad panel, banner, debugger, consent dialog). With no atlas the
/// same layout draws as flat boxes, which is all a headless run needs.
/// </summary>
internal sealed class StandInUi(Scene scene, SpriteAtlas? art)
{
    public Scene Scene { get; } = scene;

    public Sprite? Sprite(string name) => art != null && art.TryGet(name, out var s) ? s : null;

    /// <summary>A full-screen canvas that takes presses, above everything with a lower order.</summary>
    public SceneObject Canvas(string name, int sortOrder)
    {
        var obj = Scene.CreateObject(name);
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        obj.AddComponent<GraphicRaycaster>();
        return obj;
    }

    public SceneObject Rect(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = Scene.CreateObject(name, parent.Transform);
        obj.AddComponent<RectTransform>().Place(anchor, position, size);
        return obj;
    }

    public SceneObject Stretch(string name, SceneObject parent, float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        var obj = Scene.CreateObject(name, parent.Transform);
        obj.AddComponent<RectTransform>().Stretch(left, top, right, bottom);
        return obj;
    }

    /// <summary>A flat or sprite-drawn box; sliced when the sprite has borders.</summary>
    public Image Box(SceneObject obj, Color color, string? sprite = null, bool raycast = true)
    {
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite is null ? null : Sprite(sprite);
        image.Type = image.Sprite?.Borders != null ? ImageType.Sliced : ImageType.Simple;
        // Sprites are drawn in their final colours; only flat boxes take the colour.
        image.Color = image.Sprite is null || sprite is SpriteNames.WhiteRound or SpriteNames.Pixel ? color : Color.White;
        image.RaycastTarget = raycast;
        return image;
    }

    public Text Label(SceneObject obj, string content, float size, Color color, TextFont font = TextFont.Ui,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool outline = false)
    {
        var text = obj.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Font = font;
        text.Alignment = alignment;
        text.WordWrap = true;
        text.Outline = outline;
        return text;
    }

    /// <summary>A button in one of the palette's button colours with a centred white label.</summary>
    public Button Button(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size,
        SpriteNames.ButtonColor color, string label, Color flat, float fontSize = 56)
    {
        var obj = Rect(name, parent, anchor, position, size);
        Box(obj, flat, SpriteNames.Button(color, SpriteNames.ButtonLook.Normal));
        var button = obj.AddComponent<Button>();
        button.PressedSprite = Sprite(SpriteNames.Button(color, SpriteNames.ButtonLook.Pressed));
        button.DisabledSprite = Sprite(SpriteNames.Button(color, SpriteNames.ButtonLook.Disabled));
        Label(Stretch(name + "Label", obj, 16, 8, 16, 16), label, fontSize, Color.White, outline: true);
        return button;
    }
}
