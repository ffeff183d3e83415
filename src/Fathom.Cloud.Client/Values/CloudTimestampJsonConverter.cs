/*
 * Plugs CloudTimestamp into System.Text.Json through the attribute on that type, leaving the text
 * form to its TryParse and ToString.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Fathom.Cloud.Client.Values;

/// <summary>Writes a timestamp as its RFC 3339 text so that JSON dumps of documents stay readable.</summary>
public sealed class CloudTimestampJsonConverter : JsonConverter<CloudTimestamp>
{
    public override CloudTimestamp Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // A number, null or object token becomes null here, which TryParse refuses, so wrong kinds
        // and bad text end in the same JsonException.
        string? text = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
        return CloudTimestamp.TryParse(text, out var value)
            ? value
            : throw new JsonException("Expected an RFC 3339 timestamp string.");
    }

    public override void Write(Utf8JsonWriter writer, CloudTimestamp value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.ToString());
}
