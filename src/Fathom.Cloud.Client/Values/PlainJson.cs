/*
 * Converts between document fields and untyped JSON, where the shape of a number or string decides
 * its type. ReadFields parses the text, lets ReadObject and Read call each other down the tree,
 * then passes the result through TypedJson to apply the rules for stored documents. Write goes the
 * other way through WriteObject and WriteValue. Both directions must agree on the marks that tell
 * types apart, above all the point in a double.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Fathom.Cloud.Client.Values;

/// <summary>
/// The form designers edit: plain JSON where a number without a point or exponent is an integer, any other
/// number a double, and a string in RFC 3339 form (2024-01-01T00:00:00Z) a timestamp.
/// </summary>
public static class PlainJson
{
    public static Dictionary<string, object?> ReadFields(string json, int maxDepth = TypedJson.DefaultMaxDepth)
    {
        JsonDocument document;
        try
        {
            // A nested map or array takes one JSON level here. The two spare levels let a document
            // slightly too deep pass the parser, so that Read can refuse it with the path of the
            // value.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = maxDepth + 2 });
        }
        catch (JsonException ex)
        {
            throw new DocumentFormatException("Not valid JSON: " + ex.Message);
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new DocumentFormatException("A document must be a JSON object of named values.");
            Dictionary<string, object?> fields;
            try
            {
                // The root object is level 1, and its empty path keeps messages free of a leading
                // dot.
                fields = ReadObject(document.RootElement, "", 1, maxDepth);
            }
            catch (InvalidOperationException)
            {
                // GetString and property.Name throw InvalidOperationException for escapes that
                // form no valid UTF-16, so the failure shows up while walking the tree and not in
                // Parse.
                throw new DocumentFormatException("The document holds text that is not valid Unicode.");
            }
            // Round trip through the typed form so that every rule of stored documents applies here too.
            return TypedJson.ReadDocument(TypedJson.WriteDocument(fields), maxDepth);
        }
    }

    /// <summary>
    /// Keys keep the order in which the dictionary lists them; unlike TypedJson.WriteFields,
    /// nothing is sorted here.
    /// </summary>
    public static string Write(IReadOnlyDictionary<string, object?> fields, bool indented = true)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // The writer must be disposed before the buffer is read, since disposal flushes what it
        // still holds.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = indented }))
            WriteObject(writer, fields);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static Dictionary<string, object?> ReadObject(JsonElement element, string path, int depth, int maxDepth)
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            string childPath = path.Length == 0 ? property.Name : path + "." + property.Name;
            // JsonDocument keeps repeated names, so TryAdd is what finds them. An indexer would
            // let the last one win silently.
            if (!map.TryAdd(property.Name, Read(property.Value, childPath, depth, maxDepth)))
                throw new DocumentFormatException($"{childPath} appears twice.");
        }
        return map;
    }

    private static object? Read(JsonElement element, string path, int depth, int maxDepth)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Null:
                return null;
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            case JsonValueKind.String:
                string text = element.GetString()!;
                // The form alone decides: "2024-01-01T00:00:00Z" becomes a timestamp, while
                // "2024-01-01" is too short for TryParse and stays a string.
                return CloudTimestamp.TryParse(text, out var timestamp) ? timestamp : text;
            case JsonValueKind.Number:
                string raw = element.GetRawText();
                // The spelling decides, not the value: 5 is a long, while 5.0 and 5e0 are doubles.
                if (raw.AsSpan().IndexOfAny('.', 'e', 'E') >= 0)
                    return element.GetDouble();
                // 9223372036854775807 still fits; one more fails and is refused, because turning
                // it into a double would lose digits unnoticed.
                if (element.TryGetInt64(out long whole))
                    return whole;
                throw new DocumentFormatException($"{path}: {raw} does not fit a 64-bit integer; write it with a decimal point to store a float.");
            case JsonValueKind.Object:
                // Only maps and arrays add a level. With a limit of 20, a number inside a level 20
                // map is fine, but a map there is refused even when empty.
                if (depth + 1 > maxDepth)
                    throw new DocumentFormatException($"{path} nests deeper than {maxDepth} levels.");
                return ReadObject(element, path, depth + 1, maxDepth);
            case JsonValueKind.Array:
                if (depth + 1 > maxDepth)
                    throw new DocumentFormatException($"{path} nests deeper than {maxDepth} levels.");
                var list = new List<object?>();
                int index = 0;
                // Items are named by position, so an error in the second tag reads as tags[1].
                foreach (var item in element.EnumerateArray())
                    list.Add(Read(item, $"{path}[{index++}]", depth + 1, maxDepth));
                return list;
            default:
                throw new DocumentFormatException($"{path}: unexpected JSON {element.ValueKind}.");
        }
    }

    private static void WriteObject(Utf8JsonWriter writer, IReadOnlyDictionary<string, object?> map)
    {
        writer.WriteStartObject();
        foreach (var (key, value) in map)
        {
            writer.WritePropertyName(key);
            WriteValue(writer, value);
        }
        writer.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            case long l:
                writer.WriteNumberValue(l);
                break;
            case double d:
                // Keep a point so that the value reads back as a double, not an integer.
                string text = d.ToString("R", CultureInfo.InvariantCulture);
                // 5 becomes "5.0", while 1E+20 already has an exponent and Read takes it as a
                // double as it is.
                if (text.AsSpan().IndexOfAny('.', 'E', 'e') < 0)
                    text += ".0";
                // WriteNumberValue would write 5.0 as 5 and lose the added point, so the text goes
                // out raw.
                writer.WriteRawValue(text);
                break;
            case string s:
                writer.WriteStringValue(s);
                break;
            case CloudTimestamp t:
                writer.WriteStringValue(t.ToString());
                break;
            case IReadOnlyDictionary<string, object?> map:
                WriteObject(writer, map);
                break;
            case IReadOnlyList<object?> list:
                writer.WriteStartArray();
                foreach (var item in list)
                    WriteValue(writer, item);
                writer.WriteEndArray();
                break;
            default:
                // Only the document kinds pass. An int or a float lands here too, because the
                // cases above match long and double exactly.
                throw new ArgumentException($"A {value.GetType().Name} is not a document value.", nameof(value));
        }
    }
}
