/*
 * Turns rectangles in a parent's pixels into scene objects for the gallery's other builders. Box
 * creates and places the object, and Picture and Label add an image or text to it. OnWater and
 * OnCream both go through Label and differ in colour, outline and default alignment, so a change
 * to placement in Box reaches them all.
 */
using System.Numerics;
using Fathom.Engine.Drawing;
using Fathom.Engine.UI;
using Fathom.Game.Art;

namespace Fathom.DevTools.Gallery;

/// <summary>Makes the gallery's UI objects: rectangles placed by their centre in canvas pixels, images and labels.</summary>
internal static class GalleryUi
{
    public const float LabelSize = 18;

    /// <summary>A rectangle whose centre sits at <paramref name="center"/>, measured from the parent's top-left corner.</summary>
    public static SceneObject Box(Scene scene, string name, Transform parent, Vector2 center, Vector2 size)
    {
        var obj = scene.CreateObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        // Both anchors on the same corner keep SizeDelta the plain size; anchors set apart would
        // stretch the box with its parent.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = center;
        rt.SizeDelta = size;
        return obj;
    }

    /// <summary>
    /// The rectangle is relative to the parent: (0, -4, 176, 120) has its centre at (88, 56), 4
    /// above the middle of a 176 by 120 button.
    /// </summary>
    public static SceneObject Box(Scene scene, string name, Transform parent, Rect rect) =>
        Box(scene, name, parent, rect.Center, rect.Size);

    public static Image Picture(Scene scene, string name, Transform parent, Rect rect, Sprite sprite, bool sliced = false)
    {
        var image = Box(scene, name, parent, rect).AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        // Pictures are for show only and must not catch the pointer in place of a live button.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>White text with a navy outline: readable on every depth of the water.</summary>
    public static Text OnWater(Scene scene, string name, Transform parent, Rect rect, string content, float size,
        TextAnchor alignment = TextAnchor.UpperCenter, TextFont font = TextFont.Ui)
    {
        var text = Label(scene, name, parent, rect, content, size, Color.White, alignment, font);
        text.Outline = true;
        text.OutlineColor = Palette.Navy;
        // The outline grows with the text within limits: size 18 gives 2, size 48 about 5.3, and
        // size 76 would give 8.4 but stops at 6.
        text.OutlineWidth = Math.Clamp(size / 9, 2, 6);
        return text;
    }

    /// <summary>Navy text for cream panels.</summary>
    public static Text OnCream(Scene scene, string name, Transform parent, Rect rect, string content, float size,
        TextAnchor alignment = TextAnchor.MiddleLeft, TextFont font = TextFont.Ui) =>
        Label(scene, name, parent, rect, content, size, Palette.Navy, alignment, font);

    private static Text Label(Scene scene, string name, Transform parent, Rect rect, string content, float size, Color color,
        TextAnchor alignment, TextFont font)
    {
        var text = Box(scene, name, parent, rect).AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Font = font;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }
}
