/*
 * Wires a complete game, its embedded cloud and the autoplay parts together for headless runs.
 * StartAsync is the way to get a usable rig: it fills the fields in dependency order, the cloud
 * before the session and the session before the player, recorder and host. Disposing the rig puts
 * the global clock and log back, so it must happen before another test relies on them.
 */
using Fathom.Engine;
using Fathom.Game.Autoplay;
using Fathom.Game.Services.StandIns;
using Fathom.Game.Session;
using Fathom.Game.Tests.Data.Support;

namespace Fathom.Game.Tests.Autoplay;

/// <summary>
/// A fresh install of the whole game on a real embedded cloud, one virtual clock for both, with the demo player
/// and the run recorder installed as the host installs them. Nothing is answered in advance.
/// </summary>
internal sealed class AutoplayRig : IAsyncDisposable
{
    public readonly VirtualTimeProvider Clock = new(new DateTimeOffset(2026, 12, 23, 12, 0, 0, TimeSpan.Zero));
    public readonly CapturingLogSink Log = new();
    public TestCloud Cloud = null!;
    public GameSession Session = null!;
    public HeadlessHost Host = null!;
    public DemoPlayer Player = null!;
    public RunRecorder Recorder = null!;
    public HeadlessPlaythrough Playthrough = null!;

    public static async Task<AutoplayRig> StartAsync(int seed, AdNetworkOptions? ads = null, UpgradePath path = UpgradePath.Cheaper)
    {
        var rig = new AutoplayRig();
        // The clock and the log sink are process-wide. They are set before anything is built, so
        // startup already runs on virtual time and its log lines are captured.
        EngineClock.TimeProvider = rig.Clock;
        EngineLog.AddSink(rig.Log);
        rig.Cloud = await TestCloud.StartAsync(rig.Clock);
        rig.Cloud.Configure();
        rig.Session = GameSceneBuilder.Build(new GameSceneOptions
        {
            AssetsDirectory = Path.Combine(TestPaths.Root, "assets"),
            DataDirectory = rig.Cloud.ClientDirectory,
            Seed = seed,
            AdNetwork = ads ?? new AdNetworkOptions(),
        });
        rig.Player = DemoPlayer.Install(rig.Session, seed, path);
        rig.Recorder = RunRecorder.Install(rig.Session);
        rig.Host = new HeadlessHost(rig.Session.Scene, 1f / 60f, rig.Clock) { RequestWaitLimit = TimeSpan.FromSeconds(10) };
        rig.Playthrough = new HeadlessPlaythrough(rig.Host, rig.Recorder, rig.Player) { StallSeconds = 120 };
        return rig;
    }

    /// <summary>
    /// Builds a new list on each read, so an earlier result doesn't grow with later errors.
    /// </summary>
    public IReadOnlyList<LogEntry> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();

    public async ValueTask DisposeAsync()
    {
        EngineLog.RemoveSink(Log);
        EngineClock.TimeProvider = TimeProvider.System;
        await Cloud.DisposeAsync();
    }
}
