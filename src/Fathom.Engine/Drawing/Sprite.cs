using System.Numerics;

namespace Fathom.Engine.Drawing;

/// <summary>
/// A rectangle of a texture with a pivot and a scale. <see cref="Pivot"/> is a fraction of the rectangle,
/// x from the left and y from the BOTTOM (world y points up). <see cref="PixelsPerUnit"/> is source pixels
/// per world unit for world sprites, and source pixels per reference pixel for UI sprites.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, AtlasRegion rect, Vector2 pivot, float pixelsPerUnit, SpriteBorders? borders = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a sprite needs a name", nameof(name));
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.Right > texture.Width || rect.Bottom > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"sprite '{name}': {rect} is not inside {texture}");
        if (!(pixelsPerUnit > 0) || float.IsInfinity(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), $"sprite '{name}': pixels per unit must be above 0, got {pixelsPerUnit}");
        if (borders is { } b && (b.Left < 0 || b.Top < 0 || b.Right < 0 || b.Bottom < 0 || b.Left + b.Right > rect.Width || b.Top + b.Bottom > rect.Height))
            throw new ArgumentOutOfRangeException(nameof(borders), $"sprite '{name}': borders {b} do not fit {rect.Width}x{rect.Height}");
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Borders = borders is { IsEmpty: false } ? borders : null;
        var far = new Vector2(MathF.Max(pivot.X, 1 - pivot.X) * rect.Width, MathF.Max(pivot.Y, 1 - pivot.Y) * rect.Height);
        BoundingRadius = far.Length() / pixelsPerUnit;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public AtlasRegion Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public SpriteBorders? Borders { get; }

    /// <summary>Size in world units (world sprites) or reference pixels (UI sprites).</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>The pivot in source pixels from the rectangle's top-left corner.</summary>
    public Vector2 Origin => new(Pivot.X * Rect.Width, (1 - Pivot.Y) * Rect.Height);

    /// <summary>Distance from the pivot to the farthest corner, in units: what culling tests against.</summary>
    public float BoundingRadius { get; }

    public override string ToString() => Name;
}
