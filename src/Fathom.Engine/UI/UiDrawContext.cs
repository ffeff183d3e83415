using Fathom.Engine.Drawing;

namespace Fathom.Engine.UI;

/// <summary>What the UI pass hands down a branch: its colour filter, a button's sprite swap, and text services.</summary>
internal readonly record struct UiDrawContext(
    ColorFilter Filter, Image? SwapTarget, Sprite? SwapSprite, ITextMeasurer Measurer, InlineSpriteSheet? Sprites)
{
    public Color Apply(Color c) => Filter.Apply(c);
}
