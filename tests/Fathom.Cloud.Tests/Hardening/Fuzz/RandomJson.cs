/*
 * Writes syntactically valid JSON of random shape, whether or not it makes sense as a document.
 * Value picks a kind and calls itself for members and items with one level less, while strings go
 * through ValueGen.Quote and numbers through Number. Every draw comes from the Random passed in,
 * so the same seed and calls give the same text.
 */
using System.Globalization;
using System.Text;

namespace Fathom.Cloud.Tests.Hardening.Fuzz;

/// <summary>Arbitrary JSON, leaning on the member names the document format uses so the reader goes deep.</summary>
public static class RandomJson
{
    private static readonly string[] Names =
        ["fields", "integerValue", "doubleValue", "stringValue", "booleanValue", "nullValue", "timestampValue", "mapValue",
         "arrayValue", "values", "events", "id", "name", "value", "time", "user", "a", ""];

    public static string Value(Random random, int depth)
    {
        // Kinds 0 to 5 are scalars and 6 to 8 are containers, so at depth 0 the recursion ends.
        switch (random.Next(depth > 0 ? 9 : 6))
        {
            case 0: return "null";
            case 1: return random.Next(2) == 0 ? "true" : "false";
            case 2: return Number(random);
            case 3: return ValueGen.Quote(random.Next(3) == 0 ? Names[random.Next(Names.Length)] : new ValueGen(random).Text(random.Next(3)));
            case 4: return ValueGen.Quote("2024-01-01T00:00:00Z");
            case 5: return ValueGen.Quote(random.NextInt64().ToString(CultureInfo.InvariantCulture));
            case 6:
            case 7:
                // Names are drawn independently, so one object can carry the same name twice.
                var members = Enumerable.Range(0, random.Next(0, 4))
                    .Select(_ => ValueGen.Quote(Names[random.Next(Names.Length)]) + ":" + Value(random, depth - 1));
                return "{" + string.Join(",", members) + "}";
            default:
                return "[" + string.Join(",", Enumerable.Range(0, random.Next(0, 4)).Select(_ => Value(random, depth - 1))) + "]";
        }
    }

    /// <summary>
    /// Reaches past common number types: 1e499 overflows a double, and the last arm writes 2 to 60
    /// nines, more than a long can hold.
    /// </summary>
    public static string Number(Random random) => random.Next(5) switch
    {
        0 => random.Next(-100, 100).ToString(CultureInfo.InvariantCulture),
        1 => (random.NextDouble() * 1e6).ToString("R", CultureInfo.InvariantCulture),
        2 => "1e" + random.Next(-500, 500).ToString(CultureInfo.InvariantCulture),
        3 => "-0",
        _ => new StringBuilder("9").Append('9', random.Next(1, 60)).ToString(),
    };
}
