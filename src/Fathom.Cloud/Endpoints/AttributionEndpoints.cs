using Fathom.Cloud.Auth;
using Fathom.Cloud.Hosting;
using Fathom.Cloud.Http;
using Fathom.Cloud.Stores;
using Microsoft.AspNetCore.Http;

namespace Fathom.Cloud.Endpoints;

/// <summary>
/// The attribution service: a user's own events, delivered in batches and kept once per event id, and the
/// campaign that brought the user (organic unless an operator stored one in Attribution/{user id}). Operators
/// read the event counts by name.
/// </summary>
internal static class AttributionEndpoints
{
    public static async Task<IResult> PostEventsAsync(HttpContext context, CloudServices services, Caller caller)
    {
        if (UserOnly(caller, out string uid) is { } refusal)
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

    public static async Task<IResult> GetAttributionAsync(HttpContext context, CloudServices services, Caller caller)
    {
        if (UserOnly(caller, out string uid) is { } refusal)
            return refusal;
        return Results.Json(await AttributionCampaign.ReadAsync(services.Store, uid, context.RequestAborted).ConfigureAwait(false));
    }

    public static async Task<IResult> CountAsync(HttpContext context, CloudServices services, Caller caller)
    {
        if (!caller.IsAdmin)
            return ApiErrors.Forbidden("Event counts need the admin key.");
        var counts = await services.Store.CountEventsByNameAsync(context.RequestAborted).ConfigureAwait(false);
        return Results.Json(new { counts = counts.Select(c => new { name = c.Name, count = c.Count }) });
    }

    /// <summary>Null for a signed-in user; events and campaigns belong to a user, so the admin key is refused.</summary>
    private static IResult? UserOnly(Caller caller, out string uid)
    {
        uid = caller.UserId ?? "";
        return caller.IsAdmin ? ApiErrors.Forbidden("Attribution belongs to a signed-in user; use a user's token.") : null;
    }
}
