using System.Numerics;
using Fathom.Engine.Drawing;

namespace Fathom.Engine.UI;

/// <summary>
/// On-screen rich text placed in its rectangle by <see cref="Alignment"/>. <see cref="FontSize"/> is the em
/// size in reference pixels. With <see cref="WordWrap"/> lines break at the rectangle's width; otherwise text
/// may run outside it. Unlike images, text is not a raycast target unless asked, so labels over the play
/// area never swallow a press.
/// </summary>
public sealed class Text : Graphic, ITextComponent
{
    private TextLayoutCache _cache;
    private TextLayoutCache _fittedCache;

    public Text() => RaycastTarget = false;

    public string Content { get; set; } = "";
    public float FontSize { get; set; } = 44;
    public TextFont Font { get; set; } = TextFont.Ui;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool WordWrap { get; set; }
    public bool Tabular { get; set; }
    /// <summary>A line wider than the rectangle is drawn smaller until it fits (never wrapped); counters use it.</summary>
    public bool ShrinkToFit { get; set; }
    public bool Outline { get; set; }
    public Color OutlineColor { get; set; } = Color.FromHex("#0B2545");
    public float OutlineWidth { get; set; } = 4;
    public bool Shadow { get; set; }
    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.45f);
    public Vector2 ShadowOffset { get; set; } = new(0, 5);

    /// <summary>Icons for &lt;sprite=N&gt;; null uses the frame's default sheet.</summary>
    public InlineSpriteSheet? InlineSprites { get; set; }

    public Material? SharedMaterial { get; set; }
    public Material Material => SharedMaterial = Material.InstanceFor(this, SharedMaterial);

    /// <summary>The layout at the given width (0: no wrapping), e.g. to size a box around the text.</summary>
    public TextLayout Layout(ITextMeasurer measurer, InlineSpriteSheet? fallbackSprites = null, float wrapWidth = 0) =>
        Layout(measurer, fallbackSprites, wrapWidth, FontSize);

    // The shrunk layout keeps a cache of its own: measuring at the full size each frame must not evict it.
    private TextLayout Layout(ITextMeasurer measurer, InlineSpriteSheet? fallbackSprites, float wrapWidth, float size)
    {
        var settings = new TextLayoutSettings(Font, size, Tabular, InlineSprites ?? fallbackSprites, WordWrap ? wrapWidth : 0,
            Alignment.Horizontal());
        return size == FontSize ? _cache.Get(Content, measurer, settings) : _fittedCache.Get(Content, measurer, settings);
    }

    /// <summary>The size the text is drawn at in a rectangle this wide: <see cref="FontSize"/>, or less to fit.</summary>
    public float FittedSize(ITextMeasurer measurer, InlineSpriteSheet? fallbackSprites, float width)
    {
        if (!ShrinkToFit || WordWrap || !(width > 0)) return FontSize;
        var natural = Layout(measurer, fallbackSprites, width).Size.X;
        // Whole pixels, so a counting number does not pick a new size on every frame.
        return natural <= width ? FontSize : MathF.Max(1, MathF.Floor(FontSize * width / natural));
    }

    internal override void Draw(IRenderer renderer, in UiFrame frame, in UiDrawContext context)
    {
        if (string.IsNullOrEmpty(Content) || !(FontSize > 0)) return;
        var r = frame.Rect;
        var size = FittedSize(context.Measurer, context.Sprites, r.Width);
        var layout = Layout(context.Measurer, context.Sprites, r.Width, size);
        var topLeft = new Vector2(
            r.X + (r.Width - layout.Size.X) * Alignment.Horizontal(),
            r.Y + (r.Height - layout.Size.Y) * Alignment.Vertical());
        var face = SharedMaterial?.Color ?? Color.White;
        var style = new TextStyle(Font, size, Color, face, (Outline ? TextEffects.Outline : 0) | (Shadow ? TextEffects.Shadow : 0),
            OutlineColor, OutlineWidth, ShadowColor, ShadowOffset, Tabular);
        TextEmitter.Emit(renderer, layout, topLeft, frame.ToScreen, frame.Rotation, frame.Scale, style, context.Filter, Name);
    }
}
