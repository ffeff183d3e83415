/*
 * Builds the cases that test how the server judges a request body: random JSON, valid JSON with a
 * few edits, and documents or batches holding something of known validity. Document values with a
 * known verdict pass through Verdict, where WithPart splices their raw bytes into a valid document
 * and their flag becomes 200 or 400. Random and mutated bodies get a set of statuses instead.
 * PutOwn and EventsCase then wrap the bytes in a request, and replace the expected statuses with
 * 413 once the body passes 65,536 bytes.
 */
using System.Text;

namespace Fathom.Cloud.Tests.Hardening.Fuzz;

// Bodies: random and mutated JSON, and values whose verdict is written out in BadValues.
public sealed partial class CaseGenerator
{
    /// <summary>
    /// Put in as they stand wherever the edit lands, so a token can split a string, a number or a
    /// multi-byte character.
    /// </summary>
    private static readonly string[] Insertions =
        ["{", "}", "[", "]", "\"", "\\", ",", ":", "null", "\"fields\"", "\"integerValue\"", "\"mapValue\":", "\\u0000", "\\ud800", "1e999", "\u00ff", " "];

    /// <summary>
    /// Mutate searches for From as plain text and renames its first occurrence only; the entries
    /// with quotes match just a complete JSON string.
    /// </summary>
    private static readonly (string From, string To)[] TypeSwaps =
        [("integerValue", "doubleValue"), ("doubleValue", "integerValue"), ("stringValue", "timestampValue"), ("mapValue", "arrayValue"),
         ("arrayValue", "mapValue"), ("\"fields\"", "\"values\""), ("\"values\"", "\"fields\""), ("booleanValue", "nullValue"), ("\"id\"", "\"name\"")];

    private FuzzCase RandomJsonCase()
    {
        string json = RandomJson.Value(_random, 5);
        if (_random.Next(2) == 0)
            json = "{\"fields\":" + json + "}";
        if (_random.Next(4) == 0)
        {
            var user = AnyUser();
            return EventsCase(RandomJsonClass, user, Encoding.UTF8.GetBytes(_random.Next(2) == 0 ? "{\"events\":" + json + "}" : json), FuzzCase.Only(200, 400, 403));
        }
        return PutOwn(RandomJsonClass, Encoding.UTF8.GetBytes(json), OkOrBad);
    }

    private FuzzCase MutatedCase()
    {
        if (_random.Next(4) == 0)
        {
            var user = AnyUser();
            // An edit can alter the uid inside an event, and a batch that names another user is
            // answered 403, so that status is allowed beside 200 and 400.
            return EventsCase(Mutated, user, Mutate(Encoding.UTF8.GetBytes(Batch(user.Uid))), FuzzCase.Only(200, 400, 403));
        }
        // The field dictionary is not passed on, because after the edits it may no longer describe
        // the bytes sent.
        return PutOwn(Mutated, Mutate(Encoding.UTF8.GetBytes(_values.Render(_values.Document()))), OkOrBad);
    }

    /// <summary>One to three edits at random places: a byte changed, a range dropped or doubled, a token put in, a type renamed.</summary>
    private byte[] Mutate(byte[] body)
    {
        var bytes = body.ToList();
        for (int edits = _random.Next(1, 4); edits > 0; edits--)
        {
            // The position may equal the count, meaning the end of the body; the length is then 0
            // and a removal or doubling changes nothing. With 10 bytes, position 8 and a drawn
            // length of 5, the length becomes 2.
            int at = _random.Next(bytes.Count + 1);
            int length = Math.Min(_random.Next(1, 8), bytes.Count - Math.Min(at, bytes.Count));
            switch (_random.Next(5))
            {
                // At the end of the body there is no byte to change, so the guard fails and the
                // default branch inserts a token instead.
                case 0 when at < bytes.Count:
                    bytes[at] = (byte)_random.Next(256);
                    break;
                case 1:
                    bytes.RemoveRange(Math.Min(at, bytes.Count), length);
                    break;
                case 2:
                    bytes.InsertRange(Math.Min(at, bytes.Count), bytes.GetRange(Math.Min(at, bytes.Count), length));
                    break;
                case 3:
                    var (from, to) = TypeSwaps[_random.Next(TypeSwaps.Length)];
                    // Decoding turns invalid UTF-8 left by an earlier edit into U+FFFD, so the
                    // list is replaced only when the name is found; otherwise the broken bytes are
                    // kept.
                    string text = Encoding.UTF8.GetString(bytes.ToArray());
                    int found = text.IndexOf(from, StringComparison.Ordinal);
                    if (found >= 0)
                        bytes = Encoding.UTF8.GetBytes(text[..found] + to + text[(found + from.Length)..]).ToList();
                    break;
                default:
                    bytes.InsertRange(Math.Min(at, bytes.Count), Encoding.UTF8.GetBytes(Insertions[_random.Next(Insertions.Length)]));
                    break;
            }
        }
        return bytes.ToArray();
    }

    /// <summary>A valid document with <paramref name="part"/> placed as a top field, in a map or in an array.</summary>
    private byte[] WithPart(byte[] part, bool topLevel)
    {
        string document = _values.Render(_values.Document(3, 1));
        string holder = (topLevel ? 0 : _random.Next(3)) switch
        {
            0 => "\"bad\":@",
            1 => "\"outer\":{\"mapValue\":{\"fields\":{\"bad\":@}}}",
            _ => "\"list\":{\"arrayValue\":{\"values\":[{\"nullValue\":null},@]}}",
        };
        // The part becomes the first entry of the outermost fields object: {"fields":{"a":X}}
        // turns into {"fields":{"bad":PART,"a":X}}. The comma after it is left out when that
        // object was empty, since a trailing comma would spoil a valid part.
        int open = document.IndexOf("\"fields\":", StringComparison.Ordinal) + "\"fields\":".Length;
        int brace = document.IndexOf('{', open);
        bool empty = document[(brace + 1)..].TrimStart().StartsWith('}');
        string[] around = holder.Split('@');
        // Joined as bytes, because passing the part through a string would replace the invalid
        // UTF-8 some cases exist to send.
        return [.. Encoding.UTF8.GetBytes(document[..(brace + 1)] + around[0]), .. part,
            .. Encoding.UTF8.GetBytes(around[1] + (empty ? "" : ",") + document[(brace + 1)..])];
    }

    private FuzzCase Verdict(string cls, Part part, bool topLevel = false)
    {
        byte[] body = WithPart(part.Bytes, topLevel);
        return PutOwn(cls, body, part.Valid ? Ok : BadRequest);
    }

    private FuzzCase EncodingCase()
    {
        var (json, valid) = BadValues.Encodings[_random.Next(BadValues.Encodings.Length)];
        return Verdict(Encodings, new Part(json, valid));
    }

    private FuzzCase NestingCase()
    {
        switch (_random.Next(4))
        {
            case 0:
                return PutOwn(Nesting, BadValues.RawBomb(_random), BadRequest);
            case 1:
                var user = AnyUser();
                // Opens at least ten arrays and closes one, so the body is malformed at any depth
                // drawn.
                byte[] bomb = Encoding.ASCII.GetBytes("{\"events\":" + new string('[', _random.Next(10, 5000)) + "]}");
                return EventsCase(Nesting, user, bomb, BadRequest);
            default:
                // Two draws in three stay between 15 and 24 levels, the rest spread over 0 to 199.
                // The part is placed as a top field so that no holder adds levels of its own to
                // the count.
                int levels = _random.Next(3) == 0 ? _random.Next(0, 200) : _random.Next(15, 25);
                return Verdict(Nesting, BadValues.Nested(_random, levels), topLevel: true);
        }
    }

    private FuzzCase NumberCase() =>
        Verdict(Numbers, _random.Next(2) == 0 ? BadValues.HugeInteger(_random) : BadValues.HugeDouble(_random));

    /// <summary>Text pieces in a string value, a field name or an event name; valid when every piece is valid where it stands.</summary>
    private FuzzCase UnicodeCase()
    {
        var pieces = Enumerable.Range(0, _random.Next(1, 6)).Select(_ => BadValues.TextPieces[_random.Next(BadValues.TextPieces.Length)]).ToList();
        // An ASCII letter between pieces, so that two broken pieces never join into a valid character.
        byte[] text = pieces.SelectMany(p => p.Bytes.Append((byte)'x')).ToArray();
        byte[] quoted = [(byte)'"', .. text, (byte)'"'];
        bool asName = _random.Next(3) == 0;
        // A piece can be valid in a value and not in a name, so the two verdicts are worked out
        // separately.
        bool validName = pieces.All(p => p.InName);
        switch (_random.Next(5))
        {
            case 0:
                var user = AnyUser();
                string batch = Batch(user.Uid, () => "\"@NAME@\"");
                byte[] body = Encoding.UTF8.GetBytes(batch).Replace("\"@NAME@\""u8.ToArray(), quoted);
                return EventsCase(Unicode, user, body, validName ? Ok : BadRequest);
            case 1:
                // A field name past its length limit, made of valid text only.
                string longName = string.Concat(Enumerable.Repeat("🐟", 129));
                return Verdict(Unicode, new Part($"{{\"mapValue\":{{\"fields\":{{{ValueGen.Quote(longName)}:{{\"nullValue\":null}}}}}}}}", false));
            default:
                return asName
                    ? Verdict(Unicode, new Part([.. "{\"mapValue\":{\"fields\":{"u8, .. quoted, .. ":{\"nullValue\":null}}}}"u8], validName))
                    : Verdict(Unicode, new Part([.. "{\"stringValue\":"u8, .. quoted, .. "}"u8], pieces.All(p => p.InValue)));
        }
    }
}

internal static class ByteReplace
{
    /// <summary>The bytes with the first occurrence of <paramref name="what"/> replaced.</summary>
    public static byte[] Replace(this byte[] bytes, byte[] what, byte[] with)
    {
        // When nothing matches, the caller gets the same array back and not a copy.
        int at = bytes.AsSpan().IndexOf(what);
        return at < 0 ? bytes : [.. bytes[..at], .. with, .. bytes[(at + what.Length)..]];
    }
}
