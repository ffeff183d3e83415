using System.Numerics;
using System.Text;

namespace Fathom.Cloud.Stores;

/// <summary>
/// PostgreSQL's <c>hashtext</c> for a deterministic collation (its hash_bytes, Bob Jenkins' lookup3 over the
/// UTF-8 bytes, read little-endian), so a server finds a key's partition as PL/Proxy and
/// <c>fathom_partition_of</c> do without asking the database.
/// </summary>
public static class PostgresHash
{
    public static int HashText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int count = Encoding.UTF8.GetByteCount(text);
        Span<byte> bytes = count <= 256 ? stackalloc byte[count] : new byte[count];
        Encoding.UTF8.GetBytes(text, bytes);
        return unchecked((int)HashBytes(bytes));
    }

    /// <summary>The hash masked by the partition count (a power of two), as PL/Proxy picks the partition.</summary>
    public static int PartitionOf(string key, int partitionCount) => HashText(key) & (partitionCount - 1);

    private static uint HashBytes(ReadOnlySpan<byte> k)
    {
        uint a, b, c;
        a = b = c = unchecked(0x9e3779b9 + (uint)k.Length + 3923095);
        while (k.Length >= 12)
        {
            a += Word(k, 0);
            b += Word(k, 4);
            c += Word(k, 8);
            Mix(ref a, ref b, ref c);
            k = k[12..];
        }
        // The tail: the lowest byte of c is left for the length, which is already in the seed.
        switch (k.Length)
        {
            case 11: c += (uint)k[10] << 24; goto case 10;
            case 10: c += (uint)k[9] << 16; goto case 9;
            case 9: c += (uint)k[8] << 8; goto case 8;
            case 8: b += (uint)k[7] << 24; goto case 7;
            case 7: b += (uint)k[6] << 16; goto case 6;
            case 6: b += (uint)k[5] << 8; goto case 5;
            case 5: b += k[4]; goto case 4;
            case 4: a += (uint)k[3] << 24; goto case 3;
            case 3: a += (uint)k[2] << 16; goto case 2;
            case 2: a += (uint)k[1] << 8; goto case 1;
            case 1: a += k[0]; break;
        }
        Final(ref a, ref b, ref c);
        return c;
    }

    private static uint Word(ReadOnlySpan<byte> k, int at) =>
        k[at] | ((uint)k[at + 1] << 8) | ((uint)k[at + 2] << 16) | ((uint)k[at + 3] << 24);

    private static void Mix(ref uint a, ref uint b, ref uint c)
    {
        a -= c; a ^= BitOperations.RotateLeft(c, 4); c += b;
        b -= a; b ^= BitOperations.RotateLeft(a, 6); a += c;
        c -= b; c ^= BitOperations.RotateLeft(b, 8); b += a;
        a -= c; a ^= BitOperations.RotateLeft(c, 16); c += b;
        b -= a; b ^= BitOperations.RotateLeft(a, 19); a += c;
        c -= b; c ^= BitOperations.RotateLeft(b, 4); b += a;
    }

    private static void Final(ref uint a, ref uint b, ref uint c)
    {
        c ^= b; c -= BitOperations.RotateLeft(b, 14);
        a ^= c; a -= BitOperations.RotateLeft(c, 11);
        b ^= a; b -= BitOperations.RotateLeft(a, 25);
        c ^= b; c -= BitOperations.RotateLeft(b, 16);
        a ^= c; a -= BitOperations.RotateLeft(c, 4);
        b ^= a; b -= BitOperations.RotateLeft(a, 14);
        c ^= b; c -= BitOperations.RotateLeft(b, 24);
    }
}
