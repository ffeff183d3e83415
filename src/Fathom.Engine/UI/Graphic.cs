using Fathom.Engine.Drawing;

namespace Fathom.Engine.UI;

/// <summary>A drawn UI element. A raycast target takes presses over its rectangle (even when fully transparent).</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    internal abstract void Draw(IRenderer renderer, in UiFrame frame, in UiDrawContext context);
}
