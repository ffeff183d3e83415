/*
 * Checks that AtlasPacker places images apart and copies their pixels faithfully, and that it
 * refuses input it cannot pack. Images builds repeatable input from a seed. The main test then
 * checks the returned regions and atlas against that input: sizes, bounds, overlap between pairs,
 * and finally the pixels with their gutters.
 */
using Fathom.Engine.Drawing;
using Xunit;

namespace Fathom.Engine.Tests.Drawing;

public class AtlasPackerTests
{
    /// <summary>Images of assorted sizes, each filled with its own colour and a distinct border.</summary>
    private static List<KeyValuePair<string, PixelImage>> Images(int count, int seed)
    {
        // The upper bounds of Next are exclusive, so widths run from 1 to 119 and heights from 1
        // to 89.
        var rng = new Random(seed);
        var list = new List<KeyValuePair<string, PixelImage>>();
        for (var i = 0; i < count; i++)
        {
            var img = new PixelImage(rng.Next(1, 120), rng.Next(1, 90));
            for (var y = 0; y < img.Height; y++)
            for (var x = 0; x < img.Width; x++)
            {
                var edge = x == 0 || y == 0 || x == img.Width - 1 || y == img.Height - 1;
                // The red value wraps in the cast once i passes 51 (52 * 5 = 260 becomes 4), but
                // images still differ in red because 5 is odd, which keeps up to 256 values
                // distinct.
                img.SetPixel(x, y, (byte)(i * 5), (byte)(edge ? 255 : x), (byte)(edge ? 255 : y), 255);
            }
            list.Add(KeyValuePair.Create($"img{i}", img));
        }
        return list;
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(2, 4)]
    public void PacksWithoutOverlapInsideWithExtrudedGutters(int padding, int seed)
    {
        var images = Images(60, seed);
        var packed = AtlasPacker.Pack(images, padding);
        var atlas = packed.Image;

        Assert.True(int.IsPow2(atlas.Width) && int.IsPow2(atlas.Height), $"{atlas.Width}x{atlas.Height}");
        // A region covers the image alone, so the cell adds the gutter on all sides: with padding
        // 2, a 10x10 image takes a 14x14 cell. Testing cells for overlap shows that neighbours do
        // not share gutters. ToList makes the assertions in the lambda run here.
        var cells = images.Select(kv =>
        {
            var r = packed.Regions[kv.Key];
            Assert.Equal((kv.Value.Width, kv.Value.Height), (r.Width, r.Height));
            var cell = new AtlasRegion(r.X - padding, r.Y - padding, r.Width + 2 * padding, r.Height + 2 * padding);
            Assert.True(cell.X >= 0 && cell.Y >= 0 && cell.Right <= atlas.Width && cell.Bottom <= atlas.Height, $"{kv.Key} {cell}");
            return (kv.Key, Cell: cell);
        }).ToList();
        for (var i = 0; i < cells.Count; i++)
        for (var j = i + 1; j < cells.Count; j++)
            Assert.False(cells[i].Cell.Intersects(cells[j].Cell), $"{cells[i].Key} overlaps {cells[j].Key}");

        foreach (var (name, img) in images)
        {
            var r = packed.Regions[name];
            for (var y = -padding; y < r.Height + padding; y++)
            for (var x = -padding; x < r.Width + padding; x++)
            {
                // Clamping sends a gutter position to the nearest edge pixel: x = -2 reads column
                // 0, and x = Width + 1 reads column Width - 1. With padding 0 the loops cover just
                // the image.
                var expected = img.GetPixel(Math.Clamp(x, 0, r.Width - 1), Math.Clamp(y, 0, r.Height - 1));
                Assert.Equal(expected, atlas.GetPixel(r.X + x, r.Y + y));
            }
        }
    }

    [Fact]
    public void FixedSizeIsHonouredAndOverflowIsAClearError()
    {
        var images = Images(12, 7);
        var packed = AtlasPacker.PackFixed(images, 1024, 512);
        Assert.Equal((1024, 512), (packed.Image.Width, packed.Image.Height));
        Assert.Equal(12, packed.Regions.Count);

        var ex = Assert.Throws<InvalidOperationException>(() => AtlasPacker.PackFixed(images, 64, 64));
        // The message must name the size that was too small, so that the failure can be understood
        // from the text.
        Assert.Contains("64x64", ex.Message);
        // Pack chooses its own size, so here maxSize is what makes it give up.
        Assert.Throws<InvalidOperationException>(() => AtlasPacker.Pack(images, maxSize: 32));
    }

    [Fact]
    public void RejectsDuplicateNamesAndNegativePadding()
    {
        var img = new PixelImage(4, 4);
        // Regions are looked up by name, so two images under one name could not both be found.
        Assert.Throws<ArgumentException>(() => AtlasPacker.Pack([KeyValuePair.Create("a", img), KeyValuePair.Create("a", img)]));
        Assert.Throws<ArgumentOutOfRangeException>(() => AtlasPacker.Pack([KeyValuePair.Create("a", img)], padding: -1));
    }
}
