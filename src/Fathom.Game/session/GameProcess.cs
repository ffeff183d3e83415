using Fathom.Engine.Logging;
using Fathom.Game.Data;
using Fathom.Game.Foundation;

namespace Fathom.Game.Session;

/// <summary>
/// The one owner of the game's process-wide state: the game clock, the log sinks, the cloud endpoint, the
/// platform's address opener and data path, and the class-level statics. Every host, test rig and benchmark starts the game through it, in one order: clock, log
/// sinks, cloud start, statics reset and scene build, cloud endpoint, tools, host. Disposing undoes it in reverse
/// and restores what was there before, so a second process in the same run starts from the same place.
/// </summary>
public sealed class GameProcess : IAsyncDisposable
{
    private static readonly object Gate = new();
    private static readonly TimeSpan InFlightWait = TimeSpan.FromSeconds(5);
    private static GameProcess? _current;

    private readonly GameProcessOptions _options;
    private readonly TimeProvider _previousClock;
    private readonly bool _previousLogging;
    private readonly IUrlOpener _previousOpener;
    private readonly IClipboard? _previousClipboard;
    private readonly string _previousDataPath;
    private GameCloud? _cloud;
    private Task<GameCloud>? _cloudStart;
    private bool _disposed;

    private GameProcess(GameProcessOptions options)
    {
        _options = options;
        _previousClock = EngineClock.TimeProvider;
        _previousLogging = EngineLog.Enabled;
        _previousOpener = AppPlatform.UrlOpener;
        _previousClipboard = AppPlatform.Clipboard;
        _previousDataPath = AppPlatform.PersistentDataPath;
    }

    public GameSession Session { get; private set; } = null!;
    public GameCloud Cloud => _cloud ?? throw new InvalidOperationException("The cloud has not started.");
    /// <summary>The frame driver when <see cref="GameProcessOptions.HeadlessStep"/> was given.</summary>
    public HeadlessHost? Host { get; private set; }
    public TimeProvider Clock => _options.Clock;

    /// <summary>
    /// Starts the game. The scene is built and its tools installed on the calling thread (the frame loop's, to
    /// be); only the cloud's start is awaited, and what follows it touches no scene.
    /// </summary>
    public static Task<GameProcess> StartAsync(GameProcessOptions options) => Begin(options).BuildAsync();

    /// <summary>
    /// The first half of <see cref="StartAsync"/>, which needs no scene: the clock, the log sinks, the platform's
    /// services and the cloud's start. A window calls it before it opens, so the cloud starts while it does;
    /// <see cref="BuildAsync"/> follows on the frame loop's thread.
    /// </summary>
    public static GameProcess Begin(GameProcessOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var process = new GameProcess(options);
        lock (Gate)
        {
            if (_current != null) throw new InvalidOperationException("A game process is already running here; dispose it before starting another.");
            _current = process;
        }
        try
        {
            EngineClock.TimeProvider = options.Clock;
            foreach (var sink in options.LogSinks) EngineLog.AddSink(sink);
            EngineLog.Enabled = options.Logging;
            if (options.UrlOpener != null) AppPlatform.UrlOpener = options.UrlOpener;
            if (options.Clipboard != null) AppPlatform.Clipboard = options.Clipboard;
            process._cloudStart = options.Cloud(options.Clock);
            return process;
        }
        catch
        {
            // Nothing has started that needs stopping (the cloud's start is the last step): undo the rest here.
            process._disposed = true;
            process.RestoreProcessState();
            throw;
        }
    }

    /// <summary>The second half of <see cref="StartAsync"/>: builds the scene here, then waits for the cloud.</summary>
    public async Task<GameProcess> BuildAsync()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var cloudStart = _cloudStart ?? throw new InvalidOperationException("The game process is built once.");
        _cloudStart = null;
        try
        {
            Session = GameSceneBuilder.Build(_options.Scene);
            _options.Install?.Invoke(Session);
            if (_options.HeadlessStep is { } step)
            {
                Host = new HeadlessHost(Session.Scene, step, _options.Clock as VirtualTimeProvider);
                if (_options.RequestWaitLimit is { } limit) Host.RequestWaitLimit = limit;
            }
            // Before the first frame, so the first probe already knows the address.
            _cloud = await cloudStart.ConfigureAwait(false);
            if (_cloud.Address is { } address)
            {
                Database.Configure(address, _options.Scene.DataDirectory, _cloud.CredentialsFileName, _cloud.Handler);
                CloudEndpoint.UseAdminKey(_cloud.AdminKey);
            }
            else CloudEndpoint.Unavailable(_cloud.Problem ?? "the cloud server did not start");
            return this;
        }
        catch
        {
            if (_cloud == null)
            {
                // A server that came up after the build failed is still ours to stop.
                try { _cloud = await cloudStart.ConfigureAwait(false); }
                catch (Exception) { /* the start failed: nothing to stop */ }
            }
            await DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_disposed) return;
        _disposed = true;
        Host = null;
        if (_cloudStart is { } unbuilt)
        {
            // Begun but never built: the server it started is still ours to stop.
            _cloudStart = null;
            try { _cloud = await unbuilt.ConfigureAwait(false); }
            catch (Exception) { /* the start failed: nothing to stop */ }
        }
        // The game's clients go first: a request still under way then fails at once instead of lingering.
        CloudEndpoint.Reset();
        if (_cloud?.Owner is { } owner) await owner.DisposeAsync().ConfigureAwait(false);
        // Hosts that come later wait on the same count of requests in flight. No frame runs any more, so the
        // wait is on the wall clock.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (EngineClock.InFlight > 0 && waited.Elapsed < InFlightWait)
            await Task.Delay(TimeSpan.FromMilliseconds(10), TimeProvider.System).ConfigureAwait(false);
        RestoreProcessState();
    }

    /// <summary>The statics, the sinks (disposed) and the platform's services as they were before this process.</summary>
    private void RestoreProcessState()
    {
        GameStatics.ResetAll();
        foreach (var sink in _options.LogSinks)
        {
            EngineLog.RemoveSink(sink);
            (sink as IDisposable)?.Dispose();
        }
        EngineLog.Enabled = _previousLogging;
        AppPlatform.UrlOpener = _previousOpener;
        AppPlatform.Clipboard = _previousClipboard;
        AppPlatform.PersistentDataPath = _previousDataPath;
        EngineClock.TimeProvider = _previousClock;
        lock (Gate)
        {
            if (_current == this) _current = null;
        }
    }
}
