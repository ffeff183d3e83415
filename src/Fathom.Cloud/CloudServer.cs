/*
 * Builds, starts and stops the Kestrel host that serves documents from the store given in the
 * options. The public StartAsync configures the host and hands it to the private overload, which
 * prepares the store, adds middleware and endpoints, begins listening and only then constructs the
 * server object. An instance therefore stands for a server that has already started. StopAsync,
 * which DisposeAsync also uses, takes things down in reverse: first the host, then the store if
 * the options say the server owns it.
 */
using Fathom.Cloud.Endpoints;
using Fathom.Cloud.Hosting;
using Fathom.Cloud.Http;
using Fathom.Cloud.Observability;
using Fathom.Cloud.Limits;
using Fathom.Cloud.Seeding;
using Fathom.Cloud.Stores;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Fathom.Cloud;

/// <summary>
/// The cloud document server on Kestrel. Nothing here waits on the caller's synchronization context, so it
/// can be started and stopped from any thread.
/// </summary>
public sealed class CloudServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly CloudServerOptions _options;
    /// <summary>
    /// 0 until the first StopAsync call, then 1 for good; changed only through Interlocked.
    /// </summary>
    private int _stopped;

    private CloudServer(WebApplication app, CloudServerOptions options, IReadOnlyList<Uri> addresses, CloudMetrics metrics)
    {
        _app = app;
        _options = options;
        Addresses = addresses;
        Metrics = metrics;
    }

    /// <summary>This server's own metrics, as /metrics answers them.</summary>
    public CloudMetrics Metrics { get; }

    /// <summary>The first address listened on, ending in '/'.</summary>
    public Uri BaseAddress => Addresses[0];

    public IReadOnlyList<Uri> Addresses { get; }

    public static async Task<CloudServer> StartAsync(CloudServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        // The empty builder brings no server, configuration sources or logging providers, so
        // Kestrel and routing are added by hand below.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ApplicationName = "Fathom.Cloud" });
        builder.WebHost.UseKestrelCore().UseUrls([.. options.Urls]).ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = options.MaxDocumentBytes;
        });
        KestrelConnectionLimits.Apply(builder, options.Connections);
        builder.Services.AddRoutingCore();
        builder.Logging.ClearProviders();
        options.ConfigureLogging?.Invoke(builder.Logging);
        var app = builder.Build();
        try
        {
            return await StartAsync(app, options, cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            // No CloudServer exists yet to own the app, so a failed start must dispose it here
            // before the exception goes on.
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    private static async Task<CloudServer> StartAsync(WebApplication app, CloudServerOptions options, CancellationToken cancellationToken)
    {
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Fathom.Cloud");
        // The order matters: the store is initialized before it is used, and its identity is
        // checked before seeding, so an exception from the check ends the start with nothing
        // seeded.
        await options.Store.InitializeAsync(cancellationToken).ConfigureAwait(false);
        if (options.StoreMarkerPath is { } marker)
            await StoreIdentity.CheckAsync(options.Store, marker, options.Initialize, cancellationToken).ConfigureAwait(false);
        if (options.SeedDirectory is not null)
            await CloudSeeder.SeedAsync(options.Store, options.SeedDirectory, logger, cancellationToken).ConfigureAwait(false);

        var services = new CloudServices(options, logger);
        var metrics = new CloudMetrics();
        // Middleware runs in the order it is added, so these three steps come before routing and
        // also see requests that match no endpoint.
        app.UseKnownProxies(options.KnownProxies);
        app.UseCloudResponseHeaders(options.TimeProvider, logger);
        app.UseRequestObserver(metrics, app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Fathom.Cloud.Requests"));
        app.UseRouting();
        app.MapHealthEndpoints();
        app.MapOperationsEndpoints(services, metrics);
        app.MapAuthEndpoints(services);
        app.MapDocumentEndpoints(services);
        app.MapAttributionEndpoints(services);
        options.MapExtraEndpoints?.Invoke(app, new CloudHostContext(options, metrics, app.Services.GetRequiredService<ILoggerFactory>()));

        await app.StartAsync(cancellationToken).ConfigureAwait(false);
        // Read only after the start, when the sockets are bound: a configured port 0 has by then
        // been replaced by the real port.
        var listening = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses
                        ?? throw new InvalidOperationException("The server reports no addresses.");
        var addresses = listening.Select(a => new Uri(a.EndsWith('/') ? a : a + "/")).ToList();
        logger.LogInformation("Cloud server listening on {Addresses} with the {Store} store", string.Join(", ", addresses), options.Store.Kind);
        return new CloudServer(app, options, addresses, metrics);
    }

    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        // The exchange lets exactly one call through; a later or concurrent one returns at once,
        // without waiting for the shutdown to finish.
        if (Interlocked.Exchange(ref _stopped, 1) == 1)
            return;
        await _app.StopAsync(cancellationToken).ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        // The store goes last because requests still finishing during the stop may need it.
        if (_options.OwnsStore)
            await _options.Store.DisposeAsync().ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);
}
