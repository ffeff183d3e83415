/*
 * Wires up the console: one ConsoleContext is built from the host and handed to each page class,
 * so they share its sessions, sign-in limits, store and metrics. The page classes register their
 * own routes; the stylesheet is served here without a ConsoleGuard call, so it needs no session.
 */
using Fathom.Cloud.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Fathom.Server.Operator;

/// <summary>The operator console at /console: plain HTML forms over the same store, signed in with the admin key.</summary>
public static class OperatorConsole
{
    public static void Map(IEndpointRouteBuilder routes, CloudHostContext host)
    {
        var console = new ConsoleContext(host);
        routes.MapGet("/console/style.css", context =>
        {
            context.Response.ContentType = "text/css; charset=utf-8";
            return context.Response.WriteAsync(ConsoleStyle.Css, context.RequestAborted);
        });
        LoginPages.Map(routes, console);
        SettingsPages.Map(routes, console);
        PlayerPages.Map(routes, console);
        FlaggedPage.Map(routes, console);
        AuditPages.Map(routes, console);
        EventsPage.Map(routes, console);
        ServerPage.Map(routes, console);
    }
}
