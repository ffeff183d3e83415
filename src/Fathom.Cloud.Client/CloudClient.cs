using Fathom.Cloud.Client.Auth;
using Fathom.Cloud.Client.Documents;
using Fathom.Cloud.Client.Transport;
using Fathom.Cloud.Client.Values;

namespace Fathom.Cloud.Client;

/// <summary>
/// The client of one cloud server: its sign-in service and its document database. Awaiting any of its
/// operations resumes on the caller's synchronization context.
/// </summary>
public sealed class CloudClient : IDisposable
{
    private static CloudClient? s_default;
    private readonly CloudTransport _transport;

    public CloudClient(CloudClientOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options = options;
        var baseAddress = options.BaseAddress;
        if (baseAddress.IsAbsoluteUri && !baseAddress.AbsolutePath.EndsWith('/'))
            baseAddress = new Uri(baseAddress.AbsoluteUri + "/");
        _transport = new CloudTransport(options, baseAddress);
        var credentials = new CredentialStore(Path.Combine(options.DataDirectory, options.CredentialsFileName), options.TimeProvider);
        Auth = new CloudAuth(_transport, credentials);
        Database = new CloudDatabase(_transport, Auth, new RecordMapper(options.Converters));
    }

    /// <summary>The client set with <see cref="SetDefaultInstance"/>.</summary>
    public static CloudClient DefaultInstance =>
        s_default ?? throw new InvalidOperationException("No default cloud client is set; call CloudClient.SetDefaultInstance first.");

    public static void SetDefaultInstance(CloudClient? client) => s_default = client;

    public CloudClientOptions Options { get; }
    public CloudAuth Auth { get; }
    public CloudDatabase Database { get; }
    public Uri BaseAddress => _transport.BaseAddress;

    /// <summary>
    /// Checks what the client needs and fixes what it can: a usable server address, a writable data directory
    /// (created when missing) and a server that answers its health check.
    /// </summary>
    public async Task<DependencyStatus> CheckAndFixDependenciesAsync(CancellationToken cancellationToken = default)
    {
        if (!BaseAddress.IsAbsoluteUri || (BaseAddress.Scheme != Uri.UriSchemeHttp && BaseAddress.Scheme != Uri.UriSchemeHttps))
            return DependencyStatus.UnavailableInvalidConfiguration;
        if (!DataDirectoryWritable())
            return DependencyStatus.UnavailableDataDirectory;
        try
        {
            var response = await _transport.SendAsync(HttpMethod.Get, new Uri(BaseAddress, "health"), null, null, cancellationToken);
            return response.IsSuccess ? DependencyStatus.Available : DependencyStatus.UnavailableServer;
        }
        catch (CloudException)
        {
            return DependencyStatus.UnavailableServer;
        }
    }

    /// <summary>
    /// The Date header of a GET answer, as network time. An address without a scheme is taken relative to the
    /// server (e.g. "health"). No answer, or an answer that is not a success, is transient (network time keeps
    /// asking); a success without a usable Date header is not.
    /// </summary>
    public async Task<DateTimeOffset> GetDateHeaderAsync(Uri address, CancellationToken cancellationToken = default)
    {
        var target = address.IsAbsoluteUri ? address : new Uri(BaseAddress, address);
        var response = await _transport.SendAsync(HttpMethod.Get, target, null, null, cancellationToken);
        if (!response.IsSuccess)
            throw new CloudException($"Reading the time from {target.GetLeftPart(UriPartial.Path)} failed with {(int)response.Status}.", isTransient: true, (int)response.Status, response.RetryAfter);
        return response.Date
               ?? throw new CloudException($"The answer from {target.GetLeftPart(UriPartial.Path)} has no usable Date header.", isTransient: false, (int)response.Status);
    }

    public void Dispose()
    {
        if (ReferenceEquals(s_default, this))
            s_default = null;
        _transport.Dispose();
    }

    private bool DataDirectoryWritable()
    {
        try
        {
            Directory.CreateDirectory(Options.DataDirectory);
            string probe = Path.Combine(Options.DataDirectory, $".cloud-probe-{Guid.NewGuid():N}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }
}
