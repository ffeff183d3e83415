namespace Fathom.Engine.Drawing;

/// <summary>9-slice margins in source pixels: the corners keep their size, edges stretch one way, the middle both.</summary>
public readonly record struct SpriteBorders(int Left, int Top, int Right, int Bottom)
{
    public bool IsEmpty => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
}
