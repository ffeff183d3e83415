using System.Numerics;
using System.Text;

namespace Fathom.Cloud.Tests.Hardening.Fuzz;

/// <summary>A piece of a request body and whether the documented rules accept it.</summary>
public sealed record Part(byte[] Bytes, bool Valid)
{
    public Part(string text, bool valid) : this(Encoding.UTF8.GetBytes(text), valid)
    {
    }
}

/// <summary>Values the rules refuse, and edge values they accept, each with its verdict written out by hand.</summary>
public static class BadValues
{
    /// <summary>Typed values in wrong or edge encodings.</summary>
    public static readonly (string Json, bool Valid)[] Encodings =
    [
        ("""{"integerValue": "1.5"}""", false), ("""{"integerValue": 1.5}""", false), ("""{"integerValue": "0x10"}""", false),
        ("""{"integerValue": " 5"}""", false), ("""{"integerValue": "5 "}""", false), ("""{"integerValue": "5e3"}""", false),
        ("""{"integerValue": 5e3}""", false), ("""{"integerValue": 5.0}""", false), ("""{"integerValue": true}""", false),
        ("""{"integerValue": null}""", false), ("""{"integerValue": ""}""", false), ("""{"integerValue": "٥"}""", false),
        ("""{"integerValue": ["5"]}""", false), ("""{"integerValue": "-5"}""", true), ("""{"integerValue": -5}""", true),
        ("""{"doubleValue": "1.5"}""", false), ("""{"doubleValue": NaN}""", false), ("""{"doubleValue": Infinity}""", false),
        ("""{"doubleValue": "NaN"}""", false), ("""{"doubleValue": 1e400}""", false), ("""{"doubleValue": -1e400}""", false),
        ("""{"doubleValue": [1]}""", false), ("""{"doubleValue": null}""", false), ("""{"doubleValue": .5}""", false),
        ("""{"doubleValue": 01}""", false), ("""{"doubleValue": 1e-400}""", true), ("""{"doubleValue": -0.0}""", true),
        ("""{"doubleValue": 1E+2}""", true), ("""{"booleanValue": "true"}""", false), ("""{"booleanValue": 1}""", false),
        ("""{"booleanValue": null}""", false), ("""{"booleanValue": True}""", false), ("""{"stringValue": 5}""", false),
        ("""{"stringValue": null}""", false), ("""{"stringValue": ["a"]}""", false), ("""{"stringValue": {"a": 1}}""", false),
        ("""{"timestampValue": "2024-13-01T00:00:00Z"}""", false), ("""{"timestampValue": "2024-02-30T00:00:00Z"}""", false),
        ("""{"timestampValue": "2024-01-01"}""", false), ("""{"timestampValue": "2024-01-01T00:00:00"}""", false),
        ("""{"timestampValue": 1704067200}""", false), ("""{"timestampValue": ""}""", false), ("""{"timestampValue": "soon"}""", false),
        ("""{"timestampValue": "0001-01-01T00:00:00Z"}""", true), ("""{"timestampValue": "9999-12-31T23:59:59Z"}""", true),
        ("""{"timestampValue": "2024-01-01T00:00:00.123456789Z"}""", true), ("""{"nullValue": 0}""", false),
        ("""{"nullValue": "null"}""", false), ("""{"nullValue": {}}""", false), ("""{"mapValue": []}""", false),
        ("""{"mapValue": {"fields": []}}""", false), ("""{"mapValue": {"fields": {}, "x": 1}}""", false),
        ("""{"mapValue": {"fields": {"a": 1}}}""", false), ("""{"mapValue": {}}""", true), ("""{"arrayValue": []}""", false),
        ("""{"arrayValue": {"values": {}}}""", false), ("""{"arrayValue": {"values": [1]}}""", false),
        ("""{"arrayValue": {"values": [], "x": 1}}""", false), ("""{"arrayValue": {}}""", true),
        ("""{"arrayValue": {"values": [{"arrayValue": {}}]}}""", true), ("""{"floatValue": 1}""", false),
        ("""{"IntegerValue": "1"}""", false), ("""{"integervalue": "1"}""", false), ("""{"referenceValue": "a/b"}""", false),
        ("""{"bytesValue": "AAAA"}""", false), ("""{"geoPointValue": {}}""", false), ("""{}""", false),
        ("""{"integerValue": "1", "stringValue": "1"}""", false), ("""{"nullValue": null, "nullValue": null}""", false),
        ("5", false), ("\"5\"", false), ("null", false), ("[]", false),
    ];

    /// <summary>Pieces of text inside a JSON string; those that are not valid stop the document (the flag says where they may stand).</summary>
    public static readonly (byte[] Bytes, bool InValue, bool InName)[] TextPieces =
    [
        (U("fish"), true, true), (U("🐟"), true, true), (U("e\u0301"), true, true), (U("\u202E"), true, true),
        (U("\uFEFF"), true, true), (U("\uFFFE"), true, true), (U("\uDBFF\uDFFF"), true, true), (U("\\ud83d\\udc1f"), true, true),
        (U("\\u0007"), true, false), (U("\u007F"), true, false), (U("\u0085"), true, false), (U("\\t"), true, false),
        (U("\\u0000"), false, false), (U("\\ud83d"), false, false), (U("\\udc1f"), false, false), (U("\\ud83d\\u0041"), false, false),
        ([0xFF], false, false), ([0xC0, 0xAF], false, false), ([0xED, 0xA0, 0xBD], false, false), ([0xE2, 0x82], false, false),
        ([0x01], false, false), ([0x00], false, false), ([0xF4, 0x90, 0x80, 0x80], false, false), ([0x80], false, false),
    ];

    private static byte[] U(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>A whole number of many digits, as a string or a bare JSON number; valid when it fits 64 bits.</summary>
    public static Part HugeInteger(Random random)
    {
        int digits = random.Next(4) == 0 ? random.Next(100, 20_000) : random.Next(1, 40);
        var text = new StringBuilder(random.Next(2) == 0 ? "-" : "");
        text.Append((char)('1' + random.Next(9)));
        for (int i = 1; i < digits; i++)
            text.Append((char)('0' + random.Next(10)));
        var value = BigInteger.Parse(text.ToString(), System.Globalization.CultureInfo.InvariantCulture);
        bool fits = value >= long.MinValue && value <= long.MaxValue;
        string json = random.Next(2) == 0 ? $"{{\"integerValue\": \"{text}\"}}" : $"{{\"integerValue\": {text}}}";
        return new Part(json, fits);
    }

    /// <summary>A double far out in exponent or digits; valid when it is finite.</summary>
    public static Part HugeDouble(Random random)
    {
        string sign = random.Next(2) == 0 ? "-" : "";
        if (random.Next(2) == 0)
        {
            int exponent = random.Next(-1000, 1000);
            return new Part($"{{\"doubleValue\": {sign}1e{exponent}}}", exponent <= 308);
        }
        // 1 followed by digits: finite up to 308 digits before the point; 309 is left out (it depends on the digits).
        int digits = random.Next(2) == 0 ? random.Next(290, 308) : random.Next(310, 2000);
        var text = new StringBuilder(sign + "1");
        for (int i = 1; i < digits; i++)
            text.Append((char)('0' + random.Next(10)));
        return new Part($"{{\"doubleValue\": {text}.5}}", digits <= 308);
    }

    /// <summary>A value nested <paramref name="levels"/> maps or arrays deep: a document holds at most 20 levels, its top fields being the first.</summary>
    public static Part Nested(Random random, int levels)
    {
        string value = """{"nullValue": null}""";
        for (int i = 0; i < levels; i++)
            value = random.Next(2) == 0 ? """{"mapValue": {"fields": {"m": """ + value + "}}}" : """{"arrayValue": {"values": [""" + value + "]}}";
        return new Part(value, levels <= 19);
    }

    /// <summary>JSON nested far past any parser's depth, in the body's raw structure rather than in values.</summary>
    public static byte[] RawBomb(Random random)
    {
        int depth = random.Next(100, 30_000);
        string open = random.Next(2) == 0 ? "[" : "{\"a\":";
        string close = open == "[" ? "]" : "}";
        var text = new StringBuilder("{\"fields\": {\"x\": ");
        for (int i = 0; i < depth; i++)
            text.Append(open);
        if (random.Next(2) == 0)
            for (int i = 0; i < depth; i++)
                text.Append(close);
        return Encoding.ASCII.GetBytes(text.Append("}}").ToString());
    }
}
