using Fathom.Engine.Drawing;
using Xunit;

namespace Fathom.Engine.Tests.Drawing;

public class PngWriterTests
{
    [Fact]
    public void RoundTripGivesStraightAlphaPixelsWithValidChunks()
    {
        var image = new PixelImage(5, 3);
        // Premultiplied inputs and the straight colour a decoder must see.
        var cases = new (int X, int Y, byte R, byte G, byte B, byte A, byte ER, byte EG, byte EB)[]
        {
            (0, 0, 255, 0, 0, 255, 255, 0, 0),
            (1, 0, 64, 32, 0, 128, 128, 64, 0),
            (4, 2, 10, 20, 30, 40, 64, 128, 191),
            (2, 1, 0, 0, 0, 0, 0, 0, 0),
            (3, 2, 200, 100, 50, 200, 255, 128, 64),
        };
        foreach (var c in cases) image.SetPixel(c.X, c.Y, c.R, c.G, c.B, c.A);

        var png = PngReader.Read(PngWriter.Encode(image));

        Assert.Equal((5, 3, 8, 6), (png.Width, png.Height, png.BitDepth, png.ColorType));
        Assert.Equal("IHDR", png.Chunks[0]);
        Assert.Equal("IEND", png.Chunks[^1]);
        foreach (var c in cases)
        {
            var i = (c.Y * 5 + c.X) * 4;
            Assert.Equal(c.A, png.Rgba[i + 3]);
            Assert.InRange(png.Rgba[i], c.ER - 1, c.ER + 1);
            Assert.InRange(png.Rgba[i + 1], c.EG - 1, c.EG + 1);
            Assert.InRange(png.Rgba[i + 2], c.EB - 1, c.EB + 1);
        }
    }

    [Fact]
    public void LargerImagesSurviveEveryRow()
    {
        var image = new PixelImage(300, 200);
        for (var y = 0; y < image.Height; y++)
        for (var x = 0; x < image.Width; x++)
            image.SetPixel(x, y, (byte)(x % 256), (byte)(y % 256), (byte)((x * y) % 256), 255);

        var png = PngReader.Read(PngWriter.Encode(image));

        Assert.Equal(image.Rgba, png.Rgba);
    }

    [Fact]
    public void WritesOnlyToTheGivenStreamAndRefusesReadOnlyOnes()
    {
        var image = new PixelImage(2, 2);
        using var ms = new MemoryStream();
        ms.WriteByte(42);
        PngWriter.Write(image, ms);
        Assert.Equal(42, ms.ToArray()[0]);
        Assert.Equal(PngWriter.Encode(image), ms.ToArray()[1..]);

        using var readOnly = new MemoryStream(new byte[16], writable: false);
        Assert.Throws<ArgumentException>(() => PngWriter.Write(image, readOnly));
    }
}
