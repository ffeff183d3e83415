using System.Numerics;
using Fathom.Engine.Drawing;

namespace Fathom.Game.Art;

/// <summary>
/// One sprite of the atlas. <see cref="Rect"/> is in atlas pixels (top-left origin). <see cref="Pivot"/> is
/// 0..1 of the rectangle with x from the left and y from the BOTTOM (world y points up).
/// <see cref="PixelsPerUnit"/> is atlas pixels per world unit for world sprites, and atlas pixels per
/// 1080x1920 reference pixel for UI sprites.
/// </summary>
public sealed record ArtSprite(string Name, AtlasRegion Rect, Vector2 Pivot, float PixelsPerUnit, SpriteBorders? Borders)
{
    /// <summary>Size in world units (world sprites) or reference pixels (UI sprites).</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);
}
