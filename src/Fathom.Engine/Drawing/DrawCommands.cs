using System.Numerics;

namespace Fathom.Engine.Drawing;

// Every command is in reference pixels (1080x1920, y down). Rotation is in radians, clockwise on screen
// (SpriteBatch's sense). Colours are straight-alpha tints; textures hold premultiplied pixels, so a
// renderer premultiplies the tint. Owner is the name of the scene object the command came from.

/// <summary>
/// A textured quad: source pixel s lands at Position + Rotate(Rotation, (s - Origin) * Scale), with s and
/// Origin measured from the source rectangle's top-left. A negative Scale mirrors about the Origin.
/// </summary>
public readonly record struct SpriteDraw(
    Texture Texture, AtlasRegion Source, Vector2 Position, Vector2 Origin, Vector2 Scale, float Rotation,
    Color Color, string SpriteName, string Owner)
{
    public Rect Bounds() => DrawGeometry.Bounds(Position, Origin * Scale, new Vector2(Source.Width, Source.Height) * Scale, Rotation);
}

/// <summary>
/// A 9-sliced box of Size pixels (before Scale): box point p lands at Position + Rotate(Rotation, (p - Origin) * Scale).
/// Borders are drawn at BorderScale box pixels per source pixel; see <see cref="NineSlice.Pieces"/>.
/// </summary>
public readonly record struct NineSliceDraw(
    Texture Texture, AtlasRegion Source, SpriteBorders Borders, Vector2 Position, Vector2 Size, Vector2 Origin,
    Vector2 Scale, float Rotation, float BorderScale, Color Color, string SpriteName, string Owner)
{
    public Rect Bounds() => DrawGeometry.Bounds(Position, Origin * Scale, Size * Scale, Rotation);
}

/// <summary>A solid box: box point p (0..Size) lands at Position + Rotate(Rotation, p - Origin).</summary>
public readonly record struct RectDraw(Vector2 Position, Vector2 Size, Vector2 Origin, float Rotation, Color Color, string Owner)
{
    public Rect Bounds() => DrawGeometry.Bounds(Position, Origin, Size, Rotation);
}

/// <summary>A straight line of Width pixels between two points, square ends.</summary>
public readonly record struct LineDraw(Vector2 From, Vector2 To, float Width, Color Color, string Owner)
{
    public Rect Bounds()
    {
        var h = Width / 2;
        return Rect.FromMinMax(Vector2.Min(From, To) - new Vector2(h), Vector2.Max(From, To) + new Vector2(h));
    }
}

[Flags]
public enum TextEffects
{
    None = 0,
    Outline = 1,
    Shadow = 2,
}

/// <summary>
/// One run of plain text in one colour. Position is where the run's top-left corner lands; the run is
/// scaled and rotated about it. Size is the font's em size in pixels before Scale; Width and Height are the
/// run's measured box at Scale 1 (Height is the line height). Tabular asks for fixed-width digits.
/// </summary>
public readonly record struct TextDraw(
    string Text, TextFont Font, float Size, Vector2 Position, Vector2 Scale, float Rotation, Color Color,
    TextEffects Effects, Color OutlineColor, float OutlineWidth, Color ShadowColor, Vector2 ShadowOffset,
    bool Tabular, float Width, float Height, string Owner)
{
    public Rect Bounds() => DrawGeometry.Bounds(Position, Vector2.Zero, new Vector2(Width, Height) * Scale, Rotation);
}

internal static class DrawGeometry
{
    /// <summary>Screen bounds of a box whose corner offsets from the pivot are (-origin .. size - origin), rotated about the pivot.</summary>
    public static Rect Bounds(Vector2 position, Vector2 origin, Vector2 size, float rotation)
    {
        Span<Vector2> corners =
        [
            -origin, new Vector2(size.X, 0) - origin, size - origin, new Vector2(0, size.Y) - origin,
        ];
        var (s, c) = MathF.SinCos(rotation);
        for (var i = 0; i < 4; i++)
        {
            var v = corners[i];
            corners[i] = position + new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
        }
        return Rect.Enclosing(corners);
    }
}
