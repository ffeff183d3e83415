using Fathom.Cloud;
using Fathom.DevTools.Autoplay;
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
    private readonly GameProcess _process;

    private SoakSession(string directory, GameProcess process, RunRecorder recorder, HeadlessPlaythrough playthrough)
    {
        _directory = directory;
        _process = process;
        Recorder = recorder;
        Playthrough = playthrough;
    }

    public GameSession Game => _process.Session;
    public RunRecorder Recorder { get; }
    public HeadlessPlaythrough Playthrough { get; }

    /// <summary>Starts a session; the balance benchmark passes its own ad network and the demo player's upgrade path.</summary>
    public static async Task<SoakSession> StartAsync(string assets, int seed, AdNetworkOptions? ads = null, UpgradePath path = UpgradePath.Cheaper)
    {
        var directory = Path.Combine(Path.GetTempPath(), "fathom-soak-" + Guid.NewGuid().ToString("N"));
        DemoPlayer? player = null;
        RunRecorder? recorder = null;
        var process = await GameProcess.StartAsync(new GameProcessOptions
        {
            Clock = new VirtualTimeProvider(DateTimeOffset.FromUnixTimeSeconds(DateTimeOffset.UtcNow.ToUnixTimeSeconds())),
            Logging = false,
            Cloud = async clock =>
            {
                var server = await EmbeddedCloud.StartAsync(Path.Combine(directory, "server"), Path.Combine(assets, "cloud"), new EmbeddedCloudOptions { TimeProvider = clock });
                return new GameCloud(server.BaseAddress) { Owner = server };
            },
            Scene = new GameSceneOptions { AssetsDirectory = assets, DataDirectory = Path.Combine(directory, "client"), Seed = seed, AdNetwork = ads ?? QuickAds },
            Install = game =>
            {
                player = DemoPlayer.Install(game, seed, path);
                recorder = RunRecorder.Install(game);
            },
            HeadlessStep = 1f / 60f,
        });
        return new SoakSession(directory, process, recorder!, new HeadlessPlaythrough(process.Host!, recorder!, player));
    }

    public async ValueTask DisposeAsync()
    {
        await _process.DisposeAsync();
        try { Directory.Delete(_directory, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
