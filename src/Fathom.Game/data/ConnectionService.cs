using Fathom.Game.Foundation;

namespace Fathom.Game.Data;

/// <summary>
/// Watches whether the game can reach the network: probes in an endless loop, keeps the answer in one flag,
/// raises the busy overlay while a connection that was up is lost, and lets others wait for a connection.
/// </summary>
public sealed class ConnectionService : Component
{
    private static readonly TimeSpan WaitPoll = TimeSpan.FromMilliseconds(500);
    private static bool _isConnected;

    [RequireReference] public ConnectionSettingsConfig? _ConnectionSettingsConfig;

    private float _currentRetryDelay;
    private CancellationTokenSource? _cancellationTokenSource;
    private CancellationTokenSource? _wake;
    private DateTimeOffset? _nextProbeAt;
    private bool _toldOffline;

    static ConnectionService() => GameStatics.Register(() => _isConnected = false);

    public static ConnectionService? Instance { get; internal set; }

    /// <summary>The last probe succeeded.</summary>
    public static bool IsConnected => _isConnected;

    /// <summary>Seconds until the next probe.</summary>
    public float CurrentRetryDelay => _currentRetryDelay;

    /// <summary>Time left before the next probe, or null while one is under way.</summary>
    public TimeSpan? UntilNextProbe =>
        _nextProbeAt is { } at ? (at - EngineClock.TimeProvider.GetUtcNow() is var left && left > TimeSpan.Zero ? left : TimeSpan.Zero) : null;

    /// <summary>Ends the wait before the next probe, so it runs now; the waits that follow keep their sequence.</summary>
    public void RetryNow() => _wake?.Cancel();

    private static HttpClient httpClient => CloudEndpoint.Http;
    private static TolviDebugService? _tolviDebug => ServiceAllocator.For(ConfigType.Services);
    private RetryProperties Retry => _ConnectionSettingsConfig?.RetryProp ?? DefaultRetry;
    private static readonly RetryProperties DefaultRetry = new();

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        _cancellationTokenSource = new CancellationTokenSource();
        _ = MonitorConnection(_cancellationTokenSource.Token);
    }

    protected override void OnDestroy() => _cancellationTokenSource?.Cancel();

    /// <summary>Completes once a probe has found the connection up; starts no probe itself.</summary>
    public async Task WaitForConnection()
    {
        // A server that could not start is not waited for: the database step says why.
        while (!_isConnected && CloudEndpoint.StartProblem == null) await EngineClock.Delay(WaitPoll);
    }

    /// <summary>One probe: any success status within the request timeout means online.</summary>
    public async Task<bool> CheckConnection()
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(Retry.RequestTimeout), EngineClock.TimeProvider);
        try
        {
            var address = CloudEndpoint.ProbeAddress;
            if (address is null) return false;
            using var response = await NetworkRequest.Run(
                t => httpClient.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, t), timeout.Token);
            return (int)response.StatusCode is >= 200 and <= 299;
        }
        catch (Exception)
        {
            // No network, no name, a refused connection, the timeout: all mean offline.
            return false;
        }
    }

    internal async Task MonitorConnection(CancellationToken token)
    {
        _currentRetryDelay = ResetDelay();
        while (!token.IsCancellationRequested)
        {
            var wasConnected = _isConnected;
            var result = await CheckConnection();
            _isConnected = result;
            if (result)
            {
                _currentRetryDelay = ResetDelay();
                if (!wasConnected) BufferService.Instance?.ReleaseBuffer();
            }
            else if (wasConnected)
            {
                BufferService.Instance?.RequestBuffer();
            }
            if (_isConnected != wasConnected)
                _tolviDebug?.Log($"[ConnectionService] Connection State Changed: {_isConnected}", this);
            else if (!_isConnected && !_toldOffline)
                // Offline from the start: said once, so a wait without a connection is never silent.
                _tolviDebug?.LogWarning($"[ConnectionService] No connection yet; probing again every {_currentRetryDelay:0.#} s or sooner on Retry now.", this);
            _toldOffline = !_isConnected;

            if (!await WaitBeforeNextProbe(token)) return;
            if (!_isConnected && Retry.RetryMode == RetryMode.Exponential)
                _currentRetryDelay = Math.Min(_currentRetryDelay * Retry.ExponentialBase, Retry.ExponentialCap);
        }
    }

    /// <summary>Waits the current delay, or less when Retry now is pressed; false once the loop is to end.</summary>
    private async Task<bool> WaitBeforeNextProbe(CancellationToken token)
    {
        using var wake = CancellationTokenSource.CreateLinkedTokenSource(token);
        _wake = wake;
        var wait = TimeSpan.FromSeconds(_currentRetryDelay);
        _nextProbeAt = EngineClock.TimeProvider.GetUtcNow() + wait;
        try
        {
            await EngineClock.Delay(wait, wake.Token);
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            // Retry now.
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        finally
        {
            _wake = null;
            _nextProbeAt = null;
        }
        return true;
    }

    private float ResetDelay() => Retry.RetryMode == RetryMode.Exponential ? 1f : Retry.LinearRetryInterval;
}
