using Fathom.Desktop.Text;
using Microsoft.Xna.Framework.Graphics;

namespace Fathom.Desktop.Rendering;

/// <summary>
/// What a scene draws with: the device (the frame's target bound), a sprite batch to Begin/End as it likes, the
/// fonts, and the scale from reference pixels to the target's pixels (1 at the reference size).
/// </summary>
public sealed record SceneCanvas(GraphicsDevice Device, SpriteBatch Batch, Fonts Fonts)
{
    public float Scale { get; init; } = 1;

    public int Width => ReferenceFrame.Width;

    public int Height => ReferenceFrame.Height;
}
