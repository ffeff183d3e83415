using Fathom.Desktop.Text;
using Microsoft.Xna.Framework.Graphics;

namespace Fathom.Desktop.Rendering;

/// <summary>What a scene draws with: the device (reference target bound), a sprite batch to Begin/End as it likes, the fonts.</summary>
public sealed record SceneCanvas(GraphicsDevice Device, SpriteBatch Batch, Fonts Fonts)
{
    public int Width => ReferenceFrame.Width;

    public int Height => ReferenceFrame.Height;
}
