using System.Text.Json.Serialization;

namespace Fathom.Game.Data;

/// <summary>
/// A point in time as whole seconds since 1970-01-01T00:00:00 UTC plus nanoseconds within that second.
/// The zero timestamp means "never".
/// </summary>
[JsonConverter(typeof(TimestampJsonConverter))]
public readonly record struct Timestamp
{
    public Timestamp(long seconds, int nanoseconds)
    {
        if (nanoseconds is < 0 or > 999_999_999)
            throw new ArgumentOutOfRangeException(nameof(nanoseconds), nanoseconds, "nanoseconds lie between 0 and 999999999");
        Seconds = seconds;
        Nanoseconds = nanoseconds;
    }

    public long Seconds { get; }
    public int Nanoseconds { get; }

    public static Timestamp Zero => default;
    public bool IsZero => Seconds == 0 && Nanoseconds == 0;

    /// <summary>Keeps the 100 ns resolution of <see cref="DateTimeOffset"/>.</summary>
    public static Timestamp FromDateTimeOffset(DateTimeOffset value)
    {
        var ticks = value.UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks;
        var seconds = Math.DivRem(ticks, TimeSpan.TicksPerSecond, out var rest);
        if (rest < 0)
        {
            seconds--;
            rest += TimeSpan.TicksPerSecond;
        }
        return new Timestamp(seconds, (int)(rest * 100));
    }

    /// <summary>A date and time of unspecified kind is taken as UTC.</summary>
    public static Timestamp FromDateTime(DateTime value) => FromDateTimeOffset(value.Kind == DateTimeKind.Local
        ? new DateTimeOffset(value)
        : new DateTimeOffset(DateTime.SpecifyKind(value, DateTimeKind.Utc)));

    public DateTimeOffset ToDateTimeOffset() =>
        DateTimeOffset.UnixEpoch.AddTicks(Seconds * TimeSpan.TicksPerSecond + Nanoseconds / 100);

    public DateTime ToDateTime() => ToDateTimeOffset().UtcDateTime;

    /// <summary>The ISO 8601 UTC form with seven fractional digits, e.g. 2024-01-01T00:00:00.0000000Z.</summary>
    public override string ToString() => TimestampJsonConverter.Format(this);
}
