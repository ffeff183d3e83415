using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Fathom.Bench.Cloud;

/// <summary>
/// Kestrel set up as the cloud server sets it up, with the same routes answering at once and doing nothing
/// else: the same load client against it measures what HTTP itself (both ends, loopback) costs per save.
/// </summary>
internal static class EmptyHttpServer
{
    public static async Task<LoadResult> RunAsync(BenchSettings settings)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ApplicationName = "Fathom.Bench" });
        builder.WebHost.UseKestrelCore().UseUrls("http://127.0.0.1:0").ConfigureKestrel(k => k.AddServerHeader = false);
        builder.Services.AddRoutingCore();
        builder.Logging.ClearProviders();
        await using var app = builder.Build();
        app.UseRouting();
        int users = 0;
        app.MapPost("/v1/auth/anonymous", () => Results.Text($"{{\"uid\":\"u{Interlocked.Increment(ref users)}\",\"token\":\"t\"}}", "application/json"));
        app.MapGet("/v1/documents/{collection}/{id}", Answer);
        app.MapPut("/v1/documents/{collection}/{id}", async context =>
        {
            await context.Request.Body.CopyToAsync(Stream.Null);
            await Answer(context);
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        try
        {
            return await HttpLoad.RunAsync(new Uri(address + "/"), settings);
        }
        finally
        {
            await app.StopAsync();
        }
    }

    private static Task Answer(HttpContext context)
    {
        context.Response.Headers.ETag = "\"0\"";
        context.Response.ContentType = "application/json";
        return context.Response.WriteAsync("{\"fields\":{}}");
    }
}
