using System.Numerics;
using Fathom.Engine.Drawing;

namespace Fathom.Engine.UI;

/// <summary>
/// A sprite (or, without one, a solid box) over its rectangle, tinted by <see cref="Graphic.Color"/>.
/// <see cref="FillAmount"/> (0..1, clamped) draws only that part of the width, from <see cref="Origin"/>:
/// the offer meters. Hits cover the whole rectangle whatever the fill.
/// </summary>
public sealed class Image : Graphic
{
    private float _fill = 1;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillOrigin Origin { get; set; } = FillOrigin.Left;

    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sizes the rectangle to the sprite's size in reference pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite is not { } s || GetComponent<RectTransform>() is not { } rt) return;
        var parent = Transform.Parent is { } p ? UiFrame.Of(p.SceneObject).Rect : ReferenceScreen.Bounds;
        rt.SizeDelta = s.Size - (rt.AnchorMax - rt.AnchorMin) * parent.Size;
    }

    internal override void Draw(IRenderer renderer, in UiFrame frame, in UiDrawContext context)
    {
        if (_fill <= 0) return;
        var sprite = ReferenceEquals(context.SwapTarget, this) && context.SwapSprite != null ? context.SwapSprite : Sprite;
        var color = context.Apply(Color);
        if (color.A <= 0) return;
        var r = frame.Rect;
        var width = r.Width * _fill;
        var left = Origin == FillOrigin.Left ? r.X : r.Right - width;
        var at = frame.ToScreenPoint(new Vector2(left, r.Y));
        if (sprite == null)
        {
            renderer.FillRect(new RectDraw(at, new Vector2(width, r.Height) * frame.Scale, Vector2.Zero, frame.Rotation, color, Name));
            return;
        }
        if (Type == ImageType.Sliced && sprite.Borders is { } borders)
        {
            renderer.DrawNineSlice(new NineSliceDraw(sprite.Texture, sprite.Rect, borders, at, new Vector2(width, r.Height), Vector2.Zero,
                frame.Scale, frame.Rotation, 1 / sprite.PixelsPerUnit, color, sprite.Name, Name));
            return;
        }
        var src = sprite.Rect;
        if (_fill < 1)
        {
            var w = Math.Max(1, (int)MathF.Round(src.Width * _fill));
            src = Origin == FillOrigin.Left ? src with { Width = w } : new AtlasRegion(src.Right - w, src.Y, w, src.Height);
        }
        var scale = new Vector2(width / src.Width, r.Height / src.Height) * frame.Scale;
        renderer.DrawSprite(new SpriteDraw(sprite.Texture, src, at, Vector2.Zero, scale, frame.Rotation, color, sprite.Name, Name));
    }
}
