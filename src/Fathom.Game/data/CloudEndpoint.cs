using Fathom.Cloud.Client;
using Fathom.Game.Foundation;

namespace Fathom.Game.Data;

/// <summary>
/// Where the game's cloud lives, set by the host before the scene is built: the server's base address (the
/// embedded server's, or the one given with --cloud), the directory that keeps the signed-in user's
/// credentials, and for tests the handler that sends the requests. The connectivity probe and the network
/// time use <see cref="BuildSettings.ProbeUrl"/> and <see cref="BuildSettings.TimeUrl"/>, or the server's
/// /health when those are empty.
/// </summary>
public static class CloudEndpoint
{
    public const string DefaultCredentialsFileName = "cloud-user.json";
    private static HttpClient? _http;
    private static HttpMessageHandler? _handler;

    public static Uri? BaseAddress { get; private set; }
    public static string? DataDirectory { get; private set; }

    /// <summary>Why there is no server to speak to (the embedded one refused to start), or null.</summary>
    public static string? StartProblem { get; private set; }

    /// <summary>There is no server this run: start-up reports <paramref name="problem"/> instead of waiting for one.</summary>
    public static void Unavailable(string problem)
    {
        Reset();
        StartProblem = problem;
    }

    /// <summary>The cloud client of the configured server; null until <see cref="Configure"/> ran.</summary>
    public static CloudClient? Client { get; private set; }

    public static Uri? ProbeAddress => Address(BuildSettings.Current.ProbeUrl);
    public static Uri? TimeAddress => Address(BuildSettings.Current.TimeUrl);

    /// <summary>
    /// Points the game at a cloud server. Credentials are kept in <paramref name="dataDirectory"/> under
    /// <paramref name="credentialsFileName"/>: a user belongs to one server's keys, so give a remote server a
    /// file name of its own (<see cref="CredentialsFileFor"/>).
    /// </summary>
    public static void Configure(Uri baseAddress, string dataDirectory, string? credentialsFileName = null, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(baseAddress);
        if (!baseAddress.IsAbsoluteUri || (baseAddress.Scheme != Uri.UriSchemeHttp && baseAddress.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"The cloud address must be an absolute http or https address, not '{baseAddress}'.", nameof(baseAddress));
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        if (credentialsFileName is not null && (credentialsFileName.Length == 0 || Path.GetFileName(credentialsFileName) != credentialsFileName))
            throw new ArgumentException($"The credentials file name must be a plain file name, not '{credentialsFileName}'.", nameof(credentialsFileName));

        var client = new CloudClient(new CloudClientOptions
        {
            BaseAddress = baseAddress,
            DataDirectory = dataDirectory,
            CredentialsFileName = credentialsFileName ?? DefaultCredentialsFileName,
            TimeProvider = EngineClock.TimeProvider,
            Handler = handler,
            Converters = DocumentForms.Converters,
        });
        var previous = Client;
        Client = client;
        CloudClient.SetDefaultInstance(client);
        previous?.Dispose();

        _http?.Dispose();
        _http = null;
        _handler = handler;
        BaseAddress = client.BaseAddress;
        DataDirectory = dataDirectory;
        StartProblem = null;
    }

    private static string? _adminKey;

    /// <summary>
    /// The server's admin key, which the game holds only when it runs the server itself; the debug settings
    /// template needs it. Kept in memory only, never logged.
    /// </summary>
    internal static string? AdminKey => _adminKey;

    public static void UseAdminKey(string? key) => _adminKey = string.IsNullOrWhiteSpace(key) ? null : key.Trim();

    /// <summary>Forgets the server: the client and the probe's HTTP client are released.</summary>
    public static void Reset()
    {
        _adminKey = null;
        if (Client is { } client)
        {
            Client = null;
            client.Dispose();
        }
        _http?.Dispose();
        _http = null;
        _handler = null;
        BaseAddress = null;
        DataDirectory = null;
        StartProblem = null;
    }

    /// <summary>A credentials file name for a remote server, from its host and port.</summary>
    public static string CredentialsFileFor(Uri server)
    {
        var name = new string($"{server.Host}-{server.Port}".Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '.' ? c : '_').ToArray());
        return $"cloud-user-{name}.json";
    }

    /// <summary>The plain HTTP client of the probe and the network time, made once per configuration.</summary>
    public static HttpClient Http => _http ??= _handler is null
        ? new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) }) { Timeout = Timeout.InfiniteTimeSpan }
        : new HttpClient(_handler, disposeHandler: false) { Timeout = Timeout.InfiniteTimeSpan };

    private static Uri? Address(string setting)
    {
        if (!string.IsNullOrEmpty(setting)) return new Uri(setting, UriKind.Absolute);
        return BaseAddress is null ? null : new Uri(BaseAddress, "health");
    }
}
