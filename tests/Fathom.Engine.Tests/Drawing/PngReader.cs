/*
 * Decodes PNG files without calling the engine's own code. Read walks the chunks in file order,
 * checks their CRCs, takes the format from IHDR and gathers the IDAT data, which is then inflated
 * and handed to Unfilter to rebuild the pixels. Bit depth and colour type are returned for the
 * caller to check, not enforced here.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Fathom.Engine.Tests.Drawing;

/// <summary>A minimal independent PNG reader for 8-bit RGBA files: checks CRCs, inflates and unfilters.</summary>
internal static class PngReader
{
    public sealed record Png(int Width, int Height, int BitDepth, int ColorType, byte[] Rgba, List<string> Chunks);

    public static Png Read(byte[] file)
    {
        byte[] signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (!file.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("bad signature");
        var pos = 8;
        int width = 0, height = 0, depth = 0, type = 0;
        // PNG allows one compressed stream to be split over several IDAT chunks, so the pieces are
        // joined before inflating.
        var idat = new MemoryStream();
        var chunks = new List<string>();
        while (pos < file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            var name = Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos + 8 + length));
            // The CRC covers the four type bytes and the data but not the length field, hence the
            // start at pos + 4 and the size length + 4.
            if (crc != Crc32(file.AsSpan(pos + 4, length + 4))) throw new InvalidDataException($"bad CRC in {name}");
            chunks.Add(name);
            if (name == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                depth = data[8];
                type = data[9];
            }
            else if (name == "IDAT") idat.Write(data);
            // The 12 bytes are the length, type and CRC fields, four each; a chunk without data
            // still moves on by 12.
            pos += 12 + length;
        }
        // Writing left the position at the end, where the decompressor would find nothing to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        return new Png(width, height, depth, type, Unfilter(raw.ToArray(), width, height), chunks);
    }

    /// <summary>
    /// Expects four bytes per pixel and one filter byte before each row. A 5x3 image has a stride
    /// of 20, so raw must hold 21 * 3 = 63 bytes and the output holds 60.
    /// </summary>
    private static byte[] Unfilter(byte[] raw, int width, int height)
    {
        var stride = width * 4;
        if (raw.Length != (stride + 1) * height) throw new InvalidDataException("wrong amount of image data");
        var output = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            for (var i = 0; i < stride; i++)
            {
                int x = raw[y * (stride + 1) + 1 + i];
                // Here a, b and c are the same channel in the pixels to the left, above, and above
                // left, with 0 outside the image. They come from output already rebuilt, so rows
                // must run downwards and bytes left to right.
                int a = i >= 4 ? output[y * stride + i - 4] : 0;
                int b = y > 0 ? output[(y - 1) * stride + i] : 0;
                int c = i >= 4 && y > 0 ? output[(y - 1) * stride + i - 4] : 0;
                // The cast keeps the sum modulo 256, as PNG filtering requires: 200 + 100 gives
                // 44.
                output[y * stride + i] = (byte)(filter switch
                {
                    0 => x,
                    1 => x + a,
                    2 => x + b,
                    3 => x + (a + b) / 2,
                    4 => x + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown filter {filter}"),
                });
            }
        }
        return output;
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Picks the neighbour closest to a + b - c. For a = 10, b = 20, c = 10 the estimate is 20,
        // so b wins. Ties go to a, then b; another order would decode some bytes wrongly.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked bit by bit from the low end, with the bits inverted at the
    /// start and the end.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var value in data)
        {
            crc ^= value;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc ^ 0xFFFFFFFFu;
    }
}
