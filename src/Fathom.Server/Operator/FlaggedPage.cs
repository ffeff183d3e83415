/*
 * Serves /console/flagged, a paged list of flagged players with links to their player pages. The
 * store does the paging and the ordering: the handler passes it an offset and a limit and shows
 * the rows as they come. ConsoleGuard.QueryPageAsync checks the session first and shows a notice
 * if the store does not support such queries.
 */
using System.Globalization;
using Fathom.Cloud.Stores;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Fathom.Server.Operator;

/// <summary>Players carrying the cheater flag, the most recently saved first, paged.</summary>
public static class FlaggedPage
{
    public static void Map(IEndpointRouteBuilder routes, ConsoleContext console) =>
        routes.MapGet("/console/flagged", context => PageAsync(context, console));

    private static Task PageAsync(HttpContext context, ConsoleContext console) =>
        ConsoleGuard.QueryPageAsync(context, console, "Flagged players", "/console/flagged", async (queries, token) =>
        {
            int page = Paging.Page(context.Request);
            // One more than a page tells whether there is a next one.
            var users = await queries.ListFlaggedUsersAsync((page - 1) * Paging.Size, Paging.Size + 1, context.RequestAborted).ConfigureAwait(false);
            // Only an empty first page means that nobody is flagged. An empty later page still
            // gets the table and paging links. Take drops the extra row, which serves only the
            // check for a next page.
            string body = users.Count == 0 && page == 1
                ? Html.Notice("ok", "No player is flagged.")
                : Html.Table(["Player", "Last written (UTC)"], users.Take(Paging.Size).Select(u => new[]
                  {
                      $"<a href=\"/console/players?uid={Uri.EscapeDataString(u.UserId)}\">{Html.E(u.UserId)}</a>",
                      Html.E(u.UpdatedAt.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)),
                  })) + Paging.Links("/console/flagged", page, users.Count > Paging.Size);
            return ConsolePage.Render("Flagged players", body, token, "/console/flagged");
        });
}
