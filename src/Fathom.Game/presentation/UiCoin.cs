using System.Numerics;
using Fathom.Engine.Drawing;
using Fathom.Engine.UI;

namespace Fathom.Game.Presentation;

/// <summary>A loose coin image for the UI's coin effects: placed from its parent's top-left, never taking a press.</summary>
internal static class UiCoin
{
    public static (Image Image, RectTransform Rect) Spawn(Scene scene, string name, Transform parent, Sprite? sprite, float size, Vector2 at)
    {
        var obj = scene.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = new Vector2(size, size);
        rect.AnchoredPosition = at;
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return (image, rect);
    }
}
