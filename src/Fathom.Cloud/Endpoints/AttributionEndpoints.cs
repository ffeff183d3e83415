using System.Text;
using Fathom.Cloud.Client.Values;
using Fathom.Cloud.Hosting;
using Fathom.Cloud.Http;
using Fathom.Cloud.Stores;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Fathom.Cloud.Endpoints;

/// <summary>
/// The attribution service: a user's own events, delivered in batches and kept once per event id, and the
/// campaign that brought the user (organic unless an operator stored one in Attribution/{user id}). Operators
/// read the event counts by name.
/// </summary>
internal static class AttributionEndpoints
{
    public const string Organic = "organic";

    public static IEndpointRouteBuilder MapAttributionEndpoints(this IEndpointRouteBuilder routes, CloudServices services)
    {
        routes.MapPost("/v1/events", context => RespondAsync(context, PostEventsAsync(context, services)));
        routes.MapGet("/v1/attribution", context => RespondAsync(context, GetAttributionAsync(context, services)));
        routes.MapGet("/v1/events/counts", context => RespondAsync(context, CountAsync(context, services)));
        return routes;
    }

    private static async Task RespondAsync(HttpContext context, Task<IResult> pending) =>
        await (await pending.ConfigureAwait(false)).ExecuteAsync(context).ConfigureAwait(false);

    private static async Task<IResult> PostEventsAsync(HttpContext context, CloudServices services)
    {
        if (AdmitUser(context, services, out string uid) is { } refusal)
            return refusal;
        EventBatch batch;
        try
        {
            byte[] body = await BodyReader.ReadAsync(context.Request, services.Options.MaxDocumentBytes, context.RequestAborted).ConfigureAwait(false);
            batch = EventBatch.Parse(body);
        }
        catch (BodyTooLargeException ex)
        {
            return ApiErrors.TooLarge(ex.Message);
        }
        catch (EventBatchException ex)
        {
            return ApiErrors.BadRequest(ex.Message);
        }
        if (batch.Users.Any(u => u != uid))
            return ApiErrors.Forbidden("A user may send only their own events.");
        if (services.EventQuota.Exhausted(uid) is { } nextDay)
            return ApiErrors.TooManyRequests(context, nextDay, "This user has stored as many events as a day allows");
        int stored = await services.Store.AddEventsAsync(uid, batch.Events, context.RequestAborted).ConfigureAwait(false);
        services.EventQuota.Charge(uid, batch.Events, stored);
        return Results.Json(new { accepted = batch.Events.Count, stored });
    }

    private static async Task<IResult> GetAttributionAsync(HttpContext context, CloudServices services)
    {
        if (AdmitUser(context, services, out string uid) is { } refusal)
            return refusal;
        var key = new DocumentKey(DocumentKey.AttributionCollection, uid);
        string? fields = await services.Store.GetAsync(key, context.RequestAborted).ConfigureAwait(false);
        var answer = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (fields is not null)
        {
            var campaign = TypedJson.ReadDocument(Encoding.UTF8.GetBytes("{\"fields\":" + fields + "}"));
            foreach (var (name, value) in campaign)
                if (value is string text)
                    answer[name] = text;
        }
        if (!answer.ContainsKey("ad_network"))
            answer["ad_network"] = Organic;
        return Results.Json(answer);
    }

    private static async Task<IResult> CountAsync(HttpContext context, CloudServices services)
    {
        var caller = services.Authenticator.Authenticate(context.Request, out string problem);
        if (caller is null)
            return ApiErrors.Unauthorized(problem);
        if (!caller.IsAdmin)
            return ApiErrors.Forbidden("Event counts need the admin key.");
        var counts = await services.Store.CountEventsByNameAsync(context.RequestAborted).ConfigureAwait(false);
        return Results.Json(new { counts = counts.Select(c => new { name = c.Name, count = c.Count }) });
    }

    /// <summary>Null when a signed-in user may go on; events and campaigns belong to a user, so the admin key is refused.</summary>
    private static IResult? AdmitUser(HttpContext context, CloudServices services, out string uid)
    {
        uid = "";
        var caller = services.Authenticator.Authenticate(context.Request, out string problem);
        if (caller is null)
            return ApiErrors.Unauthorized(problem);
        if (caller.IsAdmin)
            return ApiErrors.Forbidden("Attribution belongs to a signed-in user; use a user's token.");
        if (!services.UserLimiter.TryAcquire(caller.UserId!, out var retryAfter))
            return ApiErrors.TooManyRequests(context, retryAfter);
        uid = caller.UserId!;
        return null;
    }
}
