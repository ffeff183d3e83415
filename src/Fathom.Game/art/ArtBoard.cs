using System.Numerics;
using Fathom.Engine.Drawing;

namespace Fathom.Game.Art;

/// <summary>
/// A canvas sized from design units (1080x1920 reference pixels) times the build scale, so every sprite
/// is drawn in reference pixels and comes out at the resolution it is shown at.
/// </summary>
internal sealed class ArtBoard
{
    /// <summary>On-screen pixels per world unit at the reference resolution (1920 px / 10 units).</summary>
    public const float ReferencePixelsPerUnit = 192f;

    public ArtBoard(float designWidth, float designHeight, float scale)
    {
        if (scale <= 0 || !float.IsFinite(scale)) throw new ArgumentOutOfRangeException(nameof(scale), "scale must be positive");
        Scale = scale;
        Canvas = new ShapeCanvas(Math.Max(1, (int)MathF.Ceiling(designWidth * scale)), Math.Max(1, (int)MathF.Ceiling(designHeight * scale)));
        // Uniform scale; the canvas is rounded up, so any spare fraction of a pixel stays empty at the right/bottom.
        Canvas.Transform = Matrix3x2.CreateScale(scale);
    }

    public float Scale { get; }
    public ShapeCanvas Canvas { get; }

    /// <summary>A world sprite with its pivot given in design coordinates (y down, as drawn).</summary>
    public SpriteArt World(string name, float pivotX, float pivotY) =>
        new(name, Finish(), Pivot(pivotX, pivotY), ReferencePixelsPerUnit * Scale);

    /// <summary>A UI sprite: one reference pixel per design unit, centred pivot.</summary>
    public SpriteArt Ui(string name, SpriteBorders? borders = null) =>
        new(name, Finish(), new Vector2(0.5f, 0.5f), Scale, borders is { } b ? ScaleBorders(b) : null);

    private PixelImage Finish()
    {
        var image = Canvas.ToImage();
        Canvas.Dispose();
        return image;
    }

    private Vector2 Pivot(float x, float y) => new(x * Scale / Canvas.Width, 1 - y * Scale / Canvas.Height);

    private SpriteBorders ScaleBorders(SpriteBorders b) =>
        new((int)MathF.Round(b.Left * Scale), (int)MathF.Round(b.Top * Scale),
            (int)MathF.Round(b.Right * Scale), (int)MathF.Round(b.Bottom * Scale));
}
