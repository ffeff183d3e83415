/*
 * Encodes pixels as a PNG stream. The public methods differ only in source and alpha handling and
 * meet in the private Write, which checks its input, then emits the signature and the IHDR, IDAT
 * and IEND chunks in that order. Compress builds the image data row by row, and WriteChunk frames
 * each block with its length and checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Fathom.Engine.Drawing.Images;

/// <summary>
/// The one PNG encoder: a <see cref="PixelImage"/> (premultiplied) as 8-bit RGBA with straight alpha, as PNG
/// requires, or an opaque frame's RGBA pixels as 8-bit RGB.
/// </summary>
public static class PngWriter
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static void Write(PixelImage image, Stream output)
    {
        ArgumentNullException.ThrowIfNull(image);
        Write(output, image.Width, image.Height, image.Rgba, keepAlpha: true);
    }

    public static byte[] Encode(PixelImage image)
    {
        using var ms = new MemoryStream();
        Write(image, ms);
        return ms.ToArray();
    }

    /// <summary>Straight RGBA pixels of an opaque frame, written as RGB: the alpha channel is dropped.</summary>
    public static void WriteOpaque(Stream output, int width, int height, ReadOnlySpan<byte> rgba) =>
        Write(output, width, height, rgba, keepAlpha: false);

    /// <summary>
    /// The checks come before the first output byte, so a rejected call leaves the stream
    /// untouched.
    /// </summary>
    private static void Write(Stream output, int width, int height, ReadOnlySpan<byte> rgba, bool keepAlpha)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (!output.CanWrite) throw new ArgumentException("the stream is not writable", nameof(output));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"expected {width * height * 4} bytes for {width}x{height} RGBA, got {rgba.Length}", nameof(rgba));

        output.Write(Signature);
        // Bytes 10 to 12 stay zero: deflate compression, the standard filter set and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per channel
        header[9] = keepAlpha ? (byte)6 : (byte)2;  // colour type RGBA or RGB
        WriteChunk(output, "IHDR", header);
        WriteChunk(output, "IDAT", Compress(rgba, width, height, keepAlpha));
        WriteChunk(output, "IEND", []);
    }

    private static byte[] Compress(ReadOnlySpan<byte> rgba, int width, int height, bool keepAlpha)
    {
        var stride = width * (keepAlpha ? 4 : 3);
        // Starts as zeros, which is what PNG prescribes as the row above the first one.
        var previous = new byte[stride];
        var current = new byte[stride];
        // One byte longer than the row because each scanline begins with its filter type.
        var filtered = new byte[stride + 1];
        using var ms = new MemoryStream();
        using (var z = new ZLibStream(ms, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                // Input has four bytes per pixel even when the output row has three.
                var source = rgba.Slice(y * width * 4, width * 4);
                if (keepAlpha) Unpremultiply(source, current);
                else DropAlpha(source, current);
                // "Up" filter: cheap and good for the smooth gradients drawn here.
                filtered[0] = 2;
                // The difference wraps modulo 256, and the decoder's addition wraps back: 3 below
                // 250 is stored as 9.
                for (var i = 0; i < stride; i++) filtered[i + 1] = (byte)(current[i] - previous[i]);
                z.Write(filtered);
                (previous, current) = (current, previous);
            }
        }
        // Read after the ZLibStream is disposed, since disposing it writes the final block and
        // checksum.
        return ms.ToArray();
    }

    private static void DropAlpha(ReadOnlySpan<byte> src, Span<byte> dst)
    {
        for (int x = 0, i = 0; i < dst.Length; x += 4, i += 3)
        {
            dst[i] = src[x];
            dst[i + 1] = src[x + 1];
            dst[i + 2] = src[x + 2];
        }
    }

    private static void Unpremultiply(ReadOnlySpan<byte> src, Span<byte> dst)
    {
        for (var i = 0; i < src.Length; i += 4)
        {
            int a = src[i + 3];
            if (a == 0)
            {
                // Avoids dividing by zero. The zeros must be written out because the buffer is
                // reused and still holds an earlier row.
                dst[i] = dst[i + 1] = dst[i + 2] = dst[i + 3] = 0;
                continue;
            }
            dst[i] = Unmul(src[i], a);
            dst[i + 1] = Unmul(src[i + 1], a);
            dst[i + 2] = Unmul(src[i + 2], a);
            dst[i + 3] = (byte)a;
        }
    }

    /// <summary>
    /// Adding half the alpha rounds to nearest: colour 50 at alpha 100 gives 12800 / 100 = 128. The
    /// cap stops a colour above its alpha from wrapping round in the cast.
    /// </summary>
    private static byte Unmul(int c, int a) => (byte)Math.Min(255, (c * 255 + a / 2) / a);

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // The checksum covers the type and the data but not the length. Feeding the first result
        // into the second call treats both arrays as one run, with the inversion applied only at
        // the end.
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Precomputes the effect of eight single-bit steps for each byte value, using the reflected
    /// CRC-32 polynomial, so Crc can advance a byte at a time.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
