using EngineColor = Fathom.Engine.Mathematics.Color;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Fathom.Desktop.Rendering;

/// <summary>
/// Engine colours are straight alpha; the atlas and the glyph textures are premultiplied, so a tint is
/// premultiplied before it reaches <see cref="Microsoft.Xna.Framework.Graphics.BlendState.AlphaBlend"/>.
/// </summary>
public static class PremultipliedColor
{
    public static XnaColor From(EngineColor c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Byte(c.R * a), Byte(c.G * a), Byte(c.B * a), Byte(a));
    }

    /// <summary>An opaque colour for clearing (alpha ignored: the frame has nothing behind it).</summary>
    public static XnaColor Opaque(EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), (byte)255);

    // Rounded, not truncated: half-transparent white is 128, as the atlas's own pixels are.
    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0 : v, 0f, 1f) * 255);
}
