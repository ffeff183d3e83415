/*
 * Checks the life of a whole game process: it takes over static state such as the clock, log
 * sinks, URL opener and cloud endpoint, and must give all of it back. The tests note those statics
 * beforehand and compare them after a normal run, a refused second start, a failed build, and a
 * process dropped before it was built. StoppedServer stands for the cloud's owner and shows
 * whether the process disposed of it.
 */
using Fathom.Game.Data;
using Fathom.Game.Foundation;
using Fathom.Game.Session;
using Fathom.Game.Tests.Session.Resilience;

namespace Fathom.Game.Tests.Session;

[Collection("Scene")]
public class GameProcessTests
{
    [Fact]
    public async Task A_second_game_process_in_the_same_run_starts_clean_and_ends_a_run_with_the_same_census()
    {
        // Noted before the first launch, so both launches are held to the same starting state and
        // a leak cannot become the new normal.
        var clockBefore = EngineClock.TimeProvider;
        var sinksBefore = EngineLog.SinkCount;
        var openerBefore = AppPlatform.UrlOpener;

        var censuses = new List<SessionCensus>();
        for (var launch = 0; launch < 2; launch++)
        {
            // The same seed in both launches makes their censuses comparable at the end.
            await using (var rig = await ResilienceRig.StartAsync(seed: 5))
            {
                Assert.Same(rig.Clock, EngineClock.TimeProvider);
                Assert.NotNull(CloudEndpoint.Client);
                rig.Playthrough.Play(runs: 1, seconds: null);
                // The run can end under a pause or an open ad. Play goes on in slices of 0.1
                // seconds until both are gone, at most 300 of them or about 30 seconds, so a stuck
                // ad cannot hang the test.
                for (var wait = 0; wait < 300 && (Time.IsPaused || rig.Session.AdNetwork.Panel.IsShowing); wait++)
                    rig.Playthrough.Play(runs: null, seconds: rig.Playthrough.Seconds + 0.1);
                // Releases whatever input the playthrough last held, then lets two seconds pass so
                // the scene settles before it is counted.
                rig.Host.Input = InputSnapshot.None;
                rig.Host.StepSeconds(2);
                Assert.Single(rig.Recorder.Completed);
                Assert.Empty(rig.Errors);
                // Must be taken while the rig is alive, since the scene goes with it.
                censuses.Add(SessionCensus.Of(rig.Session.Scene));
            }

            // Nothing of the process outlives it.
            Assert.Same(clockBefore, EngineClock.TimeProvider);
            Assert.Equal(sinksBefore, EngineLog.SinkCount);
            Assert.Same(openerBefore, AppPlatform.UrlOpener);
            Assert.Null(CloudEndpoint.Client);
            Assert.Null(CloudEndpoint.BaseAddress);
            Assert.Null(Database.Instance);
            Assert.Equal(0, SessionCensus.BusHandlers());
            Assert.Equal(0, BufferService.bufferRequests);
            Assert.Equal(0, EngineClock.InFlight);
        }
        // A difference here means that something from the first launch was carried into the second
        // or piled up there.
        Assert.Equal(censuses[0], censuses[1]);
    }

    [Fact]
    public async Task Only_one_game_process_runs_at_a_time_and_a_failed_start_leaves_nothing_behind()
    {
        var clockBefore = EngineClock.TimeProvider;
        var sinksBefore = EngineLog.SinkCount;
        await using (var rig = await ResilienceRig.StartAsync(seed: 5))
        {
            // The second process asks for the system clock, so the check that the rig's clock is
            // still in place shows that the refusal came without side effects.
            var second = await Assert.ThrowsAsync<InvalidOperationException>(() => GameProcess.StartAsync(new GameProcessOptions
            {
                Clock = TimeProvider.System,
                Cloud = _ => Task.FromResult(new GameCloud(new Uri("http://127.0.0.1:9"))),
                Scene = new GameSceneOptions { AssetsDirectory = "unused", DataDirectory = "unused" },
            }));
            Assert.Contains("already running", second.Message);
            Assert.Same(rig.Clock, EngineClock.TimeProvider);
        }

        var log = new CapturingLogSink();
        // An existing but empty directory: the assets path below it has no tuning files, and
        // whatever the start writes is removed with it.
        using var dir = new Data.Support.TempDir();
        var broken = await Assert.ThrowsAnyAsync<Exception>(() => GameProcess.StartAsync(new GameProcessOptions
        {
            Clock = new VirtualTimeProvider(DateTimeOffset.UnixEpoch),
            LogSinks = [log],
            Cloud = _ => Task.FromResult(new GameCloud(new Uri("http://127.0.0.1:9"))),
            // No tuning files here: the build fails.
            Scene = new GameSceneOptions { AssetsDirectory = dir.Sub("no-assets"), DataDirectory = dir.Sub("data") },
        }));
        Assert.NotNull(broken);
        Assert.Same(clockBefore, EngineClock.TimeProvider);
        Assert.Equal(sinksBefore, EngineLog.SinkCount);
        Assert.Null(CloudEndpoint.Client);
    }

    [Fact]
    public async Task A_process_begun_before_its_window_and_never_built_stops_the_cloud_it_started()
    {
        var clockBefore = EngineClock.TimeProvider;
        var sinksBefore = EngineLog.SinkCount;
        var server = new StoppedServer();
        // Lets the test choose the moment the server comes up, which here is after disposal has
        // begun.
        var cloudUp = new TaskCompletionSource<GameCloud>();
        var begun = GameProcess.Begin(new GameProcessOptions
        {
            Clock = new VirtualTimeProvider(DateTimeOffset.UnixEpoch),
            LogSinks = [new CapturingLogSink()],
            Cloud = _ => cloudUp.Task,
            Scene = new GameSceneOptions { AssetsDirectory = "unused", DataDirectory = "unused" },
        });
        // Begin installs the log sink at once, before any build, so disposal has something to undo
        // even now.
        Assert.Equal(sinksBefore + 1, EngineLog.SinkCount);

        // The window never opened; the server comes up only while the process is let go.
        var disposing = begun.DisposeAsync().AsTask();
        cloudUp.SetResult(new GameCloud(new Uri("http://127.0.0.1:9")) { Owner = server });
        await disposing;

        Assert.True(server.Stopped);
        Assert.Same(clockBefore, EngineClock.TimeProvider);
        Assert.Equal(sinksBefore, EngineLog.SinkCount);
        // A disposed process cannot be built later.
        await Assert.ThrowsAsync<ObjectDisposedException>(() => begun.BuildAsync());
        // Nothing holds the place of the one process.
        await using var next = GameProcess.Begin(new GameProcessOptions
        {
            Clock = TimeProvider.System,
            Cloud = _ => Task.FromResult(new GameCloud(null)),
            Scene = new GameSceneOptions { AssetsDirectory = "unused", DataDirectory = "unused" },
        });
    }

    private sealed class StoppedServer : IAsyncDisposable
    {
        public bool Stopped { get; private set; }

        public ValueTask DisposeAsync()
        {
            Stopped = true;
            return ValueTask.CompletedTask;
        }
    }
}
