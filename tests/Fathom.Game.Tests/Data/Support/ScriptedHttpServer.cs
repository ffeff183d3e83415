/*
 * Plays a web server whose answers a test scripts, so that retries can be provoked over a real
 * socket. The constructor binds a loopback port and starts the accept loop, which hands each
 * connection to its own Answer task. Answer reads the request head, counts and records the
 * request, then writes the reply the script gives or stalls. Tests read counts and times while
 * those tasks run, hence the concurrent collections. Dispose cancels the token that the loop and
 * stalled answers wait on.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Fathom.Game.Tests.Data.Support;

/// <summary>
/// A bare HTTP/1.1 server on loopback that answers each request as a script says: a status, an optional Date
/// header, or no answer at all. Each request is recorded with its path and the engine clock's time.
/// </summary>
internal sealed class ScriptedHttpServer : IDisposable
{
    public sealed record Reply(int Status, string? Date = null, bool Stall = false);

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<string, int, Reply> _script;
    private readonly ConcurrentDictionary<string, int> _counts = new();

    /// <param name="script">Given the path and how many requests that path had before, the reply.</param>
    public ScriptedHttpServer(Func<string, int, Reply> script)
    {
        _script = script;
        _listener.Start();
        // Port 0 lets the system choose, so the real port is known only after Start.
        Address = new Uri($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");
        _ = AcceptLoop();
    }

    public Uri Address { get; }
    public ConcurrentQueue<(string Path, DateTimeOffset At)> Requests { get; } = new();

    public Uri At(string path) => new(Address, path);
    public int Count(string path) => _counts.TryGetValue(path, out var n) ? n : 0;
    public List<DateTimeOffset> TimesOf(string path) => Requests.Where(r => r.Path == path).Select(r => r.At).ToList();

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancellation, a stopped listener or any other accept failure ends the loop quietly.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Answer(client);
        }
    }

    private async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = await ReadHead(stream);
                var path = head.Split(' ') is { Length: > 1 } parts ? parts[1].TrimStart('/') : "";
                // The script wants the number of earlier requests: AddOrUpdate returns 1 for the
                // first, giving 0. Counting comes before queueing, so Count can briefly run ahead
                // of TimesOf.
                var before = _counts.AddOrUpdate(path, 1, (_, n) => n + 1) - 1;
                Requests.Enqueue((path, EngineClock.TimeProvider.GetUtcNow()));
                var reply = _script(path, before);
                if (reply.Stall)
                {
                    // Keeps the connection open without an answer until Dispose cancels the token;
                    // the catch below absorbs that cancellation.
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }
                var text = new StringBuilder($"HTTP/1.1 {reply.Status} {Reason(reply.Status)}\r\n");
                if (reply.Date != null) text.Append("Date: ").Append(reply.Date).Append("\r\n");
                // Answer reads a single head per connection, so the client is told not to reuse
                // it.
                text.Append("Content-Length: 0\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(text.ToString()), _stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException) { }
        }
    }

    private static async Task<string> ReadHead(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var buffer = new byte[1];
        // Reading byte by byte stops exactly at the blank line; a closed connection or 16384 bytes
        // also end the head.
        while (bytes.Count < 16384 && await stream.ReadAsync(buffer) == 1)
        {
            bytes.Add(buffer[0]);
            var n = bytes.Count;
            if (n >= 4 && bytes[n - 4] == '\r' && bytes[n - 3] == '\n' && bytes[n - 2] == '\r' && bytes[n - 1] == '\n') break;
        }
        return Encoding.ASCII.GetString(bytes.ToArray());
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        204 => "No Content",
        404 => "Not Found",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Status",
    };

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
