/*
 * Arranges images on one sheet and reports where each landed. Pack tries growing sizes and
 * PackFixed a single one; both validate first, find a full layout second and copy pixels last, so
 * no atlas image is allocated for a size that fails. Placement works on padded cells, while the
 * regions handed back cover only the image inside its gutter. TryPlace keeps a skyline, the height
 * already used along the atlas width, which TopOf reads and Raise updates.
 */
namespace Fathom.Engine.Drawing.Images;

/// <summary>
/// Packs named images into one atlas (skyline, bottom-left). Each image gets a gutter of
/// <c>padding</c> pixels on every side filled with its own edge pixels, so linear filtering at
/// the region's border samples the image itself and never a neighbour.
/// </summary>
public static class AtlasPacker
{
    public const int DefaultPadding = 2;
    public const int DefaultMaxSize = 4096;

    /// <summary>Packs into the smallest power-of-two atlas (width ≥ height, at most 2:1) that fits.</summary>
    public static PackedAtlas Pack(IEnumerable<KeyValuePair<string, PixelImage>> images,
        int padding = DefaultPadding, int maxSize = DefaultMaxSize)
    {
        var items = Validate(images, padding);
        // The gutter counts on both sides, so a 10x6 image with padding 2 takes a 14x10 cell, 140
        // pixels.
        long area = items.Sum(i => (long)(i.Image.Width + 2 * padding) * (i.Image.Height + 2 * padding));
        // Max throws on an empty list, so no images means limits of 1 and the result is a 1x1
        // atlas without regions.
        var widest = items.Count == 0 ? 1 : items.Max(i => i.Image.Width + 2 * padding);
        var tallest = items.Count == 0 ? 1 : items.Max(i => i.Image.Height + 2 * padding);
        foreach (var (w, h) in PowerOfTwoSizes(maxSize))
        {
            // Cheap rejection before a placement attempt: the 140-pixel cell above skips 16x8 (128
            // pixels) and is tried at 16x16. Passing is no promise of a fit, because the skyline
            // can leave gaps, so a null placement moves on to the next size.
            if ((long)w * h < area || w < widest || h < tallest) continue;
            var placed = TryPlace(items, w, h, padding);
            if (placed != null) return Compose(items, placed, w, h, padding);
        }
        throw new InvalidOperationException($"{items.Count} images ({area} px with padding) do not fit in {maxSize}x{maxSize}");
    }

    /// <summary>Packs into an atlas of exactly the given size.</summary>
    public static PackedAtlas PackFixed(IEnumerable<KeyValuePair<string, PixelImage>> images, int width, int height,
        int padding = DefaultPadding)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "atlas size must be positive");
        var items = Validate(images, padding);
        var placed = TryPlace(items, width, height, padding)
            ?? throw new InvalidOperationException($"{items.Count} images do not fit in {width}x{height}");
        return Compose(items, placed, width, height, padding);
    }

    private sealed record Item(string Name, PixelImage Image);

    /// <summary>
    /// The list's order matters later: an item's index here is also its index in the cells TryPlace
    /// returns. Names must differ ordinally because Compose uses them as dictionary keys.
    /// </summary>
    private static List<Item> Validate(IEnumerable<KeyValuePair<string, PixelImage>> images, int padding)
    {
        ArgumentNullException.ThrowIfNull(images);
        if (padding < 0) throw new ArgumentOutOfRangeException(nameof(padding), "padding cannot be negative");
        var items = new List<Item>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, image) in images)
        {
            if (string.IsNullOrEmpty(name)) throw new ArgumentException("an atlas image needs a name", nameof(images));
            ArgumentNullException.ThrowIfNull(image, name);
            if (!names.Add(name)) throw new ArgumentException($"the name '{name}' is used twice", nameof(images));
            items.Add(new Item(name, image));
        }
        return items;
    }

    /// <summary>
    /// Yields 1x1, 2x1, 2x2, 4x2, 4x4 and so on, each twice the area of the last, so the first fit
    /// is the smallest. A limit of 3000 ends at 2048x2048.
    /// </summary>
    private static IEnumerable<(int W, int H)> PowerOfTwoSizes(int maxSize)
    {
        for (var w = 1; w <= maxSize; w *= 2)
        {
            if (w / 2 >= 1) yield return (w, w / 2);
            yield return (w, w);
        }
    }

    /// <summary>Top-left corners of each item's padded cell, in item order, or null if they do not fit.</summary>
    private static (int X, int Y)[]? TryPlace(List<Item> items, int width, int height, int padding)
    {
        // Tallest first keeps the skyline flatter. Names are unique, so the last key settles every
        // tie and the layout does not depend on input order.
        var order = Enumerable.Range(0, items.Count)
            .OrderByDescending(i => items[i].Image.Height)
            .ThenByDescending(i => items[i].Image.Width)
            .ThenBy(i => items[i].Name, StringComparer.Ordinal)
            .ToArray();
        var result = new (int X, int Y)[items.Count];
        // Segments run left to right without gaps and together span the full width; Y is the first
        // free row above each. Raise must preserve this.
        var skyline = new List<(int X, int Y, int W)> { (0, 0, width) };
        foreach (var index in order)
        {
            var w = items[index].Image.Width + 2 * padding;
            var h = items[index].Image.Height + 2 * padding;
            int bestSegment = -1, bestX = 0, bestY = int.MaxValue;
            for (var s = 0; s < skyline.Count; s++)
            {
                var x = skyline[s].X;
                // Segments are in ascending X, so once one starts too far right the later ones do
                // too.
                if (x + w > width) break;
                var y = TopOf(skyline, s, w);
                // The strict comparison keeps the leftmost of equally high positions.
                if (y + h <= height && y < bestY) (bestSegment, bestX, bestY) = (s, x, y);
            }
            if (bestSegment < 0) return null;
            result[index] = (bestX, bestY);
            Raise(skyline, bestSegment, bestX, w, bestY + h);
        }
        return result;
    }

    /// <summary>
    /// A cell starting at this segment may span several, and it has to rest on the one reaching
    /// furthest down the image.
    /// </summary>
    private static int TopOf(List<(int X, int Y, int W)> skyline, int start, int w)
    {
        var end = skyline[start].X + w;
        var top = 0;
        for (var s = start; s < skyline.Count && skyline[s].X < end; s++) top = Math.Max(top, skyline[s].Y);
        return top;
    }

    /// <summary>
    /// Replaces the stretch x..x+w with one segment at the new height. Placing a 4x3 cell on a
    /// fresh skyline (0, 0, 10) gives (0, 3, 4) and (4, 0, 6).
    /// </summary>
    private static void Raise(List<(int X, int Y, int W)> skyline, int start, int x, int w, int top)
    {
        var end = x + w;
        var s = start;
        while (s < skyline.Count && skyline[s].X < end)
        {
            var seg = skyline[s];
            var segEnd = seg.X + seg.W;
            if (segEnd <= end) skyline.RemoveAt(s);
            else
            {
                // Only the last overlapped segment can stick out past the cell; its right-hand
                // remainder keeps its old height.
                skyline[s] = (end, seg.Y, segEnd - end);
                break;
            }
        }
        skyline.Insert(start, (x, top, w));
        // Joins neighbours of equal height so wider cells can start there. Going backwards keeps
        // the indices still to be visited valid after a removal.
        for (var i = skyline.Count - 1; i > 0; i--)
            if (skyline[i - 1].Y == skyline[i].Y)
            {
                skyline[i - 1] = (skyline[i - 1].X, skyline[i - 1].Y, skyline[i - 1].W + skyline[i].W);
                skyline.RemoveAt(i);
            }
    }

    private static PackedAtlas Compose(List<Item> items, (int X, int Y)[] cells, int width, int height, int padding)
    {
        var atlas = new PixelImage(width, height);
        var regions = new Dictionary<string, AtlasRegion>(items.Count, StringComparer.Ordinal);
        for (var i = 0; i < items.Count; i++)
        {
            var img = items[i].Image;
            var region = new AtlasRegion(cells[i].X + padding, cells[i].Y + padding, img.Width, img.Height);
            atlas.CopyFrom(img, region.X, region.Y);
            Extrude(atlas, region, padding);
            regions.Add(items[i].Name, region);
        }
        return new PackedAtlas(atlas, regions);
    }

    /// <summary>
    /// Needs the image already copied in, and relies on the cell having reserved the gutter, so
    /// these writes stay inside the atlas and off other images.
    /// </summary>
    private static void Extrude(PixelImage atlas, AtlasRegion r, int padding)
    {
        if (padding == 0) return;
        var px = atlas.Rgba;
        var stride = atlas.Width * 4;
        // Rows first (left/right gutters), then whole padded rows up and down so corners get the corner pixel.
        for (var y = r.Y; y < r.Bottom; y++)
        {
            var row = y * stride;
            for (var k = 1; k <= padding; k++)
            {
                Buffer.BlockCopy(px, row + r.X * 4, px, row + (r.X - k) * 4, 4);
                Buffer.BlockCopy(px, row + (r.Right - 1) * 4, px, row + (r.Right - 1 + k) * 4, 4);
            }
        }
        // The span includes the side gutters filled above, which is why that loop has to run
        // first.
        var span = (r.Width + 2 * padding) * 4;
        var left = (r.X - padding) * 4;
        for (var k = 1; k <= padding; k++)
        {
            Buffer.BlockCopy(px, r.Y * stride + left, px, (r.Y - k) * stride + left, span);
            Buffer.BlockCopy(px, (r.Bottom - 1) * stride + left, px, (r.Bottom - 1 + k) * stride + left, span);
        }
    }
}
