using System.Net.Sockets;
using System.Text;

namespace Fathom.Cloud.Tests.Hardening.Support;

/// <summary>An answer as read off the socket; status 0 when the server closed without answering.</summary>
public sealed record RawReply(int Status, string Head, byte[] Body)
{
    public string Text => Encoding.UTF8.GetString(Body);
}

/// <summary>
/// HTTP/1.1 over a bare socket, one connection per request, so a test controls every byte: request targets that
/// no URI class would keep as written, header values, bodies cut short or framed wrongly.
/// </summary>
public static class RawHttp
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    public static byte[] Request(string method, string target, string? authorization, byte[]? body = null,
        string? contentType = "application/json", IEnumerable<string>? extraHeaders = null)
    {
        var head = new StringBuilder($"{method} {target} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n");
        if (authorization is not null)
            head.Append("Authorization: ").Append(authorization).Append("\r\n");
        if (body is not null)
        {
            if (contentType is not null)
                head.Append("Content-Type: ").Append(contentType).Append("\r\n");
            head.Append("Content-Length: ").Append(body.Length).Append("\r\n");
        }
        foreach (string header in extraHeaders ?? [])
            head.Append(header).Append("\r\n");
        head.Append("\r\n");
        // Latin-1 keeps a test's deliberate non-ASCII header bytes as single bytes.
        return [.. Encoding.Latin1.GetBytes(head.ToString()), .. body ?? []];
    }

    /// <summary>Sends the bytes and reads the answer; with <paramref name="halfClose"/> the sending side is shut first.</summary>
    public static async Task<RawReply> SendAsync(Uri server, byte[] request, bool halfClose = false)
    {
        using var timeout = new CancellationTokenSource(Limit);
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        await socket.ConnectAsync(server.Host, server.Port, timeout.Token);
        try
        {
            await socket.SendAsync(request, SocketFlags.None, timeout.Token);
            if (halfClose)
                socket.Shutdown(SocketShutdown.Send);
        }
        catch (SocketException)
        {
            // The server may answer and close before it has read everything (a refused head, say).
        }
        using var received = new MemoryStream();
        byte[] buffer = new byte[16384];
        try
        {
            int read;
            while ((read = await socket.ReceiveAsync(buffer, SocketFlags.None, timeout.Token)) > 0)
                received.Write(buffer, 0, read);
        }
        catch (SocketException)
        {
            // A reset: whatever arrived before it is the answer.
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException($"No answer within {Limit.TotalSeconds} s to: {Describe(request)}");
        }
        return Parse(received.ToArray());
    }

    public static Task<RawReply> SendAsync(Uri server, string method, string target, string? authorization, string? body = null) =>
        SendAsync(server, Request(method, target, authorization, body is null ? null : Encoding.UTF8.GetBytes(body)));

    public static string Describe(byte[] request)
    {
        string text = Encoding.Latin1.GetString(request);
        int end = text.IndexOf("\r\n", StringComparison.Ordinal);
        string line = end < 0 ? text : text[..end];
        return line.Length > 200 ? line[..200] + "..." : line;
    }

    private static RawReply Parse(byte[] bytes)
    {
        if (bytes.Length == 0)
            return new RawReply(0, "", []);
        int split = IndexOf(bytes, "\r\n\r\n"u8, 0);
        if (split < 0)
            throw new InvalidDataException("The answer has no complete head: " + Encoding.Latin1.GetString(bytes));
        string head = Encoding.Latin1.GetString(bytes, 0, split);
        int lineEnd = head.IndexOf("\r\n", StringComparison.Ordinal);
        string[] status = (lineEnd >= 0 ? head[..lineEnd] : head).Split(' ');
        int code = int.Parse(status[1], System.Globalization.CultureInfo.InvariantCulture);
        byte[] rest = bytes[(split + 4)..];
        bool chunked = head.Contains("\r\nTransfer-Encoding: chunked", StringComparison.OrdinalIgnoreCase);
        return new RawReply(code, head, chunked ? Unchunk(rest) : rest);
    }

    private static byte[] Unchunk(byte[] body)
    {
        using var output = new MemoryStream();
        int at = 0;
        while (at < body.Length)
        {
            int lineEnd = IndexOf(body, "\r\n"u8, at);
            if (lineEnd < 0)
                break;
            string sizeText = Encoding.ASCII.GetString(body, at, lineEnd - at).Split(';')[0];
            int size = Convert.ToInt32(sizeText, 16);
            if (size == 0)
                break;
            output.Write(body, lineEnd + 2, size);
            at = lineEnd + 2 + size + 2;
        }
        return output.ToArray();
    }

    private static int IndexOf(byte[] haystack, ReadOnlySpan<byte> needle, int start)
    {
        int found = haystack.AsSpan(start).IndexOf(needle);
        return found < 0 ? -1 : found + start;
    }
}
