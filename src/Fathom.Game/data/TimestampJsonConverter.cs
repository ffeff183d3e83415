/*
 * Gives timestamps one text for JSON and for Timestamp.ToString, since both go through Format,
 * while Read accepts more date forms than Write produces.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Fathom.Game.Data;

/// <summary>The JSON text form of a timestamp: ISO 8601 in UTC with seven fractional digits and the suffix Z.</summary>
public sealed class TimestampJsonConverter : JsonConverter<Timestamp>
{
    private const string Pattern = "yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'";

    /// <summary>
    /// Ticks are 100 ns, so the last two nanosecond digits are cut: 123456789 ns prints as
    /// .1234567.
    /// </summary>
    public static string Format(Timestamp value) => value.ToDateTime().ToString(Pattern, CultureInfo.InvariantCulture);

    public override Timestamp Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var text = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
        // Text without an offset counts as UTC and an offset is converted: 02:00:00+02:00 becomes
        // 00:00:00 UTC. A non-string token left text null and falls through to the exception.
        if (text != null && DateTime.TryParse(text, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var utc))
            return Timestamp.FromDateTime(utc);
        throw new JsonException($"a timestamp is an ISO 8601 date and time such as 2024-01-01T00:00:00.0000000Z, not {text ?? reader.TokenType.ToString()}");
    }

    public override void Write(Utf8JsonWriter writer, Timestamp value, JsonSerializerOptions options) =>
        writer.WriteStringValue(Format(value));
}
