/*
 * Turns the bytes of a connection into requests, and an answer back into bytes. FaultyProxy calls
 * ReadRequest in a loop on one stream; each call takes exactly one head and its counted body, so
 * the next call starts at the next request, and nothing is kept between calls. A head it rejects
 * raises InvalidDataException, which the proxy records as its own fault, while a connection ending
 * inside a request raises an IOException, which the proxy takes as a hang-up.
 */
using System.Globalization;
using System.Text;

namespace Fathom.Game.Tests.Session.Resilience;

/// <summary>One HTTP/1.1 request as it came off the wire.</summary>
internal sealed record WireRequest(string Method, string Target, IReadOnlyList<(string Name, string Value)> Headers, byte[]? Body)
{
    /// <summary>The sender asked for the connection to end after the answer.</summary>
    public bool Close => Headers.Any(h => h.Name.Equals("Connection", StringComparison.OrdinalIgnoreCase) && h.Value.Contains("close", StringComparison.OrdinalIgnoreCase));
}

/// <summary>One HTTP/1.1 answer, written with a Content-Length.</summary>
internal sealed record WireAnswer(int Status, string Reason, IReadOnlyList<(string Name, string Value)> Headers, byte[] Body)
{
    public byte[] ToBytes()
    {
        var head = new StringBuilder(string.Create(CultureInfo.InvariantCulture, $"HTTP/1.1 {Status} {Reason}\r\n"));
        foreach (var (name, value) in Headers) head.Append(name).Append(": ").Append(value).Append("\r\n");
        // Counted from the body itself, so Headers must not bring a Content-Length too; the
        // proxy's Forward filters it out.
        head.Append(CultureInfo.InvariantCulture, $"Content-Length: {Body.Length}\r\n\r\n");
        return [.. Encoding.ASCII.GetBytes(head.ToString()), .. Body];
    }
}

/// <summary>Reads requests off a connection: the head up to its blank line, then a body of Content-Length bytes.</summary>
internal static class HttpWire
{
    private const int MaxHead = 64 * 1024;

    /// <summary>The next request, or null when the sender closed the connection between requests.</summary>
    public static async Task<WireRequest?> ReadRequest(Stream stream, CancellationToken token)
    {
        // Read byte by byte so that nothing past the blank line is taken from the body; the
        // caller's BufferedStream keeps this cheap.
        var head = new List<byte>(512);
        var one = new byte[1];
        while (true)
        {
            if (await stream.ReadAsync(one, token) == 0)
                return head.Count == 0 ? null : throw new IOException("the connection closed inside a request head");
            head.Add(one[0]);
            var n = head.Count;
            if (n >= 4 && head[n - 4] == '\r' && head[n - 3] == '\n' && head[n - 2] == '\r' && head[n - 1] == '\n') break;
            if (n > MaxHead) throw new InvalidDataException("a request head longer than 64 KiB");
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        var start = lines[0].Split(' ');
        if (start.Length != 3 || !start[2].StartsWith("HTTP/1.", StringComparison.Ordinal))
            throw new InvalidDataException($"not an HTTP/1.x request line: '{lines[0]}'");
        var headers = new List<(string, string)>();
        // The head ends in two line breaks, so Split leaves empty strings at the end, which are
        // skipped here.
        foreach (var line in lines.Skip(1).Where(l => l.Length > 0))
        {
            var colon = line.IndexOf(':');
            if (colon <= 0) throw new InvalidDataException($"not a header line: '{line}'");
            headers.Add((line[..colon].Trim(), line[(colon + 1)..].Trim()));
        }
        // Refused because an unread chunked body would be taken for the next request's head.
        if (headers.Any(h => h.Item1.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase)))
            throw new InvalidDataException("a request body without a Content-Length (this proxy reads only counted bodies)");
        byte[]? body = null;
        // Without a match the default tuple has a null value, so the body stays null;
        // "Content-Length: 0" gives an empty array instead.
        var length = headers.FirstOrDefault(h => h.Item1.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Item2;
        if (length != null)
        {
            body = new byte[int.Parse(length, NumberStyles.None, CultureInfo.InvariantCulture)];
            await stream.ReadExactlyAsync(body, token);
        }
        return new WireRequest(start[0], start[1], headers, body);
    }
}
