using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.HttpOverrides;

namespace Fathom.Cloud.Http;

/// <summary>Takes the client's address and scheme from X-Forwarded-For/-Proto, but only when a named proxy sent them.</summary>
internal static class KnownProxies
{
    public static IApplicationBuilder UseKnownProxies(this IApplicationBuilder app, IReadOnlyList<IPAddress> proxies)
    {
        if (proxies.Count == 0)
            return app;
        var options = new ForwardedHeadersOptions
        {
            ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto,
            // The address the nearest proxy saw; anything further left was written by the client.
            ForwardLimit = 1,
        };
        // The defaults trust loopback; only what the operator named is trusted.
        options.KnownProxies.Clear();
        options.KnownIPNetworks.Clear();
        foreach (var proxy in proxies)
            options.KnownProxies.Add(proxy);
        return app.UseForwardedHeaders(options);
    }
}
