/*
 * Boots the whole game headless against an embedded cloud for the autoplay tests. StartAsync
 * brings the cloud up first, because the game process needs its address, router and client
 * directory. The Install callback fills Player and Recorder while the process starts, and
 * Playthrough is built last because it takes the host and both of them. Tests drive Playthrough,
 * then read Recorder, Player and Errors.
 */
using Fathom.DevTools.Autoplay;
using Fathom.Game.Services.StandIns;
using Fathom.Game.Session;
using Fathom.Game.Tests.Data.Support;

namespace Fathom.Game.Tests.DevTools.Autoplay;

/// <summary>
/// A fresh install of the whole game on a real embedded cloud, one virtual clock for both, with the demo player
/// and the run recorder installed as the host installs them. Nothing is answered in advance.
/// </summary>
internal sealed class AutoplayRig : IAsyncDisposable
{
    public readonly VirtualTimeProvider Clock = new(new DateTimeOffset(2026, 12, 23, 12, 0, 0, TimeSpan.Zero));
    public readonly CapturingLogSink Log = new();
    /// <summary>
    /// The null! members hold nothing until StartAsync has filled them, so a rig has to come from
    /// there and not from the constructor.
    /// </summary>
    public TestCloud Cloud = null!;
    public GameProcess Process = null!;
    public GameSession Session => Process.Session;
    public HeadlessHost Host => Process.Host!;
    public DemoPlayer Player = null!;
    public RunRecorder Recorder = null!;
    public HeadlessPlaythrough Playthrough = null!;

    public static async Task<AutoplayRig> StartAsync(int seed, AdNetworkOptions? ads = null, UpgradePath path = UpgradePath.Cheaper)
    {
        var rig = new AutoplayRig();
        rig.Cloud = await TestCloud.StartAsync(rig.Clock);
        rig.Process = await GameProcess.StartAsync(new GameProcessOptions
        {
            Clock = rig.Clock,
            LogSinks = [rig.Log],
            Cloud = _ => Task.FromResult(new GameCloud(rig.Cloud.Address) { Handler = rig.Cloud.Router }),
            Scene = new GameSceneOptions
            {
                AssetsDirectory = Path.Combine(TestPaths.Root, "assets"),
                DataDirectory = rig.Cloud.ClientDirectory,
                Seed = seed,
                AdNetwork = ads ?? new AdNetworkOptions(),
            },
            Install = session =>
            {
                // The scene and the player share one seed, so a single number fixes both the level
                // content and the player's choices.
                rig.Player = DemoPlayer.Install(session, seed, path);
                rig.Recorder = RunRecorder.Install(session);
            },
            HeadlessStep = 1f / 60f,
            RequestWaitLimit = TimeSpan.FromSeconds(10),
        });
        rig.Playthrough = new HeadlessPlaythrough(rig.Host, rig.Recorder, rig.Player) { StallSeconds = 120 };
        return rig;
    }

    public IReadOnlyList<LogEntry> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();

    public async ValueTask DisposeAsync()
    {
        // The game goes down before the cloud it talks to.
        if (Process != null) await Process.DisposeAsync();
        await Cloud.DisposeAsync();
    }
}
