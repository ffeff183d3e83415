using Fathom.Cloud.Client.Values;

namespace Fathom.Cloud.Client;

public sealed class CloudClientOptions
{
    /// <summary>The server's root, e.g. http://127.0.0.1:5170/.</summary>
    public required Uri BaseAddress { get; init; }

    /// <summary>Where the signed-in user's credentials are kept.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Drives request timeouts, so tests on a fake clock control them.</summary>
    public TimeProvider TimeProvider { get; init; } = TimeProvider.System;

    /// <summary>Longest time one request may take, answer included.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// File in <see cref="DataDirectory"/> holding the credentials. A user belongs to one server's signing keys;
    /// use a different name per server when switching between servers.
    /// </summary>
    public string CredentialsFileName { get; init; } = "cloud-user.json";

    /// <summary>Sends the requests; a new <see cref="SocketsHttpHandler"/> when absent.</summary>
    public HttpMessageHandler? Handler { get; init; }

    /// <summary>Converters for the caller's own value types (a timestamp record, say).</summary>
    public IReadOnlyList<ICloudValueConverter> Converters { get; init; } = [];
}
