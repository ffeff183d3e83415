namespace Fathom.Game.Art;

/// <summary>How overlapping contours of one path decide what is inside.</summary>
public enum FillRule
{
    NonZero,
    EvenOdd,
}
