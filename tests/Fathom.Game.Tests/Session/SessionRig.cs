using Fathom.Engine;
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
    public GameSession Session = null!;
    public HeadlessHost Host = null!;
    public string DataDirectory = null!;

    public static async Task<SessionRig> StartAsync(bool launch = true)
    {
        var rig = new SessionRig();
        EngineClock.TimeProvider = rig.Clock;
        EngineLog.AddSink(rig.Log);
        rig.Cloud = await TestCloud.StartAsync(rig.Clock);
        rig.DataDirectory = rig.Cloud.ClientDirectory;
        if (launch) rig.Launch();
        return rig;
    }

    /// <summary>Builds a new scene on the same data directory, as a second start of the game does.</summary>
    public void Launch(bool? consentAnswer = true)
    {
        Cloud.Configure();
        Session = GameSceneBuilder.Build(new GameSceneOptions
        {
            AssetsDirectory = Path.Combine(TestPaths.Root, "assets"),
            DataDirectory = DataDirectory,
            Seed = 7,
            ConsentAnswer = consentAnswer,
            AdNetwork = new AdNetworkOptions { InitializeDelay = TimeSpan.FromSeconds(0.1), LoadDelay = TimeSpan.FromSeconds(0.2), FillRate = 1 },
        });
        Host = new HeadlessHost(Session.Scene, 1f / 60f, Clock) { RequestWaitLimit = TimeSpan.FromSeconds(10) };
    }

    public bool Visible(string objectName) => Session.Scene.Find(objectName) is { ActiveInHierarchy: true };

    public async ValueTask DisposeAsync()
    {
        EngineLog.RemoveSink(Log);
        EngineClock.TimeProvider = TimeProvider.System;
        await Cloud.DisposeAsync();
    }
}
