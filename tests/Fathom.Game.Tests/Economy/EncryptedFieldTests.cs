/*
 * Pins down how EncryptedField stores a value: its text is XORed character by character with
 * BuildSettings.Current.ScramblingKey, and reading Value turns it back. The tests build a field,
 * then compare Value with the input and EncryptedText with the plain text. They read the key from
 * the settings, so a new key passes as long as its first eight characters hold a digit from 1 to
 * 9.
 */
using Fathom.Game.Economy;
using Fathom.Game.Foundation;

namespace Fathom.Game.Tests.Economy;

public class EncryptedFieldTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(7)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Integers_round_trip_and_never_stand_as_plain_text(int value)
    {
        var f = new EncryptedField<int>(value);
        Assert.Equal(value, f.Value);
        var plain = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(plain.Length, f.EncryptedText.Length);
        Assert.NotEqual(plain, new string(f.EncryptedText));
    }

    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 5)]
    public void Booleans_round_trip_with_their_text_length(bool value, int length)
    {
        var f = new EncryptedField<bool>(value);
        Assert.Equal(value, f.Value);
        Assert.Equal(length, f.EncryptedText.Length);
    }

    [Fact]
    public void Scrambling_is_deterministic_and_the_key_repeats_every_eight_units()
    {
        var key = BuildSettings.Current.ScramblingKey;
        var a = new EncryptedField<int>(int.MinValue);
        var b = new EncryptedField<int>(0) { Value = int.MinValue };
        Assert.True(a.EncryptedText.SequenceEqual(b.EncryptedText));
        const string plain = "-2147483648";
        // The text has eleven characters, so places 8, 9 and 10 wrap round to key[0], key[1] and
        // key[2]: the '6' at place 8 is stored as '6' ^ key[0].
        for (var i = 8; i < 11; i++) Assert.Equal((char)(plain[i] ^ key[i - 8]), a.EncryptedText[i]);
    }

    [Fact]
    public void A_zero_code_unit_reads_back()
    {
        // A digit equal to the key character at its place scrambles to zero.
        var key = BuildSettings.Current.ScramblingKey;
        var digitAt = Enumerable.Range(0, 8).FirstOrDefault(i => key[i] is >= '1' and <= '9', -1);
        Assert.True(digitAt >= 0, "the default key holds a digit");
        // The ones only push the digit to its place: a key digit 7 at place 2 gives 117. At most
        // eight digits result, which fit an int.
        var text = new string('1', digitAt) + key[digitAt];
        var value = int.Parse(text);
        var f = new EncryptedField<int>(value);
        Assert.Equal('\0', f.EncryptedText[digitAt]);
        Assert.Equal(value, f.Value);
    }
}
