using System.Globalization;
using Fathom.Game.Foundation;

namespace Fathom.Game.Economy;

/// <summary>
/// Holds a 32-bit integer or a boolean only as scrambled text: each code unit of the value's plain text
/// XOR the repeating 8-character key. No plain copy is kept; every read unscrambles again.
/// </summary>
public sealed class EncryptedField<T> where T : struct
{
    // Stored with its own length: a scrambled code unit may be zero.
    private char[] encryptedValue = Array.Empty<char>();

    static EncryptedField()
    {
        if (typeof(T) != typeof(int) && typeof(T) != typeof(bool))
            throw new NotSupportedException($"EncryptedField holds int or bool, not {typeof(T).Name}");
    }

    public EncryptedField(T value) => Value = value;

    public static string EncryptionKey => BuildSettings.Current.ScramblingKey;

    public T Value
    {
        get => Decrypt(encryptedValue);
        set => encryptedValue = Encrypt(value);
    }

    /// <summary>The scrambled code units, for tests and diagnostics.</summary>
    public ReadOnlySpan<char> EncryptedText => encryptedValue;

    private static char[] Encrypt(T input)
    {
        var plain = input is bool b ? (b ? "True" : "False") : ((int)(object)input).ToString(CultureInfo.InvariantCulture);
        return Scramble(plain.AsSpan());
    }

    private static T Decrypt(char[] encryptedInput)
    {
        var plain = new string(Scramble(encryptedInput));
        if (typeof(T) == typeof(bool))
        {
            if (plain.Equals("True", StringComparison.OrdinalIgnoreCase)) return (T)(object)true;
            if (plain.Equals("False", StringComparison.OrdinalIgnoreCase)) return (T)(object)false;
            throw new FormatException("scrambled boolean does not read as True or False");
        }
        return (T)(object)int.Parse(plain, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
    }

    private static char[] Scramble(ReadOnlySpan<char> text)
    {
        var key = EncryptionKey;
        var result = new char[text.Length];
        for (var i = 0; i < text.Length; i++) result[i] = (char)(text[i] ^ key[i % 8]);
        return result;
    }
}
