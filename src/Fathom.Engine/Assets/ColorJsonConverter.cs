/*
 * Converts colours between tuning JSON and Color for the serializer options of TuningAssetLoader.
 * Read takes a hex string or an array and reports bad input as a JsonException, which the loader
 * turns into an error with file and field. Write produces the four-number array.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Fathom.Engine.Assets;

/// <summary>Colours in tuning files: "#RRGGBB", "#RRGGBBAA" or [r, g, b, a] in 0..1.</summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            // Parse in TuningAssetLoader does not catch FormatException, so letting it through
            // would lose the file and field.
            try { return Color.FromHex(reader.GetString()!); }
            catch (FormatException e) { throw new JsonException(e.Message); }
        }
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a colour is \"#RRGGBB\" or [r, g, b, a]");
        var parts = new List<float>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException("colour channels are numbers");
            var v = reader.GetSingle();
            // Both comparisons are false for NaN, hence the separate test.
            if (v is < 0 or > 1 || float.IsNaN(v)) throw new JsonException("colour channels lie in 0..1");
            parts.Add(v);
        }
        if (parts.Count is not (3 or 4)) throw new JsonException("a colour has 3 or 4 channels");
        // Three channels mean opaque: [0.2, 0.4, 0.6] gets alpha 1.
        return new Color(parts[0], parts[1], parts[2], parts.Count == 4 ? parts[3] : 1f);
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.R);
        writer.WriteNumberValue(value.G);
        writer.WriteNumberValue(value.B);
        writer.WriteNumberValue(value.A);
        writer.WriteEndArray();
    }
}
