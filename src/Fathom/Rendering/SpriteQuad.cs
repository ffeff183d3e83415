using Fathom.Engine.Drawing;
using Microsoft.Xna.Framework.Graphics;
using Fathom.Engine.Drawing.Images;
using Fathom.Engine.Drawing.Typography;
using NVector2 = System.Numerics.Vector2;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Fathom.Desktop.Rendering;

/// <summary>
/// One sprite batch draw worked out from the engine's quad description: source point s lands at
/// Position + Rotate(Rotation, (s - Origin) * Scale), s measured from the source rectangle's top-left.
/// </summary>
public readonly record struct SpriteQuad(
    XnaVector2 Position, XnaRectangle Source, XnaVector2 Origin, XnaVector2 Scale, float Rotation, SpriteEffects Effects)
{
    /// <summary>
    /// A negative scale becomes a flip with the origin mirrored, so the batch only sees positive scales. With
    /// <paramref name="snap"/>, an unrotated quad at scale 1 has its top-left corner moved to a whole pixel so the
    /// art stays crisp. Null when the quad has no area.
    /// </summary>
    public static SpriteQuad? From(NVector2 position, NVector2 origin, NVector2 scale, float rotation, AtlasRegion source, bool snap = true)
    {
        if (scale.X == 0 || scale.Y == 0 || source.Width <= 0 || source.Height <= 0
            || !float.IsFinite(scale.X) || !float.IsFinite(scale.Y) || !float.IsFinite(position.X) || !float.IsFinite(position.Y))
            return null;
        var effects = SpriteEffects.None;
        if (scale.X < 0)
        {
            effects |= SpriteEffects.FlipHorizontally;
            scale.X = -scale.X;
            origin.X = source.Width - origin.X;
        }
        if (scale.Y < 0)
        {
            effects |= SpriteEffects.FlipVertically;
            scale.Y = -scale.Y;
            origin.Y = source.Height - origin.Y;
        }
        if (snap && rotation == 0 && scale == NVector2.One)
            position = Snap(position - origin) + origin;
        return new SpriteQuad(
            new XnaVector2(position.X, position.Y),
            new XnaRectangle(source.X, source.Y, source.Width, source.Height),
            new XnaVector2(origin.X, origin.Y),
            new XnaVector2(scale.X, scale.Y),
            rotation,
            effects);
    }

    /// <summary>
    /// The quad for one piece of a 9-sliced box: the piece's source rectangle stretched over its place in the
    /// box (box pixels), then placed by the box's position, origin, scale and rotation. Pieces are not snapped
    /// one by one, or their edges could part; <see cref="SnapBox"/> snaps the whole box before slicing.
    /// </summary>
    public static SpriteQuad? Piece(in NineSliceDraw box, AtlasRegion source, Rect placed)
    {
        var k = new NVector2(placed.Width / source.Width, placed.Height / source.Height);
        if (!(k.X > 0 && k.Y > 0)) return null;
        // Box point B + s*k lands at P + R((B + s*k - O) * S) = P + R((s - (O - B)/k) * (k*S)).
        return From(box.Position, (box.Origin - placed.Position) / k, k * box.Scale, box.Rotation, source, snap: false);
    }

    /// <summary>An unrotated box at scale 1 moved and sized to whole pixels; any other box as it is.</summary>
    public static NineSliceDraw SnapBox(in NineSliceDraw box)
    {
        if (box.Rotation != 0 || box.Scale != NVector2.One) return box;
        return box with { Position = Snap(box.Position - box.Origin), Origin = NVector2.Zero, Size = Snap(box.Size) };
    }

    public static NVector2 Snap(NVector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
}
