/*
 * Writes random pixels with PngWriter and reads them back with StbImageSharp, an independent
 * decoder, so an encoding mistake cannot cancel itself out.
 */
using Fathom.Engine.Drawing.Images;
using StbImageSharp;

namespace Fathom.Desktop.Tests.Rendering;

public class ScreenshotPngTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 5)]
    [InlineData(300, 2)]
    public void Encoded_pixels_decode_to_the_same_colours_with_alpha_dropped(int width, int height)
    {
        // Seeding from the size gives the same pixels on each run, so a failure can be repeated.
        var random = new Random(width * 31 + height);
        var rgba = new byte[width * height * 4];
        random.NextBytes(rgba);

        using var png = new MemoryStream();
        PngWriter.WriteOpaque(png, width, height, rgba);
        var image = ImageResult.FromMemory(png.ToArray(), ColorComponents.RedGreenBlueAlpha);

        // Every PNG ends with the same IEND chunk, whose checksum is fixed: a wrong CRC table shows here.
        Assert.Equal(new byte[] { 0, 0, 0, 0, 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82 }, png.ToArray()[^12..]);
        Assert.Equal((width, height), (image.Width, image.Height));
        for (var i = 0; i < width * height; i++)
        {
            // The input alpha is random too, so 255 throughout the result shows it was replaced.
            Assert.Equal(rgba.AsSpan(i * 4, 3).ToArray(), image.Data.AsSpan(i * 4, 3).ToArray());
            Assert.Equal(255, image.Data[i * 4 + 3]);
        }
    }

    /// <summary>
    /// A 2 by 2 image needs 2 * 2 * 4 = 16 bytes; 15 is one short.
    /// </summary>
    [Fact]
    public void A_buffer_of_the_wrong_size_is_refused()
        => Assert.Throws<ArgumentException>(() => PngWriter.WriteOpaque(Stream.Null, 2, 2, new byte[15]));
}
