using System.Globalization;
using Fathom.Game.Foundation;

namespace Fathom.Game.Data;

/// <summary>
/// The network time: the date header of a web server's answer, as a timestamp. Every timestamp the game
/// saves comes from here; the device clock is never trusted for them.
/// </summary>
public sealed class TimeApiService : Component
{
    private static readonly TimeSpan RetryWait = TimeSpan.FromMilliseconds(1000);
    // A request that hangs counts as failed and is asked again, like any other failure.
    private static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    public static TimeApiService? Instance { get; internal set; }

    /// <summary>The time endpoint: the TimeUrl setting, or the cloud's /health.</summary>
    public static Uri? timeApiUrl => CloudEndpoint.TimeAddress;

    private static TolviDebugService? _tolviDebug => ServiceAllocator.For(ConfigType.Services);

    protected override void Awake() => Instance = this;

    /// <summary>
    /// Waits for a connection once, then asks until a request succeeds. An answer without a usable date
    /// header fails the call with <see cref="NetworkTimeException"/>.
    /// </summary>
    public async Task<Timestamp> GetCurrentTime()
    {
        if (ConnectionService.Instance is { } connection) await connection.WaitForConnection();
        while (true)
        {
            string error;
            try
            {
                var address = timeApiUrl ?? throw new InvalidOperationException("no time address is configured");
                using var timeout = new CancellationTokenSource(RequestTimeout, EngineClock.TimeProvider);
                using var response = await NetworkRequest.Run(
                    t => httpClient.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, t), timeout.Token);
                if ((int)response.StatusCode is >= 200 and <= 299) return ReadDate(response);
                error = $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}";
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
            {
                error = e.Message;
            }
            _tolviDebug?.LogWarning("Failed to fetch online current time: " + error + ". Retrying...", this);
            await EngineClock.Delay(RetryWait);
        }
    }

    /// <summary>
    /// The date of an answer the cloud already gave, when the cloud is also the time endpoint (no TimeUrl
    /// setting), so a save needs no request of its own for the time; otherwise asks as <see cref="GetCurrentTime()"/>.
    /// </summary>
    public Task<Timestamp> GetCurrentTime(DateTimeOffset? cloudAnswerDate) =>
        cloudAnswerDate is { } date && string.IsNullOrEmpty(BuildSettings.Current.TimeUrl)
            ? Task.FromResult(Timestamp.FromDateTimeOffset(date.ToUniversalTime()))
            : GetCurrentTime();

    private static HttpClient httpClient => CloudEndpoint.Http;

    private static Timestamp ReadDate(HttpResponseMessage response)
    {
        if (response.Headers.Date is { } date) return Timestamp.FromDateTimeOffset(date.ToUniversalTime());
        if (!response.Headers.TryGetValues("date", out var raw))
            throw new NetworkTimeException($"The answer from {response.RequestMessage?.RequestUri} has no date header.");
        var text = string.Join(", ", raw);
        if (DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var parsed))
            return Timestamp.FromDateTimeOffset(parsed.ToUniversalTime());
        throw new NetworkTimeException($"The date header \"{text}\" of the answer is not a date.");
    }
}
