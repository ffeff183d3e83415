using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Fathom.Cloud.Http;

/// <summary>
/// Stamps every answer with a Date from the server's clock (clients take it as network time) and keeps
/// answers out of caches; turns an unreadable body into its 4xx and unexpected faults into a plain 500 that
/// reveals nothing.
/// </summary>
internal static class ResponseHeaders
{
    public static IApplicationBuilder UseCloudResponseHeaders(this IApplicationBuilder app, TimeProvider time, ILogger logger) =>
        app.Use(async (context, next) =>
        {
            context.Response.OnStarting(() =>
            {
                context.Response.Headers.Date = time.GetUtcNow().ToString("R");
                context.Response.Headers.CacheControl = "no-store";
                return Task.CompletedTask;
            });
            try
            {
                await next(context).ConfigureAwait(false);
            }
            catch (BadHttpRequestException ex) when (!context.Response.HasStarted)
            {
                // A body cut short or framed wrongly is the client's fault: a 4xx, not a server fault. Kestrel's
                // texts for these never quote the request.
                logger.LogDebug("Request {Method} {Path} had an unreadable body: {Reason}", context.Request.Method, context.Request.Path, ex.Message);
                context.Response.Clear();
                string code = ex.StatusCode == StatusCodes.Status413PayloadTooLarge ? "PAYLOAD_TOO_LARGE" : "INVALID_ARGUMENT";
                await ApiErrors.Error(ex.StatusCode, code, "The request body could not be read: " + ex.Message).ExecuteAsync(context).ConfigureAwait(false);
            }
            catch (Exception ex) when (!context.Response.HasStarted && !context.RequestAborted.IsCancellationRequested)
            {
                logger.LogError(ex, "Request {Method} {Path} failed", context.Request.Method, context.Request.Path);
                context.Response.Clear();
                await ApiErrors.Error(StatusCodes.Status500InternalServerError, "INTERNAL", "The server could not complete the request.")
                    .ExecuteAsync(context).ConfigureAwait(false);
            }
        });
}
