/*
 * Computes the placeholder's textures once, in the constructor, from per-pixel formulas and holds
 * them until Dispose. Images with soft edges go through ProceduralTextures.Field, whose formulas
 * take u and v as fractions of the texture's size; the fish and hook silhouettes go through Shape,
 * whose formulas test points in pixels. Smooth turns distances into soft edges and fades. WaveAt
 * shapes the sky texture's lower edge and also places the bobber in PlaceholderScene, so changing
 * the curve moves both.
 */
using Fathom.Desktop.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Fathom.Desktop.Placeholder;

/// <summary>The placeholder backdrop's textures, all computed at start-up.</summary>
internal sealed class PlaceholderArt : IDisposable
{
    public const int SkyHeight = 260;
    /// <summary>
    /// Mean height of the wave. WaveAt swings at most 7 + 4 = 11 px around it, so the edge stays
    /// between 185 and 207, inside the 260 px sky texture.
    /// </summary>
    public const float Waterline = 196;

    public static readonly Color Navy = new(0x0B, 0x25, 0x45);
    public static readonly Color Abyss = new(0x02, 0x1C, 0x33);

    public PlaceholderArt(GraphicsDevice device)
    {
        Pixel = ProceduralTextures.Pixel(device);
        Line = ProceduralTextures.Field(device, 1, 6, (_, v) => new Vector4(1, 1, 1, v is > 0.2f and < 0.8f ? 1 : 0));
        Water = MakeWater(device);
        Sky = MakeSky(device);
        Ray = MakeRay(device);
        Bubble = MakeBubble(device);
        Glow = ProceduralTextures.Glow(device, 64);
        Disc = ProceduralTextures.Disc(device, 64);
        Fish = MakeFish(device);
        Hook = MakeHook(device);
        Bobber = MakeBobber(device);
    }

    public Texture2D Pixel { get; }

    /// <summary>A horizontal strip with transparent top and bottom rows, so a rotated thin line gets soft edges.</summary>
    public Texture2D Line { get; }
    public Texture2D Water { get; }
    public Texture2D Sky { get; }
    public Texture2D Ray { get; }
    public Texture2D Bubble { get; }
    public Texture2D Glow { get; }
    public Texture2D Disc { get; }
    public Texture2D Fish { get; }
    public Texture2D Hook { get; }
    public Texture2D Bobber { get; }

    /// <summary>Height of the waterline at x; periodic over 1080 px so the sky texture can scroll and wrap.</summary>
    public static float WaveAt(float x) =>
        Waterline + 7 * MathF.Sin(x * MathF.Tau / 270f) + 4 * MathF.Sin(x * MathF.Tau / 180f + 1.3f);

    public void Dispose()
    {
        // A texture added to the constructor must be listed here too, or it is not released with
        // the rest.
        foreach (var t in new[] { Pixel, Line, Water, Sky, Ray, Bubble, Glow, Disc, Fish, Hook, Bobber })
            t.Dispose();
    }

    /// <summary>
    /// Eases from 0 at edge0 to 1 at edge1 and stays flat outside; callers write 1 - Smooth for a
    /// falling edge. The edges must differ, since their difference is the divisor. Smooth(7, 9, 8)
    /// gives t = 0.5 and returns 0.5.
    /// </summary>
    private static float Smooth(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>
    /// The water by depth with a vignette baked in, at a quarter of the frame's size: both vary slowly, so
    /// stretching it loses nothing and saves a full-screen blended layer each frame.
    /// </summary>
    private static Texture2D MakeWater(GraphicsDevice device)
    {
        (float, Color)[] depth =
        [
            (0.00f, new Color(0x4F, 0xC3, 0xF7)),
            (0.12f, new Color(0x4F, 0xC3, 0xF7)),
            (0.32f, new Color(0x29, 0xB6, 0xF6)),
            (0.56f, new Color(0x02, 0x77, 0xBD)),
            (0.80f, new Color(0x01, 0x49, 0x7C)),
            (1.00f, Abyss),
        ];
        return ProceduralTextures.Field(device, 270, 480, (u, v) =>
        {
            var dx = (u - 0.5f) * 1.2f;
            var dy = v - 0.5f;
            // The distance from the centre is 1 at the middle of the top and bottom edges, 1.2 at
            // the middle of the sides and about 1.56 in the corners. The shade therefore peaks at
            // 0.5 in the bottom corners but at 0.125 in the top ones.
            var r = MathF.Sqrt(dx * dx + dy * dy) * 2;
            // Darker towards the sides and the deep, barely at all under the bright surface.
            var shade = Smooth(0.6f, 1.25f, r) * 0.5f * (0.25f + 0.75f * v);
            var colour = Vector3.Lerp(ProceduralTextures.GradientAt(depth, v).ToVector3(), Abyss.ToVector3(), shade);
            // Alpha stays 1 because the scene draws this texture with blending off.
            return new Vector4(colour, 1);
        });
    }

    private static Texture2D MakeSky(GraphicsDevice device)
    {
        var skyTop = new Color(0xA6, 0xDF, 0xFF).ToVector3();
        var skyLow = new Color(0xE4, 0xF6, 0xFF).ToVector3();
        return ProceduralTextures.Field(device, 1080, SkyHeight, (u, v) =>
        {
            var x = u * 1080;
            var y = v * SkyHeight;
            var edge = WaveAt(x);
            // Signed vertical distance from the wave: negative in the sky, positive in the water.
            var d = y - edge;
            if (d < -1)
                return new Vector4(Vector3.Lerp(skyTop, skyLow, y / Waterline), 1);
            // Anti-aliased foam line, then a glassy sheen that fades into the water below.
            var foam = 1 - Smooth(7, 9, d);
            // Falls from 1 to 0 across the 1.5 px around the wave. At d = -1 it is 1, so the
            // colour below is skyLow and meets the sky gradient without a step.
            var aboveEdge = 1 - Smooth(-1, 0.5f, d);
            var sheen = (1 - Smooth(9, 60, d)) * 0.28f;
            var a = MathF.Max(MathF.Max(foam, aboveEdge), sheen);
            var colour = aboveEdge > 0.5f ? Vector3.Lerp(Vector3.One, skyLow, aboveEdge) : Vector3.One;
            return new Vector4(colour, a);
        });
    }

    private static Texture2D MakeRay(GraphicsDevice device) => ProceduralTextures.Field(device, 128, 512, (u, v) =>
    {
        // The beam widens downwards, from a half-width of 0.18 to 0.48 of the texture.
        var halfWidth = 0.18f + 0.3f * v;
        var across = (u - 0.5f) / halfWidth;
        var beam = MathF.Exp(-across * across * 2.5f);
        // Fades in over the top 6% and reaches zero at the bottom, so neither end of the ray shows
        // a hard cut.
        var fade = MathF.Pow(1 - v, 1.6f) * Smooth(0, 0.06f, v);
        return new Vector4(1, 1, 1, beam * fade);
    });

    private static Texture2D MakeBubble(GraphicsDevice device) => ProceduralTextures.Field(device, 64, 64, (u, v) =>
    {
        // 0 at the centre and 1 where the circle touches the texture's sides.
        var d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2;
        var inside = 1 - Smooth(0.94f, 1f, d);
        var rim = Smooth(0.62f, 0.9f, d) * inside;
        var hx = u - 0.36f;
        var hy = v - 0.32f;
        // This spot lies wholly within the disc, so it needs no masking by inside. Taking the
        // maximum below lets the strongest layer win instead of adding them up past 1.
        var highlight = 1 - Smooth(0.05f, 0.12f, MathF.Sqrt(hx * hx + hy * hy));
        var a = MathF.Max(MathF.Max(rim * 0.85f, inside * 0.14f), highlight * 0.95f);
        return new Vector4(1, 1, 1, a);
    });

    private static Texture2D MakeFish(GraphicsDevice device) => ProceduralTextures.Shape(device, 160, 80, (x, y) =>
    {
        // Facing right: an oval body and a forked tail on the left.
        var bx = (x - 92) / 60;
        var by = (y - 40) / 26;
        if (bx * bx + by * by <= 1)
            return true;
        // Runs from 0 at the tail's left end, x = 6, to 1 at x = 46, which is already inside the
        // body, so the two parts join.
        var t = (x - 6) / 40;
        var dy = MathF.Abs(y - 40);
        // The first limit narrows the tail from 34 px either side of the middle to 4; the second
        // cuts the fork, 16 px deep at the left end and closing to nothing at x = 46.
        return t is >= 0 and <= 1 && dy <= 34 - 30 * t && dy >= 16 * (1 - t) * (1 - t);
    }, Color.White);

    private static Texture2D MakeHook(GraphicsDevice device) => ProceduralTextures.Shape(device, 80, 128, (x, y) =>
    {
        bool Ring(float cx, float cy, float inner, float outer)
        {
            var d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
            return d >= inner && d <= outer;
        }
        var shaft = MathF.Abs(x - 56) <= 4 && y >= 14 && y <= 88;
        var eye = Ring(56, 9, 3.5f, 8);
        // The lower half of a ring. At y = 88 it spans x 12 to 20 and 52 to 60, exactly the widths
        // of tip and shaft, so the three join flush.
        var bend = y >= 88 && Ring(36, 88, 16, 24);
        var tip = MathF.Abs(x - 16) <= 4 && y >= 66 && y <= 88;
        // A wedge 9.9 px wide at y = 62 that narrows to nothing at y = 80.
        var barb = y >= 62 && y <= 80 && x >= 16 && x <= 16 + (80 - y) * 0.55f;
        return shaft || eye || bend || tip || barb;
    }, new Color(0xE3, 0xEA, 0xEF));

    private static Texture2D MakeBobber(GraphicsDevice device) => ProceduralTextures.Field(device, 72, 96, (u, v) =>
    {
        // Red cap, white belly, a dark band between, and a short stick on top.
        var x = u * 72;
        var y = v * 96;
        var d = MathF.Sqrt((x - 36) * (x - 36) + (y - 60) * (y - 60));
        var body = 1 - Smooth(30, 32, d);
        // The product of three fades limits the stick in width, at its foot and at its top.
        var stick = (1 - Smooth(3, 4.5f, MathF.Abs(x - 36))) * (1 - Smooth(30, 31.5f, y)) * Smooth(6, 8, y);
        Vector3 colour;
        if (stick > body)
            colour = new Color(0x8D, 0x5A, 0x3B).ToVector3();
        else if (y < 56)
            colour = new Color(0xFF, 0x5A, 0x5F).ToVector3();
        else if (y < 62)
            colour = Navy.ToVector3();
        else
            colour = new Vector3(0.98f, 0.97f, 0.94f);
        var gx = x - 26;
        var gy = y - 44;
        var glint = (1 - Smooth(3, 6, MathF.Sqrt(gx * gx + gy * gy))) * body;
        colour = Vector3.Lerp(colour, Vector3.One, glint * 0.9f);
        return new Vector4(colour, MathF.Max(body, stick));
    });
}
