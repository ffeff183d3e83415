/*
 * Holds an instant as a second count plus nanoseconds and converts it to and from .NET dates and
 * RFC 3339 text. The constructor is the gate for both ranges; FromDateTimeOffset and TryParse work
 * out the two numbers and end in it. Nanoseconds count forward from the second even before 1970,
 * so comparison and text need no special case for negative times. Parse is TryParse with an
 * exception in place of false, and ToString writes text that TryParse reads back to the same
 * value.
 */
using System.Globalization;
using System.Text.Json.Serialization;

namespace Fathom.Cloud.Client.Values;

/// <summary>A point in time as whole seconds since 1970-01-01T00:00:00Z plus nanoseconds within that second.</summary>
[JsonConverter(typeof(CloudTimestampJsonConverter))]
public readonly record struct CloudTimestamp : IComparable<CloudTimestamp>
{
    // 0001-01-01T00:00:00Z and 9999-12-31T23:59:59Z, the range RFC 3339 text can carry.
    public const long MinSeconds = -62135596800;
    public const long MaxSeconds = 253402300799;

    /// <summary>
    /// Refuses out-of-range parts instead of carrying them over: 1,000,000,000 nanoseconds throws
    /// and does not become one more second.
    /// </summary>
    public CloudTimestamp(long seconds, int nanoseconds)
    {
        if (seconds < MinSeconds || seconds > MaxSeconds)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Timestamp seconds must lie between years 0001 and 9999.");
        if (nanoseconds < 0 || nanoseconds > 999_999_999)
            throw new ArgumentOutOfRangeException(nameof(nanoseconds), nanoseconds, "Timestamp nanoseconds must lie between 0 and 999999999.");
        Seconds = seconds;
        Nanoseconds = nanoseconds;
    }

    public long Seconds { get; }
    public int Nanoseconds { get; }

    /// <summary>
    /// The default struct skips the constructor, but zero seconds and zero nanoseconds lie within
    /// both ranges, so it is a valid value: 1970-01-01T00:00:00Z.
    /// </summary>
    public static CloudTimestamp Zero => default;

    public static CloudTimestamp FromDateTimeOffset(DateTimeOffset value)
    {
        long ticks = value.UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks;
        // DivRem rounds toward zero, so a time before 1970 leaves a negative rest. One tick before
        // the epoch gives 0 seconds and rest -1; the step below turns that into second -1 and rest
        // 9,999,999, which is 999,999,900 ns.
        long seconds = Math.DivRem(ticks, TimeSpan.TicksPerSecond, out long rest);
        if (rest < 0)
        {
            seconds--;
            rest += TimeSpan.TicksPerSecond;
        }
        // A tick is 100 ns and rest is below 10,000,000, so the product stays under one billion
        // and fits an int.
        return new CloudTimestamp(seconds, (int)(rest * 100));
    }

    /// <summary>A <see cref="DateTimeKind.Unspecified"/> value is taken as UTC.</summary>
    public static CloudTimestamp FromDateTime(DateTime value) => FromDateTimeOffset(value.Kind switch
    {
        DateTimeKind.Local => new DateTimeOffset(value),
        _ => new DateTimeOffset(DateTime.SpecifyKind(value, DateTimeKind.Utc)),
    });

    /// <summary>Loses the nanoseconds below 100 ns, the resolution of <see cref="DateTimeOffset"/>.</summary>
    public DateTimeOffset ToDateTimeOffset() =>
        DateTimeOffset.UnixEpoch.AddTicks(Seconds * TimeSpan.TicksPerSecond + Nanoseconds / 100);

    /// <summary>
    /// The result has Kind Utc, so FromDateTime takes it back without a time zone shift.
    /// </summary>
    public DateTime ToDateTime() => ToDateTimeOffset().UtcDateTime;

    /// <summary>
    /// Seconds decide first and nanoseconds only break ties. This holds before 1970 too, because
    /// nanoseconds are never negative. The result is 0 exactly when the record's generated equality
    /// holds, as both use the same two properties.
    /// </summary>
    public int CompareTo(CloudTimestamp other)
    {
        int bySeconds = Seconds.CompareTo(other.Seconds);
        return bySeconds != 0 ? bySeconds : Nanoseconds.CompareTo(other.Nanoseconds);
    }

    public static bool operator <(CloudTimestamp a, CloudTimestamp b) => a.CompareTo(b) < 0;
    public static bool operator >(CloudTimestamp a, CloudTimestamp b) => a.CompareTo(b) > 0;
    public static bool operator <=(CloudTimestamp a, CloudTimestamp b) => a.CompareTo(b) <= 0;
    public static bool operator >=(CloudTimestamp a, CloudTimestamp b) => a.CompareTo(b) >= 0;

    /// <summary>RFC 3339 in UTC with the fewest fraction digits that keep the value, e.g. 2024-01-01T00:00:00Z.</summary>
    public override string ToString()
    {
        // Only whole seconds go through DateTimeOffset; its 100 ns steps would cut the last two
        // digits, so the fraction is added as text.
        var whole = DateTimeOffset.UnixEpoch.AddSeconds(Seconds);
        string text = whole.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture);
        if (Nanoseconds == 0)
            return text + "Z";
        // The padding to nine digits keeps leading zeros: 5,000,000 ns becomes "005000000" and
        // then ".005". Without it the text would say ".5".
        string fraction = Nanoseconds.ToString("D9", CultureInfo.InvariantCulture).TrimEnd('0');
        return text + "." + fraction + "Z";
    }

    /// <summary>
    /// Null fails in TryParse as well, so it ends in the same FormatException.
    /// </summary>
    public static CloudTimestamp Parse(string text) =>
        TryParse(text, out var value) ? value : throw new FormatException($"'{text}' is not an RFC 3339 timestamp such as 2024-01-01T00:00:00Z.");

    /// <summary>Reads RFC 3339: yyyy-MM-ddTHH:mm:ss, up to nine fraction digits, then Z or an offset ±HH:mm.</summary>
    public static bool TryParse(string? text, out CloudTimestamp value)
    {
        value = default;
        // The shortest accepted text, 2024-01-01T00:00:00Z, has 20 characters. This check also
        // makes the fixed indexes 0 to 18 below valid without further bounds tests.
        if (text is null || text.Length < 20)
            return false;
        ReadOnlySpan<char> s = text;
        if (!Digits(s, 0, 4, out int year) || s[4] != '-' || !Digits(s, 5, 2, out int month) || s[7] != '-'
            || !Digits(s, 8, 2, out int day) || (s[10] != 'T' && s[10] != 't') || !Digits(s, 11, 2, out int hour)
            || s[13] != ':' || !Digits(s, 14, 2, out int minute) || s[16] != ':' || !Digits(s, 17, 2, out int second))
            return false;
        int pos = 19;
        int nanos = 0;
        if (pos < s.Length && s[pos] == '.')
        {
            int start = ++pos;
            while (pos < s.Length && char.IsAsciiDigit(s[pos]))
                pos++;
            // A point needs one to nine digits after it. A tenth digit is refused, not rounded,
            // since it could not be kept.
            int count = pos - start;
            if (count is 0 or > 9)
                return false;
            nanos = int.Parse(s.Slice(start, count), NumberStyles.None, CultureInfo.InvariantCulture);
            // Scales the digits to nanoseconds: ".25" reads as 25 with count 2 and is multiplied
            // by ten seven times, giving 250,000,000.
            for (int i = count; i < 9; i++)
                nanos *= 10;
        }
        // The fraction may have run to the end of the text, as in 2024-01-01T00:00:00.5; without a
        // zone the instant is unknown.
        if (pos >= s.Length)
            return false;
        int offsetMinutes;
        // Both forms must end the text exactly, so trailing characters fail. "+05:30" gives 330
        // minutes and "-05:30" gives -330.
        if ((s[pos] == 'Z' || s[pos] == 'z') && pos == s.Length - 1)
            offsetMinutes = 0;
        else if ((s[pos] == '+' || s[pos] == '-') && pos + 6 == s.Length && s[pos + 3] == ':'
                 && Digits(s, pos + 1, 2, out int oh) && Digits(s, pos + 4, 2, out int om) && oh < 24 && om < 60)
            offsetMinutes = (s[pos] == '-' ? -1 : 1) * (oh * 60 + om);
        else
            return false;
        // The order matters: DaysInMonth throws for a bad year or month, so both are tested before
        // it. Second 60, a leap second, is refused.
        if (year < 1 || month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month)
            || hour > 23 || minute > 59 || second > 59)
            return false;
        // Whole ticks, not TotalSeconds: past the year 5600 a double of ticks no longer holds every second.
        long local = (new DateTime(year, month, day, hour, minute, second, DateTimeKind.Utc).Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;
        // The text shows local time, so the offset is taken away: 02:00:00+02:00 loses 7200
        // seconds and becomes 00:00:00Z.
        long seconds = local - offsetMinutes * 60L;
        // An offset can push a valid date out of range, such as 0001-01-01T00:00:00+01:00. Testing
        // here returns false where the constructor would throw.
        if (seconds < MinSeconds || seconds > MaxSeconds)
            return false;
        value = new CloudTimestamp(seconds, nanos);
        return true;
    }

    /// <summary>
    /// The caller must make sure that start + count lies within s. Only ASCII digits count, and
    /// with at most four of them the number cannot overflow.
    /// </summary>
    private static bool Digits(ReadOnlySpan<char> s, int start, int count, out int number)
    {
        number = 0;
        for (int i = start; i < start + count; i++)
        {
            if (!char.IsAsciiDigit(s[i]))
                return false;
            number = number * 10 + (s[i] - '0');
        }
        return true;
    }
}
