using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Fathom.Cloud.Limits;

/// <summary>Puts <see cref="ConnectionLimits"/> into a server: the gated transport, the slots middleware and the timeouts.</summary>
internal static class KestrelConnectionLimits
{
    public static void Apply(WebApplicationBuilder builder, ConnectionLimits limits)
    {
        var slots = new SemaphoreSlim(limits.MaxConnections, limits.MaxConnections);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            // A connection that sends nothing waits under the keep-alive timeout, its first request included.
            kestrel.Limits.KeepAliveTimeout = limits.IdleTimeout;
            kestrel.Limits.RequestHeadersTimeout = limits.IdleTimeout < TimeSpan.FromSeconds(10) ? limits.IdleTimeout : TimeSpan.FromSeconds(10);
            var connections = new ConnectionSlots(slots, limits.MaxConnectionsPerAddress);
            kestrel.ConfigureEndpointDefaults(listen => listen.Use(connections.Wrap));
        });
        // Kestrel's socket transport behind the gate that closes a connection at once while every slot is taken.
        builder.Services.AddSingleton<IConnectionListenerFactory>(provider => new GatedListenerFactory(
            new SocketTransportFactory(provider.GetRequiredService<IOptions<SocketTransportOptions>>(), provider.GetRequiredService<ILoggerFactory>()),
            slots));
    }
}
