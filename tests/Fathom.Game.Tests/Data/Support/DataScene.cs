using Fathom.Game.Data;
using Fathom.Game.Economy;
using Fathom.Game.Foundation;
using Fathom.Game.Services;
using Fathom.Game.Tests.Foundation;

namespace Fathom.Game.Tests.Data.Support;

/// <summary>
/// A scene with the player-data components wired as the composition root does it, stepped by a headless host
/// on a virtual clock. Work that awaits is started inside the scene so that it resumes on its main thread.
/// </summary>
internal sealed class DataScene : IDisposable
{
    public static readonly DateTimeOffset Start = new(2024, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public readonly FoundationFixture F;
    public readonly VirtualTimeProvider Clock;
    public readonly HeadlessHost Host;
    public readonly ConnectionService Connection;
    public readonly TimeApiService TimeApi;
    public readonly Database Db;
    public readonly TenjinService Tenjin;
    public readonly ResourceService Resources;
    public readonly RecordingTenjinSdk Sdk = new();
    public readonly List<string> Raised = new();
    /// <summary>For each menu refresh, how many log lines had been written when it was raised.</summary>
    public readonly List<int> MenuRefreshAtLine = new();

    /// <param name="configure">Runs once the virtual clock is in place and before the first frame (e.g. pointing at a server).</param>
    /// <param name="beforeEconomy">Adds components that the game builds ahead of the economy, so they hear events first.</param>
    public DataScene(Action? configure = null, RetryProperties? retry = null, float deltaTime = 0.125f, VirtualTimeProvider? clock = null,
        Action<FoundationFixture>? beforeEconomy = null)
    {
        F = new FoundationFixture();
        Clock = clock ?? new VirtualTimeProvider(Start);
        EngineClock.TimeProvider = Clock;
        configure?.Invoke();
        F.Add<BufferService>("Buffer");
        Connection = F.Add<ConnectionService>("Connection");
        Connection._ConnectionSettingsConfig = new ConnectionSettingsConfig { RetryProp = retry ?? new RetryProperties() };
        TimeApi = F.Add<TimeApiService>("TimeApi");
        Db = F.Add<Database>("Database");
        Tenjin = F.Add<TenjinService>("Tenjin");
        Tenjin._baseTenjin = Sdk;
        beforeEconomy?.Invoke(F);
        Resources = F.Add<ResourceService>("Resources");
        F.Scene.Activate();
        EventService.Database.OnMismatchDetected.Subscribe(_ => Raised.Add("OnMismatchDetected"));
        EventService.Resource.OnMenuResourceChanged.Subscribe(_ =>
        {
            Raised.Add("OnMenuResourceChanged");
            MenuRefreshAtLine.Add(F.Log.Entries.Count);
        });
        Host = new HeadlessHost(F.Scene, deltaTime, Clock);
    }

    public CapturingLogSink Log => F.Log;

    /// <summary>Starts the work in the scene's next frame and returns its task.</summary>
    public Task<T> Begin<T>(Func<Task<T>> work)
    {
        Task<T>? task = null;
        F.Scene.Context.Post(_ => task = work(), null);
        Host.Step();
        return task ?? throw new InvalidOperationException("the work did not start");
    }

    public Task<bool> Begin(Func<Task> work) => Begin(async () =>
    {
        await work();
        return true;
    });

    /// <summary>Steps frames until the task has ended, then hands back its outcome (rethrowing its failure).</summary>
    public async Task<T> Finish<T>(Task<T> task, int maxFrames = 2000)
    {
        Host.StepUntil(() => task.IsCompleted, maxFrames, TimeSpan.FromSeconds(60), "the awaited work");
        return await task;
    }

    public Task<T> Run<T>(Func<Task<T>> work, int maxFrames = 2000) => Finish(Begin(work), maxFrames);

    public Task Run(Func<Task> work, int maxFrames = 2000) => Finish(Begin(work), maxFrames);

    /// <summary>The start-up's part of player data: wait for a connection, then initialise the database.</summary>
    public Task Launch() => Run(async () =>
    {
        await Connection.WaitForConnection();
        await Db.Initialize();
    });

    public void StepUntil(Func<bool> condition, string what, int maxFrames = 2000) =>
        Host.StepUntil(condition, maxFrames, TimeSpan.FromSeconds(60), what);

    public int Count(string text) => F.Log.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>The position of the last log line holding the text, or -1.</summary>
    public int LastLine(string text) => F.Log.Lines.ToList().FindLastIndex(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        F.Dispose();
        EngineClock.TimeProvider = TimeProvider.System;
        BuildSettings.Current = new BuildSettings();
        AppPlatform.Version = "1";
        CloudEndpoint.Reset();
    }
}
