using Fathom.Game.Session;
using Fathom.Game.Services.StandIns;
using Fathom.Game.Tests.Data.Support;

namespace Fathom.Game.Tests.Session;

/// <summary>The whole game scene on an embedded cloud and a virtual clock, stepped headless.</summary>
internal sealed class SessionRig : IAsyncDisposable
{
    public readonly VirtualTimeProvider Clock = new(new DateTimeOffset(2026, 12, 23, 12, 0, 0, TimeSpan.Zero));
    public readonly CapturingLogSink Log = new();
    public TestCloud Cloud = null!;
    public GameProcess Process = null!;
    public GameSession Session => Process.Session;
    public HeadlessHost Host => Process.Host!;
    public string DataDirectory = null!;

    public static async Task<SessionRig> StartAsync(bool launch = true)
    {
        var rig = new SessionRig();
        rig.Cloud = await TestCloud.StartAsync(rig.Clock);
        rig.DataDirectory = rig.Cloud.ClientDirectory;
        if (launch) await rig.LaunchAsync();
        return rig;
    }

    /// <summary>Builds a new scene on the same data directory, as a second start of the game does.</summary>
    /// <param name="cloudProblem">Launches as a game whose cloud server refused to start, for this reason.</param>
    public async Task LaunchAsync(bool? consentAnswer = true, string? cloudProblem = null)
    {
        if (Process != null) await Process.DisposeAsync();
        Process = await GameProcess.StartAsync(new GameProcessOptions
        {
            Clock = Clock,
            LogSinks = [Log],
            // The rig keeps the server across launches, as a server outlives a game.
            Cloud = _ => Task.FromResult(cloudProblem != null
                ? new GameCloud(null) { Problem = cloudProblem }
                : new GameCloud(Cloud.Address) { Handler = Cloud.Router }),
            Scene = new GameSceneOptions
            {
                AssetsDirectory = Path.Combine(TestPaths.Root, "assets"),
                DataDirectory = DataDirectory,
                Seed = 7,
                ConsentAnswer = consentAnswer,
                AdNetwork = new AdNetworkOptions { InitializeDelay = TimeSpan.FromSeconds(0.1), LoadDelay = TimeSpan.FromSeconds(0.2), FillRate = 1 },
            },
            HeadlessStep = 1f / 60f,
            RequestWaitLimit = TimeSpan.FromSeconds(10),
        });
    }

    public bool Visible(string objectName) => Session.Scene.Find(objectName) is { ActiveInHierarchy: true };

    public async ValueTask DisposeAsync()
    {
        if (Process != null) await Process.DisposeAsync();
        await Cloud.DisposeAsync();
    }
}
