/*
 * Builds the cases where something other than the JSON values is odd: the path, the credentials,
 * the framing of the body, the method or the content type. Each builder draws a user, assembles
 * raw request bytes and returns them with the allowed statuses and the effect a success may have
 * on the store. Requests that must be refused carry Effect.Nothing, while bent paths carry effects
 * bound to the user's uid, since their final target is not worked out here. Framing cases build
 * the head and the body bytes apart, so that the two can disagree.
 */
using System.Globalization;
using System.Text;
using Fathom.Cloud.Stores;
using Fathom.Cloud.Tests.Hardening.Support;

namespace Fathom.Cloud.Tests.Hardening.Fuzz;

// Requests: paths, credentials, framing and methods.
public sealed partial class CaseGenerator
{
    /// <summary>
    /// The successes cover bends that still lead to a document the user may reach; 414 and 431
    /// leave room for ids grown by thousands of letters.
    /// </summary>
    private static readonly IReadOnlySet<int> AnyRefusalOrOwn = FuzzCase.Only(200, 204, 400, 403, 404, 405, 414, 431);

    private static readonly string[] ContentTypes =
        ["text/plain", "application/x-www-form-urlencoded", "multipart/form-data; boundary=x", "application/json; charset=utf-16",
         "application/xml", "*/*", "application/json;;;", "garbage"];

    private FuzzCase PathCase()
    {
        var user = AnyUser();
        // Four targets in ten are the user's own document, so that bent paths also reach something
        // the user may change; the others lie in places where a bend must not open access.
        DocumentKey target = _random.Next(10) switch
        {
            <= 3 => Own(user),
            4 or 5 => Own(OtherThan(user)),
            6 or 7 => new(DocumentKey.GameConfigCollection, FuzzWorld.ConfigIds[_random.Next(2)]),
            8 => new("Test", "0"),
            _ => new(DocumentKey.AttributionCollection, user.Uid),
        };
        string path = OddPath(target);
        return _random.Next(3) switch
        {
            0 => new(Paths, RawHttp.Request("GET", path, user.Bearer), AnyRefusalOrOwn, new Effect.ReadAnyReadable(user.Uid)),
            1 => new(Paths, RawHttp.Request("DELETE", path, user.Bearer), AnyRefusalOrOwn, new Effect.DeleteOwn(user.Uid)),
            _ => new(Paths, RawHttp.Request("PUT", path, user.Bearer, Encoding.UTF8.GetBytes(_values.Render(_values.Document(2, 1)))),
                AnyRefusalOrOwn, new Effect.WriteOwn(user.Uid)),
        };
    }

    /// <summary>The document's path bent one to three ways; the server decodes and normalises it as it will.</summary>
    private string OddPath(DocumentKey key)
    {
        string prefix = "/v1/documents/";
        string collection = key.Collection;
        // The id is escaped once here, and the bends below are added raw, so their percent signs
        // and slashes reach the request as written.
        string id = Uri.EscapeDataString(key.Id);
        string separator = "/";
        string suffix = "";
        for (int bends = _random.Next(1, 4); bends > 0; bends--)
        {
            switch (_random.Next(13))
            {
                case 0: collection = PercentEncode(collection); id = PercentEncode(id); break;
                case 1: prefix += new[] { "x/../", "./", "%2e%2e/", "%2E./", ".%2e/", "UserData/../" }[_random.Next(6)]; break;
                case 2: prefix = "/V1/Documents/"; break;
                case 3: suffix = new[] { "/", "?x=1", "?", "#f", ";x", "/.", "/..", "/%2e" }[_random.Next(8)]; break;
                case 4: separator = new[] { "%2F", "%2f", "//", "/./", "/x/../" }[_random.Next(5)]; break;
                case 5: id += new[] { "\\", "%5C", "%5c..%5c" }[_random.Next(3)]; break;
                case 6: id += new string('a', _random.Next(100, 10_000)); break;
                case 7: id += new[] { "\u00c3\u00bc", "%C3%BC", "\u00ff", "%FF", "%C0%AF" }[_random.Next(5)]; break;
                case 8: id += new[] { "%00", "%0A", "%09", "%7F" }[_random.Next(4)]; break;
                case 9: prefix = "/" + prefix; break;
                case 10: prefix = "http://127.0.0.1" + prefix; break;
                case 11: id = new[] { "%252F", "%2525", "%25" }[_random.Next(3)] + id; break;
                default: id = new[] { "%20", "+", " " }[_random.Next(3)] + id; break;
            }
        }
        return prefix + collection + separator + id + suffix;
    }

    /// <summary>
    /// Encodes about four ASCII characters in ten, in upper or lower hex: "o" becomes %6F or %6f. A
    /// percent sign counts as a character too, so an id that is already escaped can become doubly
    /// escaped, %20 turning into %2520. Characters from 0x80 up stay as they are, since one code
    /// unit is not their UTF-8 form.
    /// </summary>
    private string PercentEncode(string text) =>
        string.Concat(text.Select(c => c < 0x80 && _random.Next(10) < 4
            ? "%" + ((int)c).ToString(_random.Next(2) == 0 ? "X2" : "x2", CultureInfo.InvariantCulture)
            : c.ToString()));

    /// <summary>
    /// A request with a bad credential must be answered 401 whatever it asks for, even a read of
    /// the user's own document. That differs from CrossUserCase, where the token is good and the
    /// refusal is 403.
    /// </summary>
    private FuzzCase ForgedCase()
    {
        var attacker = AnyUser();
        var victim = OtherThan(attacker);
        var unauthorized = FuzzCase.Only(401);
        string kind = Forgery.Kinds[_random.Next(Forgery.Kinds.Length)];
        string? authorization = Forgery.Authorization(kind, attacker.Token, victim.Uid, _world.Ring, _world.AdminKey, _random);
        string[]? extra = null;
        switch (_random.Next(20))
        {
            case 0:
                // The user's valid token with one non-ASCII letter after it; the server may refuse
                // the header itself with 400 before it looks at the token.
                authorization = attacker.Bearer + "\u00e9";
                unauthorized = FuzzCase.Only(400, 401);
                break;
            case 1 when !string.IsNullOrEmpty(authorization):
                // The header twice, the user's own token first and the forgery second. (An empty second line is
                // dropped by the server, leaving the user's own valid token.)
                extra = ["Authorization: " + authorization];
                authorization = attacker.Bearer;
                break;
        }
        byte[] body = Encoding.UTF8.GetBytes(_values.Render(_values.Document(2, 1)));
        byte[] request = _random.Next(8) switch
        {
            0 => RawHttp.Request("POST", "/v1/events", authorization, Encoding.UTF8.GetBytes(Batch(victim.Uid)), extraHeaders: extra),
            1 => RawHttp.Request("GET", "/v1/attribution", authorization, extraHeaders: extra),
            2 => RawHttp.Request("GET", "/v1/events/counts", authorization, extraHeaders: extra),
            3 => RawHttp.Request("PUT", PathOf(new(DocumentKey.GameConfigCollection, "Game Settings")), authorization, body, extraHeaders: extra),
            4 => RawHttp.Request("DELETE", PathOf(Own(victim)), authorization, extraHeaders: extra),
            5 => RawHttp.Request("GET", PathOf(Own(_random.Next(2) == 0 ? victim : attacker)), authorization, extraHeaders: extra),
            _ => RawHttp.Request("PUT", PathOf(Own(victim)), authorization, body, extraHeaders: extra),
        };
        return new(Forged, request, unauthorized, new Effect.Nothing(), Note: extra is null ? kind : kind + ", repeated");
    }

    private FuzzCase TruncatedCase()
    {
        var user = AnyUser();
        var own = Own(user);
        string path = PathOf(own);
        var fields = _values.Document();
        byte[] document = Encoding.UTF8.GetBytes(_values.Render(fields));
        // Makes a head without handing over a body, so each case below chooses its own framing
        // header and appends the bytes itself.
        byte[] Head(params string[] headers) => RawHttp.Request("PUT", path, user.Bearer, extraHeaders: ["Content-Type: application/json", .. headers]);
        switch (_random.Next(10))
        {
            case <= 1:
                // The cut is always shorter than the document, so at least its last byte is
                // missing, and it may be empty. The request is framed for the shortened body,
                // which leaves the JSON as the only thing wrong.
                return Put(Truncated, user.Bearer, own, document[.._random.Next(document.Length)], BadRequest);
            case 2:
                byte[] batch = Encoding.UTF8.GetBytes(Batch(user.Uid));
                return new(Truncated, RawHttp.Request("POST", "/v1/events", user.Bearer, batch[.._random.Next(batch.Length)]), BadRequest, new Effect.Nothing());
            case 3:
                int sent = _random.Next(document.Length);
                // The header promises the whole document but at least one byte never comes, so
                // nothing may be stored.
                return new(Truncated, [.. Head($"Content-Length: {document.Length}"), .. document[..sent]], FuzzCase.Only(0, 400), new Effect.Nothing(), HalfClose: true);
            case 4:
                // In turn: a size that is not hex, one far too large, one smaller than the data
                // after it, and a negative one.
                string badChunk = new[] { "zz\r\nabc\r\n0\r\n\r\n", "ffffffffffffffffff\r\nab\r\n", "2\r\nabcdef\r\n0\r\n\r\n", "-1\r\na\r\n" }[_random.Next(4)];
                return new(Truncated, [.. Head("Transfer-Encoding: chunked"), .. Encoding.ASCII.GetBytes(badChunk)], FuzzCase.Only(400, 413), new Effect.Nothing());
            case 5:
                // Correct chunking is the control case: the document must be stored just as if it
                // had been sent with a length.
                return new(Truncated, [.. Head("Transfer-Encoding: chunked"), .. Chunked(document)], Ok, new Effect.Write(own, fields));
            case 6:
                byte[] chunks = Chunked(document);
                // The closing chunk takes 5 bytes, and the upper bound is exclusive, so the cut
                // always falls before it. A 10-byte body in one chunk makes 20 bytes, of which at
                // most 14 are sent.
                return new(Truncated, [.. Head("Transfer-Encoding: chunked"), .. chunks[.._random.Next(chunks.Length - 5)]], FuzzCase.Only(0, 400), new Effect.Nothing(), HalfClose: true);
            case 7:
                // A byte-order mark before the JSON: either refused or read as the same document.
                byte[] marked = [0xEF, 0xBB, 0xBF, .. document];
                return Put(Truncated, user.Bearer, own, marked, OkOrBad, fields);
            case 8:
                string length = new[] { "abc", "-5", "10, 20", "1e3", "99999999999999999999" }[_random.Next(5)];
                return new(Truncated, [.. Head($"Content-Length: {length}"), .. document], FuzzCase.Only(400, 413), new Effect.Nothing());
            default:
                // Content-Length counts the bare document and not the longer chunked stream. A 200
                // that stores these fields therefore means the server followed the chunked
                // framing.
                return new(Truncated, [.. Head("Transfer-Encoding: chunked", $"Content-Length: {document.Length}"), .. Chunked(document)],
                    OkOrBad, new Effect.Write(own, fields));
        }
    }

    /// <summary>
    /// Splits the body into chunks of 1 to 63 bytes, each headed by its size in hex, and ends with
    /// the zero chunk. A 100-byte body with draws of 63 and 40 gives sizes 3f and 25, the second
    /// cut to the 37 bytes left. An empty body yields the zero chunk alone.
    /// </summary>
    private byte[] Chunked(byte[] body)
    {
        var output = new List<byte>();
        for (int at = 0; at < body.Length;)
        {
            int size = Math.Min(body.Length - at, _random.Next(1, 64));
            output.AddRange(Encoding.ASCII.GetBytes(size.ToString("x", CultureInfo.InvariantCulture) + "\r\n"));
            output.AddRange(body.AsSpan(at, size).ToArray());
            output.AddRange("\r\n"u8.ToArray());
            at += size;
        }
        output.AddRange("0\r\n\r\n"u8.ToArray());
        return output.ToArray();
    }

    private FuzzCase MethodCase()
    {
        var user = AnyUser();
        var own = Own(user);
        switch (_random.Next(5))
        {
            case 0:
                string method = new[] { "PATCH", "POST", "OPTIONS", "TRACE", "FROB", "HEAD" }[_random.Next(6)];
                return new(Methods, RawHttp.Request(method, PathOf(own), user.Bearer), FuzzCase.Only(405), new Effect.Nothing());
            case 1:
                // These paths exist but not for these methods, so 405 is expected; the paths of
                // the next case match no route and must give 404 for all three methods.
                var (verb, path) = new[]
                {
                    ("GET", "/v1/events"), ("PUT", "/v1/events"), ("DELETE", "/v1/events"), ("GET", "/v1/auth/anonymous"),
                    ("PUT", "/v1/auth/anonymous"), ("POST", "/health"), ("DELETE", "/health"), ("POST", "/v1/attribution"),
                    ("PUT", "/v1/attribution"), ("POST", "/v1/events/counts"),
                }[_random.Next(10)];
                return new(Methods, RawHttp.Request(verb, path, user.Bearer), FuzzCase.Only(405), new Effect.Nothing());
            case 2:
                string unknown = new[] { "/v1/documents/UserData", "/v1/documents", "/v2" + PathOf(own), "/", PathOf(own) + "/extra", "/v1", "/v1/auth" }[_random.Next(7)];
                return new(Methods, RawHttp.Request(new[] { "GET", "PUT", "DELETE" }[_random.Next(3)], unknown, user.Bearer), FuzzCase.Only(404), new Effect.Nothing());
            case 3:
                byte[] batch = Encoding.UTF8.GetBytes(Batch(user.Uid));
                // The batch itself is valid, so 400 is not allowed: the server either accepts the
                // content type and stores the events, or answers 415.
                return new(Methods, RawHttp.Request("POST", "/v1/events", user.Bearer, batch, ContentType()), FuzzCase.Only(200, 415), new Effect.Events(user.Uid, batch));
            default:
                var fields = _values.Document();
                return new(Methods, RawHttp.Request("PUT", PathOf(own), user.Bearer, Encoding.UTF8.GetBytes(_values.Render(fields)), ContentType()),
                    FuzzCase.Only(200, 415), new Effect.Write(own, fields));
        }
    }

    /// <summary>
    /// Draws 0 to 8 for the eight types; the extra value 8 gives null, so one request in nine names
    /// no odd type.
    /// </summary>
    private string? ContentType() => _random.Next(ContentTypes.Length + 1) is var i && i < ContentTypes.Length ? ContentTypes[i] : null;
}
