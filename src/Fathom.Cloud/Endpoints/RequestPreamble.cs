using Fathom.Cloud.Auth;
using Fathom.Cloud.Hosting;
using Fathom.Cloud.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Fathom.Cloud.Endpoints;

/// <summary>
/// The routes of documents and attribution, and what each of their requests does first (who calls, within
/// their rate) and how its answer is sent.
/// </summary>
internal static class RequestPreamble
{
    public static IEndpointRouteBuilder MapDocumentEndpoints(this IEndpointRouteBuilder routes, CloudServices services)
    {
        routes.MapGet(DocumentEndpoints.Route, Handle(services, DocumentEndpoints.GetAsync));
        routes.MapPut(DocumentEndpoints.Route, Handle(services, DocumentEndpoints.PutAsync));
        routes.MapDelete(DocumentEndpoints.Route, Handle(services, DocumentEndpoints.DeleteAsync));
        return routes;
    }

    public static IEndpointRouteBuilder MapAttributionEndpoints(this IEndpointRouteBuilder routes, CloudServices services)
    {
        routes.MapPost("/v1/events", Handle(services, AttributionEndpoints.PostEventsAsync));
        routes.MapGet("/v1/attribution", Handle(services, AttributionEndpoints.GetAttributionAsync));
        routes.MapGet("/v1/events/counts", Handle(services, AttributionEndpoints.CountAsync));
        return routes;
    }

    /// <summary>A route's delegate: the handler runs for an admitted caller, and answers with a result.</summary>
    private static RequestDelegate Handle(CloudServices services, Func<HttpContext, CloudServices, Caller, Task<IResult>> handler) =>
        async context =>
        {
            var answer = Admit(context, services, out var caller) ?? await handler(context, services, caller).ConfigureAwait(false);
            await answer.ExecuteAsync(context).ConfigureAwait(false);
        };

    /// <summary>Null with the caller when they may go on; a user past their rate is refused, the admin key never is.</summary>
    private static IResult? Admit(HttpContext context, CloudServices services, out Caller caller)
    {
        caller = services.Authenticator.Authenticate(context.Request, out string problem)!;
        if (caller is null)
            return ApiErrors.Unauthorized(problem);
        if (!caller.IsAdmin && !services.UserLimiter.TryAcquire(caller.UserId!, out var retryAfter))
            return ApiErrors.TooManyRequests(context, retryAfter);
        return null;
    }
}
