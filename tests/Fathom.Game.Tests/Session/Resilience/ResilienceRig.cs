using System.Text.Json.Nodes;
using Fathom.Cloud;
using Fathom.Cloud.Client;
using Fathom.DevTools.Autoplay;
using Fathom.Game.Data;
using Fathom.Game.Services.StandIns;
using Fathom.Game.Session;
using Fathom.Game.Tests.Data.Support;

namespace Fathom.Game.Tests.Session.Resilience;

/// <summary>
/// A fresh install of the whole game with the demo player, on a real embedded cloud over real loopback sockets:
/// straight to the server, or through a <see cref="FaultyProxy"/> in front of it. One virtual clock drives the
/// frames, the server's Date header and the proxy's holds. Ads are quick so that runs are short.
/// </summary>
internal sealed class ResilienceRig : IAsyncDisposable
{
    public static readonly AdNetworkOptions QuickAds = new()
    {
        InitializeDelay = TimeSpan.FromSeconds(0.1),
        LoadDelay = TimeSpan.FromSeconds(0.2),
        FillRate = 1,
        RewardedSeconds = 1,
        InterstitialCloseAfter = 0.5f,
    };

    public readonly VirtualTimeProvider Clock = new(new DateTimeOffset(2026, 12, 23, 12, 0, 0, TimeSpan.Zero));
    public readonly CapturingLogSink Log = new();
    private readonly TempDir _dir = new();
    public EmbeddedCloud Server = null!;
    public FaultyProxy? Proxy;
    public WireSettle? Settle;
    public GameProcess? Process;
    public GameSession Session => Process!.Session;
    public HeadlessHost Host => Process!.Host!;
    public DemoPlayer Player = null!;
    public RunRecorder Recorder = null!;
    public HeadlessPlaythrough Playthrough = null!;

    private string ClientDirectory => _dir.Sub("client");

    /// <param name="faults">Puts the proxy between the game and the server; frames then wait only for real work, not for the proxy's holds.</param>
    /// <param name="editSeeds">Changes to the seed documents by file name ("GameSettings.json", "DefaultStats.json") before the server starts.</param>
    public static async Task<ResilienceRig> StartAsync(int seed, FaultPlan? faults = null, Action<string, JsonObject>? editSeeds = null)
    {
        var rig = new ResilienceRig();
        try
        {
            var seeds = await rig.CopySeeds(editSeeds);
            rig.Process = await GameProcess.StartAsync(new GameProcessOptions
            {
                Clock = rig.Clock,
                LogSinks = [rig.Log],
                Cloud = async clock =>
                {
                    rig.Server = await EmbeddedCloud.StartAsync(rig._dir.Sub("server"), seeds, new EmbeddedCloudOptions { TimeProvider = clock });
                    if (faults != null) rig.Proxy = new FaultyProxy(rig.Server.BaseAddress, faults, clock);
                    return new GameCloud(rig.Proxy?.Address ?? rig.Server.BaseAddress) { Owner = new ProxyAndServer(rig) };
                },
                // No handler: the game opens its own sockets, as it does on a device.
                Scene = new GameSceneOptions
                {
                    AssetsDirectory = Path.Combine(TestPaths.Root, "assets"),
                    DataDirectory = rig.ClientDirectory,
                    Seed = seed,
                    AdNetwork = QuickAds,
                },
                Install = session =>
                {
                    rig.Player = DemoPlayer.Install(session, seed);
                    rig.Recorder = RunRecorder.Install(session);
                },
                HeadlessStep = 1f / 60f,
                // Through the proxy frames wait only for real work, not for the proxy's holds.
                RequestWaitLimit = faults == null ? TimeSpan.FromSeconds(10) : TimeSpan.Zero,
            });
            // The proxy exists once the cloud has started; its settling waits in the scene before the first frame.
            if (rig.Proxy != null)
            {
                rig.Settle = new WireSettle { Proxy = rig.Proxy };
                rig.Session.Scene.CreateObject("WireSettle").AddComponent(rig.Settle);
            }
            rig.Playthrough = new HeadlessPlaythrough(rig.Host, rig.Recorder, rig.Player) { StallSeconds = 300 };
            return rig;
        }
        catch
        {
            await rig.DisposeAsync();
            throw;
        }
    }

    private async Task<string> CopySeeds(Action<string, JsonObject>? edit)
    {
        var seeds = _dir.Sub("seeds");
        Directory.CreateDirectory(seeds);
        foreach (var file in Directory.GetFiles(TestPaths.CloudSeeds, "*.json"))
        {
            var json = JsonNode.Parse(await File.ReadAllTextAsync(file))!.AsObject();
            edit?.Invoke(Path.GetFileName(file), json);
            await File.WriteAllTextAsync(Path.Combine(seeds, Path.GetFileName(file)), json.ToJsonString());
        }
        return seeds;
    }

    /// <summary>The signed-in player's document as the server stores it, read with a client of its own that goes straight to the server.</summary>
    public async Task<UserData> StoredUserData()
    {
        var user = Database.Instance?.UserId ?? throw new InvalidOperationException("nobody is signed in");
        var reader = _dir.Sub("reader");
        Directory.CreateDirectory(reader);
        File.Copy(Path.Combine(ClientDirectory, CloudEndpoint.DefaultCredentialsFileName), Path.Combine(reader, CloudEndpoint.DefaultCredentialsFileName), overwrite: true);
        using var client = new CloudClient(new CloudClientOptions
        {
            BaseAddress = Server.BaseAddress,
            DataDirectory = reader,
            TimeProvider = Clock,
            Converters = DocumentForms.Converters,
        });
        var snapshot = await client.Database.Document(Database.UserDataCollection, user).GetSnapshotAsync();
        return DocumentForms.ReadUserData(snapshot.ToDictionary() ?? throw new InvalidOperationException($"the server holds no document for {user}"));
    }

    public IReadOnlyList<LogEntry> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();

    public async ValueTask DisposeAsync()
    {
        if (Process != null) await Process.DisposeAsync();
        _dir.Dispose();
    }

    /// <summary>Stopped by the game process after its clients: the proxy first, then the server it stood in front of.</summary>
    private sealed class ProxyAndServer(ResilienceRig rig) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            if (rig.Proxy != null) await rig.Proxy.DisposeAsync();
            if (rig.Server != null) await rig.Server.DisposeAsync();
        }
    }
}
