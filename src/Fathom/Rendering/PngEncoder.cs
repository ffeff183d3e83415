/*
 * Turns a block of RGBA pixels into a complete PNG written straight to the caller's stream. Encode
 * checks the sizes, then writes the signature and the header, pixel and end chunks in the order
 * the format demands. Compress builds the pixel data in memory first, because WriteChunk must put
 * a chunk's length ahead of its data. WriteChunk closes each chunk with a checksum from the table
 * built once at type load.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Fathom.Desktop.Rendering;

/// <summary>Writes 8-bit RGB PNG files from RGBA pixels (alpha dropped: frames are opaque).</summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static void Encode(Stream output, int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"expected {width * height * 4} bytes for {width}x{height} RGBA, got {rgba.Length}", nameof(rgba));

        output.Write(Signature);

        // Bytes 10 to 12 stay zero: deflate compression, the standard filter set, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 2; // colour type: RGB
        WriteChunk(output, "IHDR", header);

        WriteChunk(output, "IDAT", Compress(width, height, rgba));
        WriteChunk(output, "IEND", []);
    }

    private static byte[] Compress(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var stride = width * 3;
        // Starts as zeros, which is what PNG takes as the row above the first, so row 0 is stored
        // unchanged.
        var previous = new byte[stride];
        var row = new byte[stride];
        var filtered = new byte[stride + 1];
        using var buffer = new MemoryStream();
        using (var zlib = new ZLibStream(buffer, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                var source = rgba.Slice(y * width * 4, width * 4);
                for (int x = 0, i = 0; x < width; x++, i += 3)
                {
                    row[i] = source[x * 4];
                    row[i + 1] = source[x * 4 + 1];
                    row[i + 2] = source[x * 4 + 2];
                }
                // "Up" filter: smooth vertical gradients become runs of zeros.
                filtered[0] = 2;
                // The subtraction wraps modulo 256 and the decoder's addition wraps back: 3 under
                // 5 is stored as 254, and 254 + 5 gives 3.
                for (var i = 0; i < stride; i++)
                    filtered[i + 1] = (byte)(row[i] - previous[i]);
                zlib.Write(filtered);
                (previous, row) = (row, previous);
            }
        }
        // Read only after the zlib stream is disposed, since disposing writes its last block and
        // checksum.
        return buffer.ToArray();
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // The checksum covers type and data but not the length; the running value passes through
        // both calls and is inverted only at the end.
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // Eight shifts, one per bit of the index, so Crc can take a whole byte per lookup.
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
