namespace Fathom.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle; a fill crops it.</summary>
    Simple,
    /// <summary>The sprite 9-sliced by its borders; a fill shortens the box and keeps its ends.</summary>
    Sliced,
}

/// <summary>Which end a horizontal fill grows from.</summary>
public enum FillOrigin
{
    Left,
    Right,
}
