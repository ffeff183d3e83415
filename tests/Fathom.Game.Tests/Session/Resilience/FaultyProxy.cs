using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Fathom.Game.Tests.Session.Resilience;

/// <summary>
/// A reverse HTTP/1.1 proxy on loopback between the game and the cloud server. It reads each request off the
/// game's own connection and deals with it as the <see cref="FaultPlan"/> says: passes it to the server over a
/// connection of its own and sends the server's answer back (status, headers, body), answers 500, resets the
/// connection, or holds the request or its answer on the game's clock. <see cref="Holding"/> counts the
/// requests held, so the frame loop knows which waits are the proxy's on purpose.
/// </summary>
internal sealed class FaultyProxy : IAsyncDisposable
{
    private static readonly HashSet<string> HopByHop = new(StringComparer.OrdinalIgnoreCase)
        { "Connection", "Keep-Alive", "Transfer-Encoding", "Content-Length", "Host", "Proxy-Connection", "TE", "Trailer", "Upgrade" };

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<TcpClient, bool> _open = new();
    private readonly HttpClient _upstream = new(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false, UseProxy = false })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };
    private readonly Uri _server;
    private readonly FaultPlan _plan;
    private readonly TimeProvider _clock;
    private readonly Task _accepting;
    private int _holding, _forwarded;

    public FaultyProxy(Uri server, FaultPlan plan, TimeProvider clock)
    {
        _server = server;
        _plan = plan;
        _clock = clock;
        _listener.Start();
        Address = new Uri($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");
        _accepting = AcceptLoop();
    }

    public Uri Address { get; }

    /// <summary>Requests (or answers) held on the game's clock right now.</summary>
    public int Holding => Volatile.Read(ref _holding);

    /// <summary>Requests the server received through the proxy.</summary>
    public int Forwarded => Volatile.Read(ref _forwarded);

    /// <summary>What went wrong in the proxy itself (a request it could not read, a server it could not reach).</summary>
    public ConcurrentQueue<string> OwnFaults { get; } = new();

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            _open[client] = true;
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var wire = client.GetStream();
            var reader = new BufferedStream(wire);
            while (await HttpWire.ReadRequest(reader, _stop.Token) is { } request)
            {
                var (fate, hold) = _plan.Next(request.Method, request.Target);
                if (fate == Fate.DelayBefore) await Hold(hold);
                if (fate == Fate.DropBefore)
                {
                    Reset(client);
                    return;
                }
                var answer = fate == Fate.FailBefore ? Injected500() : await Forward(request);
                if (fate == Fate.DelayAnswer) await Hold(hold);
                if (fate == Fate.FailAfter) answer = Injected500();
                var bytes = answer.ToBytes();
                if (fate == Fate.DropMidAnswer)
                {
                    await wire.WriteAsync(bytes.AsMemory(0, bytes.Length / 2), _stop.Token);
                    Reset(client);
                    return;
                }
                await wire.WriteAsync(bytes, _stop.Token);
                if (request.Close) return;
            }
        }
        catch (InvalidDataException e)
        {
            OwnFaults.Enqueue(e.Message);
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
            // The game hung up (a timeout of its own), or the proxy is closing.
        }
        finally
        {
            _open.TryRemove(client, out _);
            client.Dispose();
        }
    }

    private async Task<WireAnswer> Forward(WireRequest request)
    {
        using var message = new HttpRequestMessage(new HttpMethod(request.Method), new Uri(_server, request.Target));
        if (request.Body != null) message.Content = new ByteArrayContent(request.Body);
        foreach (var (name, value) in request.Headers)
        {
            if (HopByHop.Contains(name)) continue;
            if (!message.Headers.TryAddWithoutValidation(name, value)) message.Content?.Headers.TryAddWithoutValidation(name, value);
        }
        HttpResponseMessage response;
        try
        {
            response = await _upstream.SendAsync(message, HttpCompletionOption.ResponseContentRead, _stop.Token);
        }
        catch (HttpRequestException e)
        {
            OwnFaults.Enqueue($"{request.Method} {request.Target}: the server could not be reached ({e.Message})");
            return new WireAnswer(502, "Bad Gateway", [], []);
        }
        Interlocked.Increment(ref _forwarded);
        using (response)
        {
            var headers = response.Headers.Concat(response.Content.Headers)
                .Where(h => !HopByHop.Contains(h.Key))
                .Select(h => (h.Key, string.Join(", ", h.Value)))
                .ToList();
            return new WireAnswer((int)response.StatusCode, response.ReasonPhrase ?? "", headers, await response.Content.ReadAsByteArrayAsync(_stop.Token));
        }
    }

    private WireAnswer Injected500() => new(500, "Internal Server Error",
        [("Date", _clock.GetUtcNow().ToString("r", CultureInfo.InvariantCulture)), ("Content-Type", "application/json")],
        Encoding.UTF8.GetBytes("{\"error\":{\"code\":500,\"status\":\"INTERNAL\",\"message\":\"fault injected by the test proxy\"}}"));

    /// <summary>Waits on the game's clock, so that only frames make the time pass.</summary>
    private async Task Hold(TimeSpan span)
    {
        Interlocked.Increment(ref _holding);
        try
        {
            // Continued on the pool: the game's clock fires its timers inside the frame loop.
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            using var timer = _clock.CreateTimer(_ => done.TrySetResult(), null, span, Timeout.InfiniteTimeSpan);
            await using var stop = _stop.Token.Register(() => done.TrySetCanceled());
            await done.Task;
        }
        finally
        {
            Interlocked.Decrement(ref _holding);
        }
    }

    /// <summary>Ends the connection with a reset, as a lost link or a crashed peer does.</summary>
    private static void Reset(TcpClient client)
    {
        // On closing, a connection may be ending on its own at the same moment.
        if (client.Client is not { } socket) return;
        try
        {
            socket.LingerState = new LingerOption(true, 0);
            socket.Close();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        _listener.Stop();
        foreach (var client in _open.Keys) Reset(client);
        await _accepting;
        _upstream.Dispose();
    }
}
