using System.Text;

namespace Fathom.Game.Tests.Session.Hardening;

/// <summary>The ways a local file is found damaged: empty, garbage, cut short, wrong shape, broken text.</summary>
internal static class DamagedContent
{
    public static readonly string[] Kinds =
    [
        "empty", "blank", "plain text", "random bytes", "zero bytes", "cut to a third", "cut to two thirds", "last byte missing",
        "invalid UTF-8 inside", "byte-order mark then cut", "wrong shape", "null", "nested past any limit",
    ];

    public static TheoryData<string> All => new(Kinds);

    /// <summary>The damaged bytes of kind <paramref name="kind"/>, made from a sound file <paramref name="valid"/>.</summary>
    public static byte[] Make(string kind, string valid)
    {
        byte[] good = Encoding.UTF8.GetBytes(valid);
        return kind switch
        {
            "empty" => [],
            "blank" => " \n\t "u8.ToArray(),
            "plain text" => "this is not the file you are looking for"u8.ToArray(),
            "random bytes" => RandomBytes(),
            "zero bytes" => new byte[64],
            "cut to a third" => good[..(good.Length / 3)],
            "cut to two thirds" => good[..(good.Length * 2 / 3)],
            "last byte missing" => good[..^1],
            "invalid UTF-8 inside" => BreakText(good),
            "byte-order mark then cut" => [0xEF, 0xBB, 0xBF, .. good[..(good.Length / 2)]],
            "wrong shape" => "[1, 2, 3]"u8.ToArray(),
            "null" => "null"u8.ToArray(),
            "nested past any limit" => Encoding.ASCII.GetBytes(new string('[', 5000) + new string(']', 5000)),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
        };
    }

    private static byte[] RandomBytes()
    {
        var bytes = new byte[512];
        new Random(13).NextBytes(bytes);
        return bytes;
    }

    // Bytes that start no UTF-8 character, put inside the first string value (or else where the first value starts).
    private static byte[] BreakText(byte[] good)
    {
        string text = Encoding.UTF8.GetString(good);
        int value = text.IndexOf(":\"", StringComparison.Ordinal);
        int at = value >= 0 ? value + 2 : text.IndexOf(':') + 1;
        return [.. good[..at], 0xFF, 0xFE, .. good[at..]];
    }
}
