/*
 * Times each request that passes through the middleware and turns its outcome into metrics and a
 * log line. The middleware runs the rest of the pipeline, notes whether an exception escaped, and
 * calls Record in either case. Record takes the route from RouteOf and derives the narrower
 * counters, such as saves and sign-ins, from route, method and status, so handlers need not raise
 * those themselves.
 */
using System.Data.Common;
using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Fathom.Cloud.Observability;

/// <summary>
/// One log line and one set of metrics per request. Requests are named by their route template, never by the
/// raw path, which holds user ids.
/// </summary>
internal static class RequestObserver
{
    /// <summary>
    /// Requests without a route endpoint share this one label, so probing random paths cannot
    /// create a new time series for each path.
    /// </summary>
    public const string Unmatched = "(unmatched)";

    public static IApplicationBuilder UseRequestObserver(this IApplicationBuilder app, CloudMetrics metrics, ILogger logger) =>
        app.Use(async (context, next) =>
        {
            long started = Stopwatch.GetTimestamp();
            bool failed = false;
            try
            {
                await next(context).ConfigureAwait(false);
            }
            catch (Exception ex)
            {
                failed = true;
                // Counts only database exceptions that get this far; one caught by a handler
                // further in is not seen here.
                if (ex is DbException)
                    metrics.StoreErrors.Inc();
                // Rethrown so that the middleware further out can still write the answer; the
                // finally block records the request first.
                throw;
            }
            finally
            {
                Record(context, metrics, logger, Stopwatch.GetElapsedTime(started), failed);
            }
        });

    /// <summary>The route template that answered the request.</summary>
    public static string RouteOf(HttpContext context) =>
        (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? Unmatched;

    private static void Record(HttpContext context, CloudMetrics metrics, ILogger logger, TimeSpan elapsed, bool failed)
    {
        string route = RouteOf(context);
        // A fault is answered with a 500 further out, after this has run.
        int status = failed ? StatusCodes.Status500InternalServerError : context.Response.StatusCode;
        string method = context.Request.Method;
        metrics.Requests.WithLabels(route, method, status.ToString(CultureInfo.InvariantCulture)).Inc();
        metrics.Duration.WithLabels(route).Observe(elapsed.TotalSeconds);
        // These counters come on top of Requests: a PUT of a document answered with 200 raises
        // Saves, while one answered with 412 raises Conflicts instead.
        switch (status)
        {
            case StatusCodes.Status429TooManyRequests:
                metrics.RateLimited.WithLabels(route).Inc();
                break;
            case StatusCodes.Status412PreconditionFailed:
                metrics.Conflicts.Inc();
                break;
            case StatusCodes.Status200OK when HttpMethods.IsPut(method) && route == DocumentRoute:
                metrics.Saves.Inc();
                break;
            case StatusCodes.Status200OK when HttpMethods.IsPost(method) && route == SignInRoute:
                metrics.SignIns.Inc();
                break;
        }
        logger.LogInformation("{Method} {Route} {Status} {Milliseconds} ms", method, route, status,
            Math.Round(elapsed.TotalMilliseconds, 1).ToString("0.0", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Compared as exact text with the endpoint's raw pattern, parameter names included; if the
    /// mapped route is respelled without this constant, Saves stops rising and nothing fails.
    /// </summary>
    private const string DocumentRoute = "/v1/documents/{collection}/{id}";
    private const string SignInRoute = "/v1/auth/anonymous";
}
