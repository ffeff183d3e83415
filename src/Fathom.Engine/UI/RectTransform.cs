using System.Numerics;
using Fathom.Engine.Drawing;

namespace Fathom.Engine.UI;

/// <summary>
/// A UI rectangle anchored inside its parent's rectangle (the canvas is the full 1080x1920 frame). All UI
/// coordinates are reference pixels with y DOWN from the top, like the pointer: anchor and pivot (0,0) are the
/// parent's / own top-left corner, (1,1) the bottom-right; a positive AnchoredPosition.Y moves down.
/// The anchors give a region of the parent; SizeDelta is what the rectangle adds to that region's size; the
/// pivot lands at the anchors' pivot point plus AnchoredPosition. The object's Transform supplies rotation
/// (degrees, counter-clockwise on screen) and scale, both about the pivot and passed on to children; its
/// LocalPosition is not used by UI layout. Objects without a RectTransform take their parent's rectangle.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The rectangle in canvas pixels before any rotation or scale.</summary>
    public Rect Rect => UiFrame.Of(SceneObject).Rect;

    /// <summary>The screen-space bounds after rotation and scale.</summary>
    public Rect ScreenRect => UiFrame.Of(SceneObject).ScreenBounds();

    /// <summary>The rectangle's centre on screen (after rotation and scale).</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            var f = UiFrame.Of(SceneObject);
            return f.ToScreenPoint(f.Rect.Center);
        }
    }

    public bool ContainsScreenPoint(Vector2 point) => UiFrame.Of(SceneObject).Contains(point);

    /// <summary>A fixed-size rectangle: anchor and pivot at the same fraction of the parent, then moved by position.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, inset by margins in pixels.</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2, (top - bottom) / 2);
        return this;
    }

    /// <summary>The rectangle inside a parent rectangle, before rotation and scale.</summary>
    public Rect RectIn(Rect parent)
    {
        var min = parent.PointAt(AnchorMin);
        var max = parent.PointAt(AnchorMax);
        var size = max - min + SizeDelta;
        var pivot = min + (max - min) * Pivot + AnchoredPosition;
        var topLeft = pivot - size * Pivot;
        return new Rect(topLeft.X, topLeft.Y, size.X, size.Y);
    }
}
