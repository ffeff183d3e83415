/*
 * Checks PngWriter's files with independent tools: StbImageSharp decodes the pixels, while Chunks
 * walks the file and checks CRCs with System.IO.Hashing. PixelImage holds premultiplied colours
 * and PNG stores straight ones, so the expected colours are those divided by alpha.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using StbImageSharp;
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

        var file = PngWriter.Encode(image);
        var chunks = Chunks(file);
        var png = Decode(file);

        Assert.Equal((5, 3), (png.Width, png.Height));
        Assert.Equal("IHDR", chunks[0].Name);
        // Width and height fill bytes 0 to 7 of IHDR, so bit depth is byte 8 and colour type byte
        // 9.
        Assert.Equal((8, 6), (chunks[0].Data[8], chunks[0].Data[9]));  // 8-bit RGBA
        Assert.Equal("IEND", chunks[^1].Name);
        foreach (var c in cases)
        {
            var i = (c.Y * 5 + c.X) * 4;
            Assert.Equal(c.A, png.Data[i + 3]);
            // Straight colour is premultiplied * 255 / alpha: 10 * 255 / 40 = 63.75, expected as
            // 64. The margin of one allows for rounding either way. The bounds are computed as
            // int, so an expected 0 or 255 gives -1 or 256 and does not wrap.
            Assert.InRange(png.Data[i], c.ER - 1, c.ER + 1);
            Assert.InRange(png.Data[i + 1], c.EG - 1, c.EG + 1);
            Assert.InRange(png.Data[i + 2], c.EB - 1, c.EB + 1);
        }
    }

    [Fact]
    public void LargerImagesSurviveEveryRow()
    {
        // With alpha 255 throughout, premultiplied and straight colours are equal, so the decoded
        // bytes can be compared exactly.
        var image = new PixelImage(300, 200);
        for (var y = 0; y < image.Height; y++)
        for (var x = 0; x < image.Width; x++)
            image.SetPixel(x, y, (byte)(x % 256), (byte)(y % 256), (byte)((x * y) % 256), 255);

        var png = Decode(PngWriter.Encode(image));

        Assert.Equal(image.Rgba, png.Data);
    }

    [Fact]
    public void WritesOnlyToTheGivenStreamAndRefusesReadOnlyOnes()
    {
        var image = new PixelImage(2, 2);
        using var ms = new MemoryStream();
        // A byte written beforehand shows that Write begins at the stream's current position and
        // leaves earlier content alone.
        ms.WriteByte(42);
        PngWriter.Write(image, ms);
        Assert.Equal(42, ms.ToArray()[0]);
        Assert.Equal(PngWriter.Encode(image), ms.ToArray()[1..]);

        using var readOnly = new MemoryStream(new byte[16], writable: false);
        // The stream itself would throw NotSupportedException on a write, so ArgumentException
        // shows that the writer checks first.
        Assert.Throws<ArgumentException>(() => PngWriter.Write(image, readOnly));
    }

    /// <summary>
    /// Asks for four channels whatever the file holds, so pixel offsets are multiples of 4; the
    /// stored colour type has to be checked through Chunks.
    /// </summary>
    private static ImageResult Decode(byte[] file) => ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha);

    /// <summary>The file's chunks in order, each checked against its CRC.</summary>
    private static List<(string Name, byte[] Data)> Chunks(byte[] file)
    {
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, file[..8]);
        var chunks = new List<(string, byte[])>();
        for (var pos = 8; pos < file.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            // Type and data are taken as one span because the CRC covers both.
            var typeAndData = file.AsSpan(pos + 4, length + 4);
            Assert.Equal(BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos + 8 + length)), Crc32.HashToUInt32(typeAndData));
            chunks.Add((Encoding.ASCII.GetString(typeAndData[..4]), typeAndData[4..].ToArray()));
            // Skips the data plus 12 bytes for length, type and CRC.
            pos += 12 + length;
        }
        return chunks;
    }
}
