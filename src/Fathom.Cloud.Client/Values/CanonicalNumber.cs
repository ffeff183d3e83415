using System.Globalization;
using System.Text;

namespace Fathom.Cloud.Client.Values;

/// <summary>
/// The one text of a double in a stored document: its shortest round-trip digits in plain decimal notation,
/// never an exponent, and zero without a sign. A store that keeps numbers as decimals (PostgreSQL's jsonb)
/// prints exactly this text back, so a document's text and tag are the same on every store.
/// </summary>
public static class CanonicalNumber
{
    public static string Format(double value)
    {
        if (!double.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, "Only finite numbers have a canonical form.");
        if (value == 0)
            return "0";
        string roundTrip = value.ToString("R", CultureInfo.InvariantCulture);
        // "R" gives the fewest digits that read back as the same double; take them and the exponent apart.
        string digitsPart = roundTrip.Split('E')[0];
        int exponent = roundTrip.Contains('E') ? int.Parse(roundTrip.Split('E')[1], CultureInfo.InvariantCulture) : 0;
        bool negative = digitsPart.StartsWith('-');
        string unsigned = negative ? digitsPart[1..] : digitsPart;
        int point = unsigned.IndexOf('.');
        string digits = unsigned.Replace(".", "", StringComparison.Ordinal);
        int integerDigits = (point < 0 ? unsigned.Length : point) + exponent;
        return (negative ? "-" : "") + Place(digits, integerDigits);
    }

    /// <summary>The digits with the decimal point after <paramref name="integerDigits"/> of them, padded with zeros.</summary>
    private static string Place(string digits, int integerDigits)
    {
        int lead = 0;
        while (lead < digits.Length - 1 && digits[lead] == '0')
        {
            lead++;
            integerDigits--;
        }
        digits = digits[lead..].TrimEnd('0');
        if (digits.Length == 0)
            return "0";
        var text = new StringBuilder();
        if (integerDigits <= 0)
            text.Append("0.").Append('0', -integerDigits).Append(digits);
        else if (integerDigits >= digits.Length)
            text.Append(digits).Append('0', integerDigits - digits.Length);
        else
            text.Append(digits, 0, integerDigits).Append('.').Append(digits, integerDigits, digits.Length - integerDigits);
        return text.ToString();
    }
}
