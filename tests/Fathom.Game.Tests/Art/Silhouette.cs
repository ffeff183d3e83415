/*
 * Measures a sprite's solid pixels for the size and greyscale tests. Of scans the sprite's
 * rectangle once, gathering bounds, area and brightness sums, and then turns them into ratios and
 * a world length.
 */
using Fathom.Engine.Drawing;
using Fathom.Game.Art;

namespace Fathom.Game.Tests.Art;

/// <summary>Greyscale shape measures of one sprite, as a colour-blind player would compare them.</summary>
public sealed record Silhouette(float Aspect, float Fill, float MeanLuma, float LumaSpread, float Length)
{
    public static Silhouette Of(ArtAtlas atlas, string name)
    {
        var s = atlas[name];
        var img = atlas.Image;
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        double area = 0, lumaSum = 0, lumaSq = 0, weight = 0;
        for (var y = 0; y < s.Rect.Height; y++)
        for (var x = 0; x < s.Rect.Width; x++)
        {
            var (r, g, b, a) = img.GetPixel(s.Rect.X + x, s.Rect.Y + y);
            // Soft edges and glows below alpha 200 count towards neither bounds, area nor
            // brightness.
            if (a < 200) continue;
            minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
            minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            area++;
            // Channels are premultiplied; dividing by alpha undoes that and scales luma to 0..1.
            var luma = (0.299 * r + 0.587 * g + 0.114 * b) / a;
            lumaSum += luma;
            lumaSq += luma * luma;
            weight++;
        }
        if (weight == 0) throw new InvalidOperationException($"{name} has no solid pixels");
        var w = maxX - minX + 1;
        var h = maxY - minY + 1;
        var mean = lumaSum / weight;
        // Rounding can push the variance of a flat colour just below zero, and Sqrt would then
        // return NaN.
        var spread = Math.Sqrt(Math.Max(0, lumaSq / weight - mean * mean));
        return new Silhouette(w / (float)h, (float)(area / (w * h)), (float)mean, (float)spread, w / s.PixelsPerUnit);
    }
}
