using System.Net;
using System.Net.Sockets;
using Fathom.Game.Data;
using Fathom.Game.Foundation;
using Fathom.Game.Tests.Data.Support;
using Reply = Fathom.Game.Tests.Data.Support.ScriptedHttpServer.Reply;

namespace Fathom.Game.Tests.Data;

[Collection("Scene")]
public class ConnectionServiceTests
{
    private const float FrameTime = 0.25f;

    private static DataScene SceneProbing(Uri probe, RetryProperties? retry = null) =>
        new(() => BuildSettings.Current = new BuildSettings { ProbeUrl = probe.ToString() }, retry, FrameTime);

    public static TheoryData<RetryMode, double[]> Pacing => new()
    {
        // Offline from the start (2 probes), connected (2), lost (8), back (1), connected again.
        { RetryMode.Exponential, new double[] { 1, 2, 1, 1, 1, 2, 4, 8, 16, 32, 60, 60, 1 } },
        { RetryMode.Linear, Enumerable.Repeat(5.0, 13).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Pacing))]
    public void Probes_pace_themselves_and_the_overlay_follows_the_connection(RetryMode mode, double[] gaps)
    {
        using var server = new ScriptedHttpServer((_, n) => new Reply(n is 2 or 3 or >= 12 ? 200 : 404));
        using var scene = SceneProbing(server.At("probe"), new RetryProperties { RetryMode = mode, LinearRetryInterval = 5, ExponentialBase = 2, ExponentialCap = 60 });
        var waiting = scene.Begin(() => scene.Connection.WaitForConnection());
        var overlayByProbe = new Dictionary<int, int>();
        DateTimeOffset? waitEnded = null;
        scene.StepUntil(() =>
        {
            overlayByProbe[server.Count("probe")] = BufferService.bufferRequests;
            if (waiting.IsCompleted) waitEnded ??= scene.Clock.GetUtcNow();
            return server.Count("probe") >= 14;
        }, "fourteen probes", maxFrames: 1000);

        // A probe's answer is taken in the frame after it was sent, so probes lie one frame more than the wait apart.
        var times = server.TimesOf("probe");
        Assert.Equal(gaps, times.Zip(times.Skip(1), (a, b) => (b - a).TotalSeconds - FrameTime).Take(13));

        // Never connected before: failures raise nothing; the wait ends within 500 ms of the first success.
        Assert.Equal(0, overlayByProbe[2]);
        Assert.InRange((waitEnded!.Value - times[2]).TotalSeconds, 0, 0.5);
        // A loss raises the overlay once, however many probes fail; the first success lowers it.
        Assert.All(Enumerable.Range(5, 8), probes => Assert.Equal(1, overlayByProbe[probes]));
        Assert.Equal(0, overlayByProbe[13]);
        Assert.Equal(2, scene.Count("[ConnectionService] Connection State Changed: True"));
        Assert.Equal(1, scene.Count("[ConnectionService] Connection State Changed: False"));
        Assert.True(ConnectionService.IsConnected);
    }

    [Fact]
    public void Offline_from_the_start_is_said_once_and_retry_now_probes_at_once_while_the_waits_keep_their_sequence()
    {
        using var server = new ScriptedHttpServer((_, n) => new Reply(n >= 6 ? 200 : 404));
        using var scene = SceneProbing(server.At("probe"), new RetryProperties { RetryMode = RetryMode.Exponential, ExponentialBase = 2, ExponentialCap = 60 });
        scene.StepUntil(() => server.Count("probe") >= 3, "three probes", maxFrames: 100);
        // The third probe's answer is in; the monitor now waits 4 s. One second into it the player asks to retry.
        scene.StepUntil(() => scene.Connection.UntilNextProbe is { } left && left.TotalSeconds <= 3, "a second of the wait", maxFrames: 100);
        scene.Connection.RetryNow();
        scene.StepUntil(() => server.Count("probe") >= 6 && ConnectionService.IsConnected, "the connection", maxFrames: 400);

        var times = server.TimesOf("probe");
        // The retried probe goes out in the frame after the press; the waits after it go on from 4 to 8 and 16.
        Assert.Equal(new double[] { 1, 2, 1 + FrameTime, 8, 16 }, times.Zip(times.Skip(1), (a, b) => (b - a).TotalSeconds - FrameTime).Take(5));
        Assert.Equal(1, scene.Count("[ConnectionService] No connection yet"));
        Assert.Equal(1, scene.Count("[ConnectionService] Connection State Changed: True"));
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(204, true)]
    [InlineData(404, false)]
    [InlineData(500, false)]
    [InlineData(0, false)]
    public async Task Only_a_success_status_counts_as_online(int status, bool online)
    {
        using var server = new ScriptedHttpServer((_, _) => new Reply(status));
        var probe = status == 0 ? ClosedPort() : server.At("probe");
        using var scene = SceneProbing(probe);
        Assert.Equal(online, await scene.Run(() => scene.Connection.CheckConnection()));
    }

    [Fact]
    public async Task A_probe_without_an_answer_within_the_timeout_is_offline()
    {
        using var server = new ScriptedHttpServer((_, _) => new Reply(200, Stall: true));
        using var scene = SceneProbing(server.At("probe"), new RetryProperties { RequestTimeout = 3 });
        scene.Host.RequestWaitLimit = TimeSpan.FromMilliseconds(1);
        var probe = scene.Begin(() => scene.Connection.CheckConnection());
        scene.Host.StepSeconds(2.5f);
        Assert.False(probe.IsCompleted);
        scene.StepUntil(() => probe.IsCompleted, "the probe's timeout", maxFrames: 8);
        Assert.False(await probe);
    }

    private static Uri ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return new Uri($"http://127.0.0.1:{port}/probe");
    }
}
