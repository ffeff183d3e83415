using Fathom.Cloud;
using Fathom.Engine;
using Fathom.Game.Autoplay;
using Fathom.Game.Data;
using Fathom.Game.Services.StandIns;
using Fathom.Game.Session;

namespace Fathom.Bench.Soak;

/// <summary>
/// The whole game on a fresh embedded cloud in a temporary directory, played headless by the demo player on one
/// virtual clock, with quick ads. Nothing is logged, so that no log keeps growing in memory.
/// </summary>
internal sealed class SoakSession : IAsyncDisposable
{
    private static readonly AdNetworkOptions QuickAds = new()
    {
        InitializeDelay = TimeSpan.FromSeconds(0.1),
        LoadDelay = TimeSpan.FromSeconds(0.2),
        FillRate = 1,
        RewardedSeconds = 1,
        InterstitialCloseAfter = 0.5f,
    };

    private readonly string _directory;
    private readonly EmbeddedCloud _cloud;

    private SoakSession(string directory, EmbeddedCloud cloud, GameSession game, RunRecorder recorder, HeadlessPlaythrough playthrough)
    {
        _directory = directory;
        _cloud = cloud;
        Game = game;
        Recorder = recorder;
        Playthrough = playthrough;
    }

    public GameSession Game { get; }
    public RunRecorder Recorder { get; }
    public HeadlessPlaythrough Playthrough { get; }

    /// <summary>Starts a session; the balance benchmark passes its own ad network and the demo player's upgrade path.</summary>
    public static async Task<SoakSession> StartAsync(string assets, int seed, AdNetworkOptions? ads = null, UpgradePath path = UpgradePath.Cheaper)
    {
        var directory = Path.Combine(Path.GetTempPath(), "fathom-soak-" + Guid.NewGuid().ToString("N"));
        var clock = new VirtualTimeProvider(DateTimeOffset.FromUnixTimeSeconds(DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
        EngineClock.TimeProvider = clock;
        EngineLog.Enabled = false;
        var cloud = await EmbeddedCloud.StartAsync(Path.Combine(directory, "server"), Path.Combine(assets, "cloud"), new EmbeddedCloudOptions { TimeProvider = clock });
        var client = Path.Combine(directory, "client");
        Database.Configure(cloud.BaseAddress, client);
        var game = GameSceneBuilder.Build(new GameSceneOptions { AssetsDirectory = assets, DataDirectory = client, Seed = seed, AdNetwork = ads ?? QuickAds });
        var player = DemoPlayer.Install(game, seed, path);
        var recorder = RunRecorder.Install(game);
        var host = new HeadlessHost(game.Scene, 1f / 60f, clock);
        return new SoakSession(directory, cloud, game, recorder, new HeadlessPlaythrough(host, recorder, player));
    }

    public async ValueTask DisposeAsync()
    {
        CloudEndpoint.Reset();
        await _cloud.DisposeAsync();
        EngineClock.TimeProvider = TimeProvider.System;
        try { Directory.Delete(_directory, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
