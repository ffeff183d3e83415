using Fathom.Game.Economy;
using Fathom.Game.Foundation;
using Fathom.Game.Tests.Foundation;

namespace Fathom.Game.Tests.Services.Support;

/// <summary>
/// A scene for the ad, consent and attribution services: log channels, the economy's reward flags, and a
/// headless host on a virtual clock. The test adds its components, then calls <see cref="Activate"/>.
/// </summary>
internal sealed class ServiceScene : IDisposable
{
    public static readonly DateTimeOffset Start = new(2024, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public readonly FoundationFixture F;
    public readonly VirtualTimeProvider Clock = new(Start);
    public readonly ResourceService Resources;
    public readonly HeadlessHost Host;
    public readonly List<string> Raised = new();

    public ServiceScene(float deltaTime = 0.1f)
    {
        F = new FoundationFixture();
        EngineClock.TimeProvider = Clock;
        Resources = F.Add<ResourceService>("Resources");
        Host = new HeadlessHost(F.Scene, deltaTime, Clock);
    }

    public Scene Scene => F.Scene;
    public CapturingLogSink Log => F.Log;

    public T Add<T>(string name) where T : Component, new() => F.Add<T>(name);

    /// <summary>Activates the scene and records the ad events as "Name" or "Name:Type".</summary>
    public void Activate()
    {
        Scene.Activate();
        var ad = EventService.Ad;
        void Track(GameEvent e, string name) => e.Subscribe(_ => Raised.Add(name));
        Track(ad.OnApplovinInitialized, "OnApplovinInitialized");
        Track(ad.OnWatchAdBtn, "OnWatchAdBtn");
        Track(ad.OnNoEnemiesWatched, "OnNoEnemiesWatched");
        Track(ad.OnReviveWatched, "OnReviveWatched");
        Track(ad.OnTripleWatched, "OnTripleWatched");
        Track(ad.OnPenaltyWatched, "OnPenaltyWatched");
        Track(ad.OnFreeGiftWatched, "OnFreeGiftWatched");
        Track(ad.OnExtraSpaceWatched, "OnExtraSpaceWatched");
        ad.OnRewardedClosedWithoutReward.Subscribe((_, type) => Raised.Add("OnRewardedClosedWithoutReward:" + type));
    }

    /// <summary>Starts async work inside the scene (so it resumes on its main thread) and returns its task.</summary>
    public Task Begin(Func<Task> work)
    {
        Task? task = null;
        Scene.Context.Post(_ => task = work(), null);
        Host.Step();
        return task ?? throw new InvalidOperationException("the work did not start");
    }

    /// <summary>Runs an action on the scene's main thread in the next frame, as SDK callbacks arrive.</summary>
    public void OnMain(Action action)
    {
        Scene.Context.Post(_ => action(), null);
        Host.Step();
    }

    public void StepUntil(Func<bool> condition, string what, int maxFrames = 2000) =>
        Host.StepUntil(condition, maxFrames, TimeSpan.FromSeconds(60), what);

    public bool Logged(string text) => Log.Lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        F.Dispose();
        EngineClock.TimeProvider = TimeProvider.System;
        Records.Use(null);
    }
}
