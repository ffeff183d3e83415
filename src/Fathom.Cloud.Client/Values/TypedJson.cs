/*
 * Reads and writes the typed JSON of documents and enforces the rules a stored document must meet.
 * On reading, Parse builds a JsonDocument, then ReadFields, ReadValue, ReadMap and ReadArray call
 * each other down the tree, passing a path for messages and a depth for the limit. Broken rules
 * surface as DocumentFormatException. On writing, WriteFields and WriteValue recurse in the same
 * way and sort names at each level, so the order of a dictionary does not show in the output.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Fathom.Cloud.Client.Values;

/// <summary>
/// The wire form of documents: <c>{"fields": {name: value}}</c> where each value names its type, e.g.
/// <c>{"integerValue": "5"}</c>. Read into .NET values: long, double, bool, string, <see cref="CloudTimestamp"/>,
/// <c>Dictionary&lt;string, object?&gt;</c>, <c>List&lt;object?&gt;</c> and null.
/// </summary>
public static class TypedJson
{
    /// <summary>Levels of nested maps and arrays a document may hold; its top-level fields are level 1.</summary>
    public const int DefaultMaxDepth = 20;
    /// <summary>
    /// Counted in UTF-16 units, as string.Length does, so a character outside the basic plane
    /// counts as two.
    /// </summary>
    public const int MaxFieldNameLength = 256;

    /// <summary>
    /// The second argument makes the encoder throw on unpaired surrogates; by default it would
    /// replace them, and IsValidUtf16 would find nothing wrong.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    public static Dictionary<string, object?> ReadDocument(ReadOnlySpan<byte> utf8Json, int maxDepth = DefaultMaxDepth)
    {
        // Disposing at the end is fine because the result holds only .NET values and no
        // JsonElement that still points into the document.
        using var document = Parse(utf8Json, maxDepth);
        try
        {
            return ReadDocument(document.RootElement, maxDepth);
        }
        catch (InvalidOperationException)
        {
            // JsonElement refuses to decode escapes that form no valid UTF-16, such as a lone \ud83d.
            throw new DocumentFormatException("The body holds text that is not valid Unicode.");
        }
    }

    /// <summary>
    /// Accepts one member, "fields", at most once. An object without it, {}, is an empty document
    /// and not an error.
    /// </summary>
    private static Dictionary<string, object?> ReadDocument(JsonElement root, int maxDepth)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new DocumentFormatException("A document must be a JSON object such as {\"fields\": {}}.");
        Dictionary<string, object?>? fields = null;
        foreach (var property in root.EnumerateObject())
        {
            if (property.Name != "fields")
                throw new DocumentFormatException($"Unknown document member '{property.Name}'; only \"fields\" is allowed.");
            if (fields is not null)
                throw new DocumentFormatException("The member \"fields\" appears twice.");
            // The values directly under "fields" are level 1; ReadValue raises the level only when
            // it enters a map or an array.
            fields = ReadFields(property.Value, "fields", 1, maxDepth);
        }
        return fields ?? new Dictionary<string, object?>(StringComparer.Ordinal);
    }

    /// <summary>
    /// Reads one typed value without the "fields" wrapper around it. Error paths start at "value",
    /// and depth counts from 1 as for a top-level field.
    /// </summary>
    public static object? ReadValue(ReadOnlySpan<byte> utf8Json, int maxDepth = DefaultMaxDepth)
    {
        using var document = Parse(utf8Json, maxDepth);
        try
        {
            return ReadValue(document.RootElement, "value", 1, maxDepth);
        }
        catch (InvalidOperationException)
        {
            throw new DocumentFormatException("The body holds text that is not valid Unicode.");
        }
    }

    public static byte[] WriteDocument(IReadOnlyDictionary<string, object?> fields)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // The inner block ends before the buffer is read, because the writer passes on its last
        // bytes when it is disposed.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WritePropertyName("fields");
            WriteFields(writer, fields);
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Writes the fields object alone; names are sorted by ordinal so equal documents give equal text.</summary>
    public static byte[] WriteFields(IReadOnlyDictionary<string, object?> fields)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
            WriteFields(writer, fields);
        return buffer.WrittenSpan.ToArray();
    }

    public static void WriteFields(Utf8JsonWriter writer, IReadOnlyDictionary<string, object?> fields)
    {
        writer.WriteStartObject();
        // Ordinal order compares UTF-16 units and does not depend on culture, so "B" comes before
        // "a" on every machine. Nested maps come through here too and are sorted the same way.
        foreach (var key in fields.Keys.Order(StringComparer.Ordinal))
        {
            writer.WritePropertyName(key);
            WriteValue(writer, fields[key]);
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// Wraps each value in an object whose single member names the type; ReadValue relies on there
    /// being exactly one.
    /// </summary>
    public static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        writer.WriteStartObject();
        switch (value)
        {
            case null:
                writer.WriteNull("nullValue");
                break;
            case bool b:
                writer.WriteBoolean("booleanValue", b);
                break;
            case long l:
                // Written as a string so that readers which hold JSON numbers as doubles keep all
                // digits: 9007199254740993 would turn into 9007199254740992.
                writer.WriteString("integerValue", l.ToString(CultureInfo.InvariantCulture));
                break;
            // NaN and the infinities fail this guard, match no later case and end in the
            // ArgumentException below.
            case double d when double.IsFinite(d):
                writer.WritePropertyName("doubleValue");
                // Format returns only digits, a sign and a point, which is valid JSON, so the
                // check can be skipped. 0.00001 is written in that form and not as 1E-05, and 5.0
                // as 5, since the member name already says double.
                writer.WriteRawValue(CanonicalNumber.Format(d), skipInputValidation: true);
                break;
            case string s:
                writer.WriteString("stringValue", s);
                break;
            case CloudTimestamp t:
                writer.WriteString("timestampValue", t.ToString());
                break;
            case IReadOnlyDictionary<string, object?> map:
                // A nested map repeats the "fields" wrapper of the document, so the same
                // WriteFields serves both.
                writer.WriteStartObject("mapValue");
                writer.WritePropertyName("fields");
                WriteFields(writer, map);
                writer.WriteEndObject();
                break;
            case IReadOnlyList<object?> list:
                writer.WriteStartObject("arrayValue");
                writer.WriteStartArray("values");
                foreach (var item in list)
                    WriteValue(writer, item);
                writer.WriteEndArray();
                writer.WriteEndObject();
                break;
            default:
                throw new ArgumentException($"A {value.GetType().Name} ({value}) is not a document value; convert it with RecordMapper first.", nameof(value));
        }
        writer.WriteEndObject();
    }

    private static JsonDocument Parse(ReadOnlySpan<byte> utf8Json, int maxDepth)
    {
        // With the default of 20 the parser allows 64 levels. A value at level n sits 3n levels
        // deep, so level 20 is at 60 and level 21 at 63. A map one level too deep thus still
        // parses and reaches CheckDepth, which can name its path.
        try
        {
            // Each level of values takes three JSON levels ({"mapValue": {"fields": {...}}}).
            return JsonDocument.Parse(utf8Json.ToArray(), new JsonDocumentOptions { MaxDepth = maxDepth * 3 + 4 });
        }
        catch (JsonException ex) when (ex.Message.Contains("depth", StringComparison.OrdinalIgnoreCase))
        {
            // Both failures arrive as JsonException, so the message text tells them apart. A depth
            // message without that word would fall to the general case below.
            throw new DocumentFormatException($"The document nests deeper than {maxDepth} levels.");
        }
        catch (JsonException ex)
        {
            throw new DocumentFormatException("The body is not valid JSON: " + FirstSentence(ex.Message));
        }
    }

    /// <summary>
    /// Reads an object of named values for the document root and for nested maps. The depth passed
    /// in is the level of the values inside it, so it goes on to ReadValue unchanged.
    /// </summary>
    private static Dictionary<string, object?> ReadFields(JsonElement element, string path, int depth, int maxDepth)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new DocumentFormatException($"{path} must be a JSON object of named values.");
        var fields = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            string name = property.Name;
            // The name is tested before it joins the path, so an overlong name or one with control
            // characters does not end up in later messages.
            string? problem = FieldNameProblem(name);
            if (problem is not null)
                throw new DocumentFormatException($"{path}: {problem}");
            string childPath = path + "." + name;
            // The value is read before TryAdd runs, so an error inside a repeated field is
            // reported ahead of the repetition.
            if (!fields.TryAdd(name, ReadValue(property.Value, childPath, depth, maxDepth)))
                throw new DocumentFormatException($"{childPath} appears twice.");
        }
        return fields;
    }

    private static object? ReadValue(JsonElement element, string path, int depth, int maxDepth)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new DocumentFormatException($"{path} must be a typed value such as {{\"integerValue\": \"5\"}}.");
        JsonProperty typed = default;
        int count = 0;
        // Walks all members because the error reports the count. What typed holds is used only
        // once the count is known to be one.
        foreach (var property in element.EnumerateObject())
        {
            typed = property;
            count++;
        }
        if (count != 1)
            throw new DocumentFormatException($"{path} must hold exactly one typed member, found {count}.");
        var v = typed.Value;
        switch (typed.Name)
        {
            case "nullValue":
                // Null is a proper result here; failures throw, so a caller can take null as a
                // stored null.
                return v.ValueKind == JsonValueKind.Null ? null : throw Bad(path, "nullValue must be null");
            case "booleanValue":
                return v.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Bad(path, "booleanValue must be true or false"),
                };
            case "integerValue":
                // The string form allows a leading sign but no spaces, point or exponent: "-5"
                // passes, "5.0" fails. A bare JSON number is accepted too, and is written back as
                // a string.
                if (v.ValueKind == JsonValueKind.String
                    && long.TryParse(v.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long fromText))
                    return fromText;
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long fromNumber))
                    return fromNumber;
                throw Bad(path, "integerValue must be a whole number within 64 bits, written as a string");
            case "doubleValue":
                // A literal such as 1e999 is valid JSON but may parse to infinity, hence the
                // finite test. A number without a point is fine, as the member name sets the type.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d))
                    return d;
                throw Bad(path, "doubleValue must be a finite JSON number");
            case "stringValue":
                return v.ValueKind == JsonValueKind.String ? CheckedString(v.GetString()!, path) : throw Bad(path, "stringValue must be a string");
            case "timestampValue":
                // Other offsets are accepted but not kept: 02:00:00+02:00 is written back as
                // 00:00:00Z.
                if (v.ValueKind == JsonValueKind.String && CloudTimestamp.TryParse(v.GetString(), out var timestamp))
                    return timestamp;
                throw Bad(path, "timestampValue must be an RFC 3339 time such as 2024-01-01T00:00:00Z");
            case "mapValue":
                // Only maps and arrays raise the depth, so scalars stay at the level of the
                // container that holds them.
                return ReadMap(v, path, depth + 1, maxDepth);
            case "arrayValue":
                return ReadArray(v, path, depth + 1, maxDepth);
            default:
                throw Bad(path, $"'{typed.Name}' is not a value type");
        }
    }

    /// <summary>
    /// An object without "fields" is an empty map. The path is passed on as it came, so messages
    /// read fields.a.b without the wrapper names.
    /// </summary>
    private static Dictionary<string, object?> ReadMap(JsonElement v, string path, int depth, int maxDepth)
    {
        CheckDepth(path, depth, maxDepth);
        if (v.ValueKind != JsonValueKind.Object)
            throw Bad(path, "mapValue must be an object such as {\"fields\": {}}");
        Dictionary<string, object?>? map = null;
        foreach (var property in v.EnumerateObject())
        {
            // A map that is already set means a second "fields" member, so repetition and unknown
            // names fail in one test.
            if (property.Name != "fields" || map is not null)
                throw Bad(path, "mapValue may hold only one member \"fields\"");
            map = ReadFields(property.Value, path, depth, maxDepth);
        }
        return map ?? new Dictionary<string, object?>(StringComparer.Ordinal);
    }

    /// <summary>
    /// Mirrors ReadMap: an object without "values" is an empty list, and the depth already counts
    /// this array, so items are read at the same level.
    /// </summary>
    private static List<object?> ReadArray(JsonElement v, string path, int depth, int maxDepth)
    {
        CheckDepth(path, depth, maxDepth);
        if (v.ValueKind != JsonValueKind.Object)
            throw Bad(path, "arrayValue must be an object such as {\"values\": []}");
        List<object?>? list = null;
        foreach (var property in v.EnumerateObject())
        {
            if (property.Name != "values" || list is not null || property.Value.ValueKind != JsonValueKind.Array)
                throw Bad(path, "arrayValue may hold only one member \"values\", an array");
            list = new List<object?>(property.Value.GetArrayLength());
            int index = 0;
            foreach (var item in property.Value.EnumerateArray())
                list.Add(ReadValue(item, $"{path}[{index++}]", depth, maxDepth));
        }
        return list ?? [];
    }

    /// <summary>
    /// Runs before the children are read, so the recursion stops at the limit. A depth equal to the
    /// limit is still allowed.
    /// </summary>
    private static void CheckDepth(string path, int depth, int maxDepth)
    {
        if (depth > maxDepth)
            throw new DocumentFormatException($"{path} nests deeper than {maxDepth} levels.");
    }

    /// <summary>Null when the name may name a field; otherwise why not.</summary>
    public static string? FieldNameProblem(string name)
    {
        if (name.Length == 0)
            return "a field name may not be empty";
        // The cut at 32 characters cannot fail, since the name is known to be longer than 256 at
        // this point.
        if (name.Length > MaxFieldNameLength)
            return $"the field name '{name[..32]}...' is longer than {MaxFieldNameLength} characters";
        // U+0000 is a control character, so this also keeps names within the rule that
        // CheckedString applies to strings.
        if (name.Any(char.IsControl))
            return "a field name may not contain control characters";
        return IsValidUtf16(name) ? null : "a field name may not contain unpaired surrogates";
    }

    private static string CheckedString(string text, string path)
    {
        // PostgreSQL's jsonb cannot hold U+0000, so no store may accept it.
        if (text.Contains('\0'))
            throw Bad(path, "stringValue may not contain U+0000");
        if (!IsValidUtf16(text))
            throw Bad(path, "stringValue may not contain unpaired surrogates");
        return text;
    }

    /// <summary>
    /// Lets the strict encoder do the check: GetByteCount goes through the text without building
    /// bytes and throws at the first unpaired surrogate, so false costs an exception and true does
    /// not.
    /// </summary>
    private static bool IsValidUtf16(string text)
    {
        try
        {
            StrictUtf8.GetByteCount(text);
            return true;
        }
        catch (EncoderFallbackException)
        {
            return false;
        }
    }

    /// <summary>
    /// Adds the path in front and the full stop at the end, so messages passed in must not end with
    /// one.
    /// </summary>
    private static DocumentFormatException Bad(string path, string message) => new($"{path}: {message}.");

    private static string FirstSentence(string message)
    {
        // Drops the position details from " Path:" onward. A message without that marker is
        // returned whole.
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
