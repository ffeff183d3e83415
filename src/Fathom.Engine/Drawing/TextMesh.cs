using System.Numerics;

namespace Fathom.Engine.Drawing;

/// <summary>
/// Rich text in the world. <see cref="FontSize"/> is the em height in world units; <see cref="Alignment"/>
/// says which point of the text block sits at the object's position. Outline width and shadow offset are in
/// reference pixels.
/// </summary>
public sealed class TextMesh : Renderer, ITextComponent
{
    private TextLayoutCache _cache;
    private Vector2 _screen;
    private Vector2 _scale;
    private float _rotation;
    private TextLayout _layout = TextLayout.Empty;
    private float _pixelSize;

    public string Content { get; set; } = "";
    public float FontSize { get; set; } = 0.4f;
    public TextFont Font { get; set; } = TextFont.Ui;
    public Color Color { get; set; } = Color.White;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Tabular { get; set; }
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

    /// <summary>The block as laid out for the last frame drawn, in reference pixels.</summary>
    public TextLayout LastLayout => _layout;

    internal override bool Prepare(in WorldView view, bool cull)
    {
        if (string.IsNullOrEmpty(Content) || !(FontSize > 0)) return false;
        var t = Transform;
        var position = t.Position;
        var scale = t.LossyScale;
        _pixelSize = FontSize * view.PixelsPerUnit;
        _layout = _cache.Get(Content, view.Measurer,
            new TextLayoutSettings(Font, _pixelSize, Tabular, InlineSprites ?? view.Sprites, 0, Alignment.Horizontal()));
        if (cull)
        {
            var radius = _layout.Size.Length() / view.PixelsPerUnit * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            if (!view.Sees(position, radius)) return false;
        }
        _screen = view.ToScreen(position);
        _scale = new Vector2(scale.X, scale.Y);
        _rotation = WorldView.ScreenRotation(t.Rotation);
        return true;
    }

    internal override void Emit(IRenderer renderer, in WorldView view)
    {
        var topLeft = -new Vector2(_layout.Size.X * Alignment.Horizontal(), _layout.Size.Y * Alignment.Vertical());
        var toScreen = Matrix3x2.CreateScale(_scale) * Matrix3x2.CreateRotation(_rotation) * Matrix3x2.CreateTranslation(_screen);
        TextEmitter.Emit(renderer, _layout, topLeft, toScreen, _rotation, _scale, Style(), ColorFilter.None, Name);
    }

    private TextStyle Style() => new(Font, _pixelSize, Color, SharedMaterial?.Color ?? Color.White,
        (Outline ? TextEffects.Outline : 0) | (Shadow ? TextEffects.Shadow : 0),
        OutlineColor, OutlineWidth, ShadowColor, ShadowOffset, Tabular);
}
