/*
 * Lays the atlas sprites out in rows on one image, in the order of SpriteNames.All, and can turn
 * an image grey. RenderSheet works in two passes: it first places the sprites, because the sheet's
 * height is known only after the last row, then paints the background and blends each sprite onto
 * it. Pixels are premultiplied RGBA bytes, and BlendPixel does the mixing for plain and nine-slice
 * sprites alike.
 */
using Fathom.Engine.Drawing;

namespace Fathom.Game.Art;

/// <summary>A contact sheet of every sprite on a water gradient, for looking at the art.</summary>
public static class ArtPreview
{
    private const int SheetWidth = 1800;
    private const int Gap = 28;

    public static PixelImage RenderSheet() => RenderSheet(ArtLibrary.Build());

    public static PixelImage RenderSheet(ArtAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        var placements = new List<(ArtSprite Sprite, int X, int Y, int W, int H)>();
        int x = Gap, y = Gap, rowHeight = 0;
        foreach (var name in SpriteNames.All)
        {
            // An atlas may hold only some of the names, as the loading atlas does; the missing
            // ones take up no space.
            if (!atlas.Sprites.TryGetValue(name, out var s)) continue;
            var (w, h) = (s.Rect.Width, s.Rect.Height);
            // Nine-slice sprites are shown stretched, so the slicing is checked too.
            if (s.Borders != null) (w, h) = (Math.Max(w, (int)(w * 2.2f)), Math.Max(h, (int)(h * 1.2f)));
            if (x + w + Gap > SheetWidth) { x = Gap; y += rowHeight + Gap; rowHeight = 0; }
            placements.Add((s, x, y, w, h));
            x += w + Gap;
            rowHeight = Math.Max(rowHeight, h);
        }
        var sheet = Background(SheetWidth, y + rowHeight + Gap);
        foreach (var (s, px, py, w, h) in placements)
        {
            if (s.Borders is { } b) DrawNineSlice(sheet, atlas.Image, s.Rect, b, px, py, w, h);
            else Blend(sheet, atlas.Image, s.Rect, px, py);
        }
        return sheet;
    }

    /// <summary>The same image in luma greyscale, for the tier check.</summary>
    public static PixelImage ToGreyscale(PixelImage image)
    {
        var bytes = (byte[])image.Rgba.Clone();
        for (var i = 0; i < bytes.Length; i += 4)
        {
            // Colour is premultiplied, so grey must not exceed alpha; the minimum keeps that true
            // after rounding. (100, 200, 50) at full alpha gives 153.
            var g = (byte)Math.Min(bytes[i + 3], (int)(0.299f * bytes[i] + 0.587f * bytes[i + 1] + 0.114f * bytes[i + 2] + 0.5f));
            bytes[i] = bytes[i + 1] = bytes[i + 2] = g;
        }
        return PixelImage.Wrap(image.Width, image.Height, bytes);
    }

    private static PixelImage Background(int w, int h)
    {
        using var c = new ShapeCanvas(w, h);
        c.Fill(ShapePath.Rect(0, 0, w, h), Paint.Linear(new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(0, h),
            (0, Palette.Sky), (0.12f, Palette.WaterSurface), (0.35f, Palette.WaterShallow), (0.6f, Palette.WaterMid),
            (0.82f, Palette.WaterDeep), (1, Palette.WaterAbyss)));
        return c.ToImage();
    }

    private static void Blend(PixelImage dst, PixelImage src, AtlasRegion r, int dx, int dy)
    {
        for (var y = 0; y < r.Height; y++)
        for (var x = 0; x < r.Width; x++)
            BlendPixel(dst, dx + x, dy + y, src, r.X + x, r.Y + y);
    }

    private static void DrawNineSlice(PixelImage dst, PixelImage src, AtlasRegion r, SpriteBorders b, int dx, int dy, int w, int h)
    {
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
            BlendPixel(dst, dx + x, dy + y, src, r.X + Map(x, w, r.Width, b.Left, b.Right), r.Y + Map(y, h, r.Height, b.Top, b.Bottom));
    }

    /// <summary>
    /// Borders keep their size and only the middle stretches. With size 88, srcSize 40 and borders
    /// of 10, v = 5 gives 5, v = 44 gives 20 and v = 80 gives 32.
    /// </summary>
    private static int Map(int v, int size, int srcSize, int lead, int trail)
    {
        if (v < lead) return v;
        if (v >= size - trail) return srcSize - (size - v);
        var middle = Math.Max(1, srcSize - lead - trail);
        return lead + (int)((v - lead) / (float)Math.Max(1, size - lead - trail) * middle);
    }

    private static void BlendPixel(PixelImage dst, int x, int y, PixelImage src, int sx, int sy)
    {
        if (!dst.Contains(x, y)) return;
        var si = (sy * src.Width + sx) * 4;
        int a = src.Rgba[si + 3];
        if (a == 0) return;
        var di = (y * dst.Width + x) * 4;
        // Premultiplied source-over, with 127 added to round the division. Source 64 at alpha 128
        // over 200 gives 64 + 100 = 164; the sum fits a byte while no colour exceeds its alpha.
        for (var k = 0; k < 4; k++)
            dst.Rgba[di + k] = (byte)(src.Rgba[si + k] + (dst.Rgba[di + k] * (255 - a) + 127) / 255);
    }
}
