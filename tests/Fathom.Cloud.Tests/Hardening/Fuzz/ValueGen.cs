/*
 * Generates random documents as value trees, writes them as typed JSON and checks a server's
 * answer against the tree. Document and Value build the tree, Render and its helpers turn it into
 * text, and Difference walks tree and answer together. The .NET type of a value decides its member
 * name, long for integerValue and double for doubleValue, so an int in a tree is rejected.
 * Rendering draws from the same Random as generation: the same tree can come out as different
 * text, and each rendering moves the sequence on.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Fathom.Cloud.Tests.Hardening.Fuzz;

/// <summary>A timestamp as sent: its text and the UTC instant it names, to the nanosecond.</summary>
public sealed record Stamp(string Text, long Seconds, int Nanos);

/// <summary>
/// Random valid documents as value trees (long, double, bool, string, <see cref="Stamp"/>, maps, lists, null),
/// written in the typed encoding with varying spacing and integer forms, and compared with what a server answers.
/// </summary>
public sealed class ValueGen(Random random)
{
    // Valid text pieces: emoji, combining marks, right-to-left, byte-order mark, noncharacters, line separator.
    private static readonly string[] Pieces =
        ["fish", "Ü", "e\u0301", "🐟", "👩‍👩‍👧", "日本", "\u202Eabc", "\uFEFF", "\uFFFF", "\u2028", "\"", "\\", " ", "\t", "\u0001", "\u007F", "ﷺ", "𝔉"];

    public Random Random { get; } = random;

    /// <summary>
    /// Draws 0 to maxFields names. TryAdd drops a repeated name, so the document can be smaller
    /// than count.
    /// </summary>
    public Dictionary<string, object?> Document(int maxFields = 6, int maxDepth = 3)
    {
        var fields = new Dictionary<string, object?>(StringComparer.Ordinal);
        int count = Random.Next(0, maxFields + 1);
        for (int i = 0; i < count; i++)
            fields.TryAdd(FieldName(), Value(maxDepth));
        return fields;
    }

    public object? Value(int depthLeft)
    {
        // Kinds 6 and 7 nest and are drawn only while depth is left; each passes on one level
        // less, which bounds the recursion.
        int kind = Random.Next(depthLeft > 0 ? 8 : 6);
        // The arms share no common type, so each result is boxed as its own type and a long is not
        // widened to a double.
        return kind switch
        {
            0 => Integer(),
            1 => Double(),
            2 => Random.Next(2) == 0,
            3 => Text(Random.Next(0, 5)),
            4 => Timestamp(),
            5 => null,
            6 => Document(3, depthLeft - 1),
            _ => Enumerable.Range(0, Random.Next(0, 4)).Select(_ => Value(depthLeft - 1)).ToList(),
        };
    }

    /// <summary>
    /// NextInt64 excludes its upper bound, so long.MaxValue needs an arm of its own. The last arm
    /// starts at 2^53 + 1, which would come back as 9007199254740992 if it passed through a double.
    /// </summary>
    public long Integer() => Random.Next(4) switch
    {
        0 => Random.Next(-1000, 1000),
        1 => Random.NextInt64(long.MinValue, long.MaxValue),
        2 => Random.Next(2) == 0 ? long.MaxValue : long.MinValue,
        _ => 9_007_199_254_740_993 + Random.Next(100), // past what a double holds exactly
    };

    /// <summary>
    /// Yields finite values only, since JSON has no text for NaN or infinity: a random bit pattern
    /// that is not finite is replaced by 1.5.
    /// </summary>
    public double Double() => Random.Next(5) switch
    {
        0 => Math.Round((Random.NextDouble() - 0.5) * 1000, 3),
        1 => (Random.NextDouble() - 0.5) * Math.Pow(10, Random.Next(-300, 300)),
        2 => new[] { 0.0, -0.0, double.Epsilon, double.MaxValue, -double.MaxValue, 2.0 }[Random.Next(6)],
        3 => Random.Next(-5, 5),
        _ => BitConverter.Int64BitsToDouble(Random.NextInt64()) is var d && double.IsFinite(d) ? d : 1.5,
    };

    public string Text(int pieces)
    {
        var text = new StringBuilder();
        for (int i = 0; i < pieces; i++)
            text.Append(Pieces[Random.Next(Pieces.Length)]);
        return text.ToString();
    }

    /// <summary>
    /// The Replace calls take out the control characters that Pieces contains. A name made of
    /// nothing else ends up empty and becomes "x". The last arm gives 1 to 256 characters.
    /// </summary>
    public string FieldName()
    {
        string name = Random.Next(3) switch
        {
            0 => "f" + Random.Next(1000),
            1 => Text(Random.Next(1, 3)).Replace("\u0001", "").Replace("\u007F", "").Replace("\t", ""),
            _ => new string('n', Random.Next(1, 257)),
        };
        return name.Length == 0 ? "x" : name;
    }

    public Stamp Timestamp()
    {
        // The bounds fall in about the years 5 and 9987, which leaves room to shift by an offset
        // without leaving the range of DateTimeOffset.
        long seconds = Random.NextInt64(-62_000_000_000, 253_000_000_000);
        int nanos = Random.Next(3) == 0 ? 0 : Random.Next(0, 1_000_000_000);
        // 14 hours either way is the largest offset ToOffset accepts; the + 1 makes the upper end
        // reachable.
        int offsetMinutes = Random.Next(3) == 0 ? Random.Next(-14 * 60, 14 * 60 + 1) : 0;
        var local = DateTimeOffset.UnixEpoch.AddSeconds(seconds).ToOffset(TimeSpan.FromMinutes(offsetMinutes));
        // Nanoseconds are added as text because DateTimeOffset counts in steps of 100 ns. Nine
        // digits keep the leading zeros: 5 becomes ".000000005".
        string fraction = nanos == 0 && Random.Next(2) == 0 ? "" : "." + nanos.ToString("D9", CultureInfo.InvariantCulture);
        // A zero offset is spelled either "Z" or "+00:00", two names for the same instant.
        string zone = offsetMinutes == 0 && Random.Next(2) == 0 ? "Z" : local.ToString("zzz", CultureInfo.InvariantCulture);
        return new Stamp(local.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture) + fraction + zone, seconds, nanos);
    }

    /// <summary>The document as a request body.</summary>
    public string Render(IReadOnlyDictionary<string, object?> fields) => "{" + Space() + "\"fields\":" + Space() + RenderFields(fields) + Space() + "}";

    /// <summary>
    /// Shuffles the members so that the server cannot rely on their order. OrderBy computes one key
    /// per element, so a random key is sound here.
    /// </summary>
    public string RenderFields(IReadOnlyDictionary<string, object?> fields) =>
        "{" + string.Join("," + Space(), fields.OrderBy(_ => Random.Next()).Select(f => Quote(f.Key) + ":" + Space() + RenderValue(f.Value))) + "}";

    /// <summary>
    /// Integers go out as a bare number about one time in three and as a string otherwise, while
    /// ValueDifference accepts only the string form in the answer.
    /// </summary>
    public string RenderValue(object? value) => value switch
    {
        null => "{\"nullValue\":null}",
        bool b => $"{{\"booleanValue\":{(b ? "true" : "false")}}}",
        long l => Random.Next(3) == 0 ? $"{{\"integerValue\":{l.ToString(CultureInfo.InvariantCulture)}}}" : $"{{\"integerValue\":\"{l.ToString(CultureInfo.InvariantCulture)}\"}}",
        double d => $"{{\"doubleValue\":{DoubleText(d)}}}",
        string s => $"{{\"stringValue\":{Quote(s)}}}",
        Stamp t => $"{{\"timestampValue\":{Quote(t.Text)}}}",
        IReadOnlyDictionary<string, object?> map => $"{{\"mapValue\":{{\"fields\":{RenderFields(map)}}}}}",
        IEnumerable<object?> list => $"{{\"arrayValue\":{{\"values\":[{string.Join(",", list.Select(RenderValue))}]}}}}",
        _ => throw new ArgumentException(value.GetType().Name),
    };

    /// <summary>JSON string text: quotes, backslashes and control characters escaped, everything else as it is.</summary>
    public static string Quote(string text)
    {
        // JSON requires escapes only for quotes, backslashes and characters below 0x20, so U+007F
        // and U+FFFF go out unescaped.
        var quoted = new StringBuilder("\"");
        foreach (char c in text)
        {
            if (c is '"' or '\\')
                quoted.Append('\\').Append(c);
            else if (c < 0x20)
                quoted.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else
                quoted.Append(c);
        }
        return quoted.Append('"').ToString();
    }

    private string DoubleText(double d)
    {
        // "R" gives text that parses back to the same double. Only text without point or exponent
        // may get ".0", so 2 can become 2.0 while 1E+20 stays as it is.
        string text = d.ToString("R", CultureInfo.InvariantCulture);
        return Random.Next(2) == 0 && !text.Contains('E') && !text.Contains('.') ? text + ".0" : text;
    }

    private string Space() => Random.Next(4) switch
    {
        0 => " ",
        1 => "\n\t",
        _ => "",
    };

    /// <summary>Null when the answer's fields hold exactly the sent values with their types; otherwise where they differ.</summary>
    public static string? Difference(IReadOnlyDictionary<string, object?> sent, JsonElement fields, string path = "fields")
    {
        if (fields.ValueKind != JsonValueKind.Object)
            return $"{path} is not an object";
        // Sent names are unique, so equal counts with every sent name present leave no room for
        // extra or repeated ones: a, a answered for a, b has the right count but lacks b.
        var names = fields.EnumerateObject().Select(p => p.Name).ToList();
        if (names.Count != sent.Count || !sent.Keys.All(names.Contains))
            return $"{path} has the fields [{string.Join(", ", names)}], not [{string.Join(", ", sent.Keys)}]";
        foreach (var (name, value) in sent)
        {
            if (ValueDifference(value, fields.GetProperty(name), path + "." + name) is { } difference)
                return difference;
        }
        return null;
    }

    private static string? ValueDifference(object? sent, JsonElement typed, string path)
    {
        // A typed value must have exactly one member; Single throws on none or several.
        var member = typed.EnumerateObject().Single();
        var v = member.Value;
        // Matches the sent type and the answered member name as a pair, so a long 2 answered as a
        // doubleValue falls to the last arm and counts as different.
        bool same = (sent, member.Name) switch
        {
            (null, "nullValue") => v.ValueKind == JsonValueKind.Null,
            (bool b, "booleanValue") => v.ValueKind == (b ? JsonValueKind.True : JsonValueKind.False),
            (long l, "integerValue") => v.ValueKind == JsonValueKind.String && v.GetString() == l.ToString(CultureInfo.InvariantCulture),
            (double d, "doubleValue") => v.ValueKind == JsonValueKind.Number && v.GetDouble() == d,
            (string s, "stringValue") => v.GetString() == s,
            (Stamp t, "timestampValue") => SameInstant(t, v.GetString()!),
            (IReadOnlyDictionary<string, object?> map, "mapValue") => Difference(map, v.GetProperty("fields"), path) is null,
            (IEnumerable<object?> list, "arrayValue") => SameList(list.ToList(), v, path),
            _ => false,
        };
        return same ? null : $"{path}: sent {Describe(sent)}, answered {typed.GetRawText()}";
    }

    private static bool SameList(List<object?> sent, JsonElement array, string path)
    {
        // An arrayValue without "values" is read as an empty list.
        var values = array.TryGetProperty("values", out var items) ? items.EnumerateArray().ToList() : [];
        // The count is checked first, which keeps values[i] within range.
        return values.Count == sent.Count && sent.Select((s, i) => ValueDifference(s, values[i], $"{path}[{i}]")).All(d => d is null);
    }

    // The server keeps timestamps in UTC: compare the instant, not the spelling.
    private static bool SameInstant(Stamp sent, string answered)
    {
        // The answer has to be spelled with Z; "+00:00" is refused although it names the same
        // instant.
        if (!answered.EndsWith('Z'))
            return false;
        // The first 19 characters are the date and time down to the second.
        string whole = answered[..19];
        string fraction = answered.Length > 20 && answered[19] == '.' ? answered[20..^1] : "";
        var at = DateTimeOffset.ParseExact(whole + "Z", "yyyy-MM-dd'T'HH:mm:ssK", CultureInfo.InvariantCulture);
        // Padding on the right turns the fraction into nanoseconds: ".25" gives "250000000", and a
        // missing fraction counts as 0.
        int nanos = fraction.Length == 0 ? 0 : int.Parse(fraction.PadRight(9, '0'), CultureInfo.InvariantCulture);
        return at.ToUnixTimeSeconds() == sent.Seconds && nanos == sent.Nanos;
    }

    private static string Describe(object? value) => value switch
    {
        null => "null",
        Stamp t => t.Text,
        _ => JsonSerializer.Serialize(value),
    };
}
