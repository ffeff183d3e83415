using System.Numerics;
using Fathom.Engine.Drawing;

namespace Fathom.Engine.UI;

/// <summary>
/// Where a UI object is: its rectangle in layout pixels and the map from layout pixels to the screen
/// (its own and its ancestors' rotations and scales about their pivots).
/// </summary>
internal readonly struct UiFrame
{
    public UiFrame(Rect rect, Matrix3x2 toScreen, float rotation, Vector2 scale)
    {
        Rect = rect;
        ToScreen = toScreen;
        Rotation = rotation;
        Scale = scale;
    }

    public Rect Rect { get; }
    public Matrix3x2 ToScreen { get; }

    /// <summary>Total rotation in screen radians (clockwise).</summary>
    public float Rotation { get; }
    public Vector2 Scale { get; }

    public static UiFrame Root => new(ReferenceScreen.Bounds, Matrix3x2.Identity, 0, Vector2.One);

    public UiFrame Child(RectTransform rt)
    {
        var rect = rt.RectIn(Rect);
        var t = rt.Transform;
        var degrees = t.LocalRotation;
        var scale = new Vector2(t.LocalScale.X, t.LocalScale.Y);
        if (degrees == 0 && scale == Vector2.One) return new UiFrame(rect, ToScreen, Rotation, Scale);
        var pivot = rect.PointAt(rt.Pivot);
        var angle = -degrees * Mathf.Deg2Rad;
        var local = Matrix3x2.CreateTranslation(-pivot) * Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(angle)
            * Matrix3x2.CreateTranslation(pivot);
        return new UiFrame(rect, local * ToScreen, Rotation + angle, Scale * scale);
    }

    /// <summary>The same frame moved on screen (a pressed button sinks).</summary>
    public UiFrame Shifted(Vector2 offset) =>
        new(Rect, ToScreen * Matrix3x2.CreateTranslation(offset), Rotation, Scale);

    public Vector2 ToScreenPoint(Vector2 layout) => Vector2.Transform(layout, ToScreen);

    public bool Contains(Vector2 screenPoint)
    {
        if (!Matrix3x2.Invert(ToScreen, out var inverse)) return false;
        return Rect.Contains(Vector2.Transform(screenPoint, inverse));
    }

    public Rect ScreenBounds()
    {
        var r = Rect;
        Span<Vector2> corners =
        [
            ToScreenPoint(r.Position), ToScreenPoint(new Vector2(r.Right, r.Y)),
            ToScreenPoint(new Vector2(r.Right, r.Bottom)), ToScreenPoint(new Vector2(r.X, r.Bottom)),
        ];
        return Rect.Enclosing(corners);
    }

    /// <summary>The frame of any object under a canvas, computed from the canvas down.</summary>
    public static UiFrame Of(SceneObject obj)
    {
        var chain = new List<RectTransform>();
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() != null) break;
            if (t.SceneObject.GetComponent<RectTransform>() is { } rt) chain.Add(rt);
        }
        var frame = Root;
        for (var i = chain.Count - 1; i >= 0; i--) frame = frame.Child(chain[i]);
        return frame;
    }
}
