namespace Fathom.Engine.Drawing.Images;

/// <summary>A rectangle of an atlas in pixels, top-left origin.</summary>
public readonly record struct AtlasRegion(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public bool Intersects(AtlasRegion other) =>
        X < other.Right && other.X < Right && Y < other.Bottom && other.Y < Bottom;
}
