using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Fathom.Desktop.Rendering;

/// <summary>
/// Small textures computed at start-up, stored with premultiplied alpha for <see cref="BlendState.AlphaBlend"/>.
/// Hard-edged shapes are sampled 4x4 per pixel so their edges come out anti-aliased.
/// </summary>
public static class ProceduralTextures
{
    private const int Supersample = 4;

    public static Texture2D Pixel(GraphicsDevice device)
    {
        var texture = new Texture2D(device, 1, 1);
        texture.SetData([Color.White]);
        return texture;
    }

    /// <summary>A 1-pixel-wide column blending through <paramref name="stops"/> (position 0..1, colour), top to bottom.</summary>
    public static Texture2D VerticalGradient(GraphicsDevice device, int height, params (float At, Color Color)[] stops)
    {
        var pixels = new Color[height];
        for (var y = 0; y < height; y++)
            pixels[y] = GradientAt(stops, (y + 0.5f) / height);
        var texture = new Texture2D(device, 1, height);
        texture.SetData(pixels);
        return texture;
    }

    public static Color GradientAt((float At, Color Color)[] stops, float t)
    {
        if (t <= stops[0].At)
            return stops[0].Color;
        for (var i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].At)
            {
                var local = (t - stops[i - 1].At) / (stops[i].At - stops[i - 1].At);
                // Smoothstep between stops hides the kinks a linear blend leaves at each stop.
                local = local * local * (3 - 2 * local);
                return Color.Lerp(stops[i - 1].Color, stops[i].Color, local);
            }
        }
        return stops[^1].Color;
    }

    /// <summary>A shape given by its coverage test (true inside) at texture coordinates in pixels, in one colour.</summary>
    public static Texture2D Shape(GraphicsDevice device, int width, int height, Func<float, float, bool> inside, Color color)
    {
        var pixels = new Color[width * height];
        const float step = 1f / Supersample;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var hits = 0;
                for (var sy = 0; sy < Supersample; sy++)
                    for (var sx = 0; sx < Supersample; sx++)
                        if (inside(x + (sx + 0.5f) * step, y + (sy + 0.5f) * step))
                            hits++;
                pixels[y * width + x] = color * (hits / (float)(Supersample * Supersample));
            }
        }
        var texture = new Texture2D(device, width, height);
        texture.SetData(pixels);
        return texture;
    }

    /// <summary>A soft field: <paramref name="shade"/> gives straight (not premultiplied) colour per pixel centre in 0..1 coordinates.</summary>
    public static Texture2D Field(GraphicsDevice device, int width, int height, Func<float, float, Vector4> shade)
    {
        var pixels = new Color[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var c = shade((x + 0.5f) / width, (y + 0.5f) / height);
                var a = Math.Clamp(c.W, 0, 1);
                pixels[y * width + x] = new Color(c.X * a, c.Y * a, c.Z * a, a);
            }
        }
        var texture = new Texture2D(device, width, height);
        texture.SetData(pixels);
        return texture;
    }

    /// <summary>An anti-aliased disc of the given diameter in white.</summary>
    public static Texture2D Disc(GraphicsDevice device, int diameter)
    {
        var r = diameter / 2f;
        return Shape(device, diameter, diameter, (x, y) => (x - r) * (x - r) + (y - r) * (y - r) <= r * r, Color.White);
    }

    /// <summary>A white glow fading from the centre to nothing at the rim.</summary>
    public static Texture2D Glow(GraphicsDevice device, int diameter) => Field(device, diameter, diameter, (u, v) =>
    {
        var d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2;
        var a = MathF.Max(0, 1 - d);
        return new Vector4(1, 1, 1, a * a);
    });
}
