/*
 * Checks PixelImage's limits on size, buffer length and coordinates, its byte layout, and its rule
 * that colours are premultiplied.
 */
using Fathom.Engine.Drawing;
using Xunit;

namespace Fathom.Engine.Tests.Drawing;

public class PixelImageTests
{
    /// <summary>
    /// A byte count of 0 selects the constructor without a buffer. A 2x2 image needs 2 * 2 * 4 = 16
    /// bytes, so 15 is one short.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 0)]
    [InlineData(4, -1, 0)]
    [InlineData(2, 2, 15)]
    public void RejectsBadSizesAndBuffers(int width, int height, int bytes)
    {
        Assert.ThrowsAny<ArgumentException>(() => bytes == 0 ? new PixelImage(width, height) : new PixelImage(width, height, new byte[bytes]));
    }

    [Fact]
    public void PixelsAreRowMajorTopFirstAndMustBePremultiplied()
    {
        var image = new PixelImage(3, 2);
        image.SetPixel(2, 1, 10, 20, 30, 40);
        Assert.Equal(new byte[] { 10, 20, 30, 40 }, image.Rgba.AsSpan((1 * 3 + 2) * 4, 4).ToArray());
        Assert.Equal(((byte)10, (byte)20, (byte)30, (byte)40), image.GetPixel(2, 1));
        // Red 50 exceeds alpha 40, which a premultiplied colour cannot do.
        Assert.Throws<ArgumentException>(() => image.SetPixel(0, 0, 50, 0, 0, 40));
        Assert.Throws<ArgumentOutOfRangeException>(() => image.GetPixel(3, 0));
        // Two columns starting at x = 2 would need a width of 4, but the image has 3.
        Assert.Throws<ArgumentOutOfRangeException>(() => image.CopyFrom(new PixelImage(2, 2), 2, 0));
    }
}
