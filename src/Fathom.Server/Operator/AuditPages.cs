/*
 * Serves the operator console's audit log at /console/audit. ConsoleGuard turns away requests
 * without a session and hands the page handler the form token; the handler then reads the entries
 * from the console's AuditLog, cuts one page out of them in memory and passes that slice to Table.
 * The finished body goes into the shared frame through ConsolePage.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Fathom.Server.Operator;

/// <summary>The audit log, newest first, paged.</summary>
public static class AuditPages
{
    public static void Map(IEndpointRouteBuilder routes, ConsoleContext console) =>
        routes.MapGet("/console/audit", context => PageAsync(context, console));

    private static Task PageAsync(HttpContext context, ConsoleContext console) =>
        ConsoleGuard.PageAsync(context, console, async token =>
        {
            int page = Paging.Page(context.Request);
            var entries = await console.Audit.ListAsync(context.RequestAborted).ConfigureAwait(false);
            // Nothing is sorted here: the order shown is the order in which ListAsync returns the
            // entries.
            var shown = entries.Skip((page - 1) * Paging.Size).Take(Paging.Size).ToList();
            string body = shown.Count == 0
                ? Html.Notice("warn", "No operator has changed anything through the console yet.")
                : Table(shown) + Paging.Links("/console/audit", page, entries.Count > page * Paging.Size);
            return ConsolePage.Render("Audit log", body, token, "/console/audit");
        });

    /// <summary>
    /// Cells are ready HTML, so plain values go through Html.E first. A target such as UserData/abc
    /// links to the player page with uid=abc but still shows in full.
    /// </summary>
    public static string Table(IEnumerable<AuditEntry> entries) =>
        Html.Table(["When (UTC)", "Action", "Document", "Change", "Reason"], entries.Select(e => new[]
        {
            Html.E(e.Time.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)),
            Html.E(e.Action),
            e.Target.StartsWith("UserData/", StringComparison.Ordinal)
                ? $"<a href=\"/console/players?uid={Uri.EscapeDataString(e.Target["UserData/".Length..])}\">{Html.E(e.Target)}</a>"
                : Html.E(e.Target),
            Html.E(e.Detail),
            Html.E(e.Reason),
        }));
}
