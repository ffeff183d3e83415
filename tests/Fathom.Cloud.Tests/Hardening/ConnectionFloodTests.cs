/*
 * Opens a crowd of silent TCP connections against a server and checks who is still served during
 * and after it. Both tests share FloodWhileAClientTalksAsync: one client connects first, the flood
 * follows, the client keeps asking, the sockets closed by the server are counted, and a newcomer
 * must get in at the end. One test runs the server as its own process under a lowered file limit,
 * the other embeds it with a small connection cap. Idle timeouts are two seconds in both, and the
 * waits in the shared method are chosen to outlast them.
 */
using System.Net;
using System.Net.Sockets;
using Fathom.Cloud.Limits;
using Fathom.Cloud.Tests.Hardening.Support;
using Fathom.Cloud.Tests.Support;
using Fathom.Server;
using Xunit;

namespace Fathom.Cloud.Tests.Hardening;

/// <summary>
/// Hundreds of connections that never send a byte, more than the server's file limit allows: the server turns
/// the excess away and closes the silent ones, a client already talking to it keeps its answers, a new client
/// gets in once the silent ones are gone, and the process lives.
/// </summary>
public sealed class ConnectionFloodTests
{
    private const int Flood = 1000;
    /// <summary>
    /// Each accepted connection takes a file descriptor, so 384 cannot hold a flood of 1000 even if
    /// the server opened nothing else.
    /// </summary>
    private const int FileLimit = 384;

    [SkippableTheory]
    [InlineData("per-address cap")]
    [InlineData("overall cap only")]
    public async Task TheStandaloneServerOutlivesASilentFloodUnderALowFileLimit(string caps)
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/usr/bin/prlimit"), "needs prlimit");
        using var directory = new TempDirectory();
        string adminKeyFile = directory.File("admin.key");
        Assert.Equal(0, await ServerCommands.RunAsync(["init-keys", "--admin-key-file", adminKeyFile], TextWriter.Null, TextWriter.Null, TextReader.Null, CancellationToken.None));
        // The first case leaves the per-address cap at its default; the second turns it off, so
        // that only the overall cap stands between the flood and the file limit.
        string[] options = caps == "per-address cap" ? ["--idle-timeout", "2"] : ["--idle-timeout", "2", "--max-connections-per-address", "off"];
        await using var server = await ServerProcess.StartAsync("sqlite:" + directory.File("documents.db"), adminKeyFile, FileLimit, options);

        try
        {
            await FloodWhileAClientTalksAsync(server.BaseAddress, perAddressCap: caps == "per-address cap");
        }
        catch (Exception ex) when (ex is not Xunit.Sdk.XunitException)
        {
            // A timeout or broken connection says little by itself, so the server's state and
            // output are added. Failed assertions pass the filter above untouched and keep their
            // own message.
            Assert.Fail($"{ex.Message}; the server {(server.HasExited ? "has exited" : "runs")}:\n{server.Output}");
        }
        Assert.False(server.HasExited, server.Output);
    }

    [Fact]
    public async Task TheEmbeddedServerClosesSilentConnectionsAndKeepsServingTheGame()
    {
        using var directory = new TempDirectory();
        // With 40 places for 1000 sockets and no cap per address, the flood can fill the server
        // from one address. That is why the check for a newcomer during the flood is left out
        // here.
        var limits = new ConnectionLimits(MaxConnections: 40, MaxConnectionsPerAddress: null, IdleTimeout: TimeSpan.FromSeconds(2));
        await using var cloud = await EmbeddedCloud.StartAsync(directory.Path, null, new EmbeddedCloudOptions { Connections = limits });

        await FloodWhileAClientTalksAsync(cloud.BaseAddress, perAddressCap: false);
    }

    private static async Task FloodWhileAClientTalksAsync(Uri server, bool perAddressCap)
    {
        using var talking = new HttpClient { BaseAddress = server, Timeout = TimeSpan.FromSeconds(10) };
        // This request opens the connection before the flood starts; HttpClient keeps it in its
        // pool and uses it again for the requests below.
        Assert.Equal(HttpStatusCode.OK, (await talking.GetAsync("health")).StatusCode);

        var silent = await OpenSilentAsync(server, Flood);
        try
        {
            // The talking client's connection is older than the flood and busy; it must never be refused.
            for (int i = 0; i < 30; i++)
            {
                // Thirty rounds with 100 ms between them last at least three seconds, past the
                // two-second idle timeout, while this connection is never idle for nearly that
                // long.
                Assert.Equal(HttpStatusCode.OK, (await talking.GetAsync("health")).StatusCode);
                await Task.Delay(100);
            }
            if (perAddressCap)
            {
                // The flood comes from 127.0.0.1; a newcomer from another address is still let in.
                using var other = FromAddress(server, IPAddress.Parse("127.0.0.2"));
                Assert.Equal(HttpStatusCode.OK, (await other.GetAsync("health")).StatusCode);
            }
            // The server closes what it accepted and heard nothing from.
            int closed = await CountClosedAsync(silent, TimeSpan.FromSeconds(8));
            // Only a count above zero is asked for, because how many sockets the server accepted
            // depends on its caps and on the listen backlog.
            Assert.True(closed > 0, "no silent connection was closed by the server");
        }
        finally
        {
            // The sockets are released even when an assertion fails, and before the last check,
            // which is about the time after the flood.
            foreach (var socket in silent)
                socket.Dispose();
        }
        await AssertANewClientGetsInAsync(server);
    }

    private static HttpClient FromAddress(Uri server, IPAddress local) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, cancellationToken) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            socket.Bind(new IPEndPoint(local, 0));
            await socket.ConnectAsync(context.DnsEndPoint, cancellationToken);
            return new NetworkStream(socket, ownsSocket: true);
        },
    })
    { BaseAddress = server, Timeout = TimeSpan.FromSeconds(10) };

    private static async Task<List<Socket>> OpenSilentAsync(Uri server, int count)
    {
        var sockets = new List<Socket>();
        for (int i = 0; i < count; i++)
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            // Each attempt gets one second, since a connect to a full backlog can hang instead of
            // failing. The returned list may therefore be shorter than the count asked for.
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(1));
            try
            {
                await socket.ConnectAsync(IPAddress.Loopback, server.Port, limit.Token);
                sockets.Add(socket);
            }
            catch (Exception ex) when (ex is SocketException or OperationCanceledException)
            {
                // The backlog is full: the flood is as large as it gets.
                socket.Dispose();
            }
        }
        return sockets;
    }

    /// <summary>How many of the sockets the server has closed (a read that ends) within <paramref name="within"/>.</summary>
    private static async Task<int> CountClosedAsync(List<Socket> sockets, TimeSpan within)
    {
        using var limit = new CancellationTokenSource(within);
        // WhenAll starts all the reads together, and they share one time limit, so the whole count
        // takes about that long at most, however many sockets there are.
        var reads = sockets.Select(async socket =>
        {
            try
            {
                // An orderly close ends the read with 0 bytes, which counts as closed; a reset
                // arrives as a SocketException and counts too. Only a read still waiting at the
                // limit means the connection is open.
                return await socket.ReceiveAsync(new byte[16], SocketFlags.None, limit.Token) >= 0;
            }
            catch (OperationCanceledException)
            {
                return false;
            }
            catch (SocketException)
            {
                return true;
            }
        });
        return (await Task.WhenAll(reads)).Count(c => c);
    }

    private static async Task AssertANewClientGetsInAsync(Uri server)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        string last = "";
        while (DateTime.UtcNow < deadline)
        {
            // A new HttpClient for each try forces a new connection, so a success really shows
            // that the server accepts newcomers again.
            using var fresh = new HttpClient { BaseAddress = server, Timeout = TimeSpan.FromSeconds(3) };
            try
            {
                if ((await fresh.GetAsync("health")).StatusCode == HttpStatusCode.OK)
                    return;
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
            {
                // HttpClient reports its own timeout as TaskCanceledException; both kinds mean
                // "not yet", and the last message is kept for the final failure.
                last = ex.Message;
            }
            await Task.Delay(200);
        }
        Assert.Fail("a new client never got in after the flood: " + last);
    }
}
