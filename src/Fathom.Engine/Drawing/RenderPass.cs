namespace Fathom.Engine.Drawing;

/// <summary>A frame draws the world first, then the UI over it.</summary>
public enum RenderPass
{
    World,
    UI,
}
