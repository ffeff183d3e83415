/*
 * Maps the liveness, readiness and metrics routes. Liveness answers without touching the store,
 * while readiness questions the store and reports any failed part as 503. Readiness and metrics
 * each produce a result that RespondAsync then writes to the response. None of these routes goes
 * through RequestPreamble's admission, so MetricsAsync authenticates its caller itself and the two
 * probes need no credentials.
 */
using Fathom.Cloud.Hosting;
using Fathom.Cloud.Http;
using Fathom.Cloud.Observability;
using Fathom.Cloud.Stores;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Fathom.Cloud.Endpoints;

/// <summary>Probes for a supervisor or load balancer, and the metrics for Prometheus (admin key only).</summary>
internal static class OperationsEndpoints
{
    private static readonly TimeSpan ReadyTimeout = TimeSpan.FromSeconds(5);

    public static IEndpointRouteBuilder MapOperationsEndpoints(this IEndpointRouteBuilder routes, CloudServices services, CloudMetrics metrics)
    {
        // Depends on nothing but the running process, so a store outage shows in readiness and not
        // here.
        routes.MapMethods("/health/live", [HttpMethods.Get, HttpMethods.Head], () => Results.Json(new { status = "ok" }));
        routes.MapMethods("/health/ready", [HttpMethods.Get, HttpMethods.Head], context => RespondAsync(context, ReadyAsync(context, services)));
        routes.MapGet("/metrics", context => RespondAsync(context, MetricsAsync(context, services, metrics)));
        return routes;
    }

    /// <summary>
    /// These lambdas bind as a RequestDelegate, which must write its own response; without
    /// executing the result the client would get an empty answer.
    /// </summary>
    private static async Task RespondAsync(HttpContext context, Task<IResult> pending) =>
        await (await pending.ConfigureAwait(false)).ExecuteAsync(context).ConfigureAwait(false);

    private static async Task<IResult> MetricsAsync(HttpContext context, CloudServices services, CloudMetrics metrics)
    {
        // No valid credentials gives 401; a valid user token gives 403.
        var caller = services.Authenticator.Authenticate(context.Request, out string problem);
        if (caller is null)
            return ApiErrors.Unauthorized(problem);
        if (!caller.IsAdmin)
            return ApiErrors.Forbidden("Metrics need the admin key.");
        string text = await metrics.ExportAsync(context.RequestAborted).ConfigureAwait(false);
        return Results.Text(text, "text/plain; version=0.0.4; charset=utf-8");
    }

    private static async Task<IResult> ReadyAsync(HttpContext context, CloudServices services)
    {
        // Ends the check at whichever comes first, the client leaving or the five seconds running
        // out.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
        timeout.CancelAfter(ReadyTimeout);
        var checks = await StoreReadiness.CheckAsync(services.Store, timeout.Token).ConfigureAwait(false);
        foreach (var failed in checks.Where(c => !c.Ready))
            services.Logger.LogWarning("Readiness: {Part} of the {Store} store does not answer: {Problem}", failed.Name, services.Store.Kind, failed.Problem);
        // All is true for an empty list, so a store that reports no checks counts as ready.
        bool ready = checks.All(c => c.Ready);
        // What failed is in the log; the answer names the parts only.
        return Results.Json(new
        {
            status = ready ? "ok" : "unavailable",
            checks = checks.Select(c => new { name = c.Name, status = c.Ready ? "ok" : "unavailable" }),
        }, statusCode: ready ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);
    }
}
